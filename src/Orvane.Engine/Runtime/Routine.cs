using System.Collections;

namespace Orvane.Engine;

/// <summary>A handle on a running routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        Body = body;
    }

    public Behaviour Host { get; }
    internal IEnumerator Body { get; }
    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Kind;
    internal int ReadyAfterFrame;
    internal double ReadyAtTime;
    internal Routine? WaitingOn;
    internal Func<bool>? Until;
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Routine,
    Until,
}

/// <summary>Yielded by a routine: resumes in the first frame whose scaled time is at or past the wait's start plus the seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}

/// <summary>Yielded by a routine: resumes in the first later frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}

/// <summary>Steps the routines of one world once per frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _scratch = new();

    public RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    public Routine Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(host, body);
        if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{host.GameObject.Name}' is inactive.");
            r.IsRunning = false;
            return r;
        }

        (host.HostedRoutines ??= new List<Routine>()).Add(r);
        _running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning)
            return;
        r.IsRunning = false;
        r.Host.HostedRoutines?.Remove(r);
    }

    public void StopAll(Behaviour host)
    {
        var list = host.HostedRoutines;
        if (list == null)
            return;
        foreach (var r in list)
            r.IsRunning = false;
        list.Clear();
    }

    public void RunDue()
    {
        var frame = _world.Time.FrameCount;
        var now = _world.Time.TimeAsDouble;
        _scratch.Clear();
        _scratch.AddRange(_running);
        foreach (var r in _scratch)
        {
            if (!r.IsRunning || frame <= r.ReadyAfterFrame)
                continue;
            var due = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now + FrameTime.TimeSlack >= r.ReadyAtTime,
                WaitKind.Routine => r.WaitingOn == null || !r.WaitingOn.IsRunning,
                WaitKind.Until => Check(r),
                _ => true,
            };
            if (due)
                Advance(r);
        }

        _scratch.Clear();
        _running.RemoveAll(static r => !r.IsRunning);
    }

    private bool Check(Routine r)
    {
        try
        {
            return r.Until!();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, r.Host.ToString());
            Stop(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, r.Host.ToString());
            more = false;
        }

        if (!r.IsRunning)
            return;
        if (!more)
        {
            Stop(r);
            return;
        }

        r.ReadyAfterFrame = _world.Time.FrameCount;
        r.WaitingOn = null;
        r.Until = null;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                r.Kind = WaitKind.Seconds;
                r.ReadyAtTime = _world.Time.TimeAsDouble + w.Seconds;
                break;
            case Routine child:
                r.Kind = WaitKind.Routine;
                r.WaitingOn = child;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                r.WaitingOn = Start(r.Host, nested);
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Until;
                r.Until = u.Condition;
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }
}
