/*
 * Runs enumerators as routines, one step at a time, with pooled state. Start takes a RoutineCore
 * from the pool, runs the first step at once and returns a Routine handle; RunDue then resumes
 * each routine whose wait is over, and Advance turns what the body yields into the next wait.
 * Stopping only marks a core as ended. Sweep, at the end of RunDue, clears such cores and returns
 * them to the pool, and a version number keeps old handles from acting on a core's next routine.
 */
using System.Collections;

namespace Orvane.Engine;

/// <summary>
/// A handle on a routine. The scheduler uses an ended routine's storage again for a later one; the handle then still
/// reads as not running, and stopping through it stops nothing else.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineCore? _core;
    private readonly int _version;

    internal Routine(RoutineCore core)
    {
        _core = core;
        _version = core.Version;
        // Kept in the handle itself, because the core's Host is cleared on release.
        Host = core.Host!;
    }

    public Behaviour Host { get; }

    public bool IsRunning => Live?.IsRunning ?? false;

    /// <summary>
    /// Null once the core has been reused: a handle made at version 3 no longer matches after Reset
    /// raises it to 4. A default handle has no core and reads as not running.
    /// </summary>
    internal RoutineCore? Live => _core != null && _core.Version == _version ? _core : null;

    public bool Equals(Routine other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}

/// <summary>The state of one routine, kept by the scheduler and used again once the routine has ended.</summary>
internal sealed class RoutineCore
{
    public int Version;
    public Behaviour? Host;
    public IEnumerator? Body;
    public bool IsRunning;
    public WaitKind Kind;
    public int ReadyAfterFrame;
    public double ReadyAtTime;
    public Routine WaitingOn;
    public Func<bool>? Until;

    public void Reset(Behaviour host, IEnumerator body)
    {
        Version++;
        Host = host;
        Body = body;
        IsRunning = true;
        Kind = WaitKind.NextFrame;
        ReadyAfterFrame = 0;
        ReadyAtTime = 0;
        WaitingOn = default;
        Until = null;
    }

    /// <summary>Marks the routine ended; a reusable body is free again.</summary>
    public void End()
    {
        IsRunning = false;
        if (Body is RoutineBody b)
            b.IsRunning = false;
    }

    public void Release()
    {
        Host = null;
        Body = null;
        WaitingOn = default;
        Until = null;
    }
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
    private readonly List<RoutineCore> _running = new();
    /// <summary>
    /// Snapshot for RunDue, since a step may start routines and so grow the running list.
    /// </summary>
    private readonly List<RoutineCore> _scratch = new();
    private readonly Stack<RoutineCore> _free = new();

    public RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    /// <summary>Makes storage for that many routines running at once ahead of time; a hint only, more still run.</summary>
    public void SetCapacity(int routines)
    {
        _running.EnsureCapacity(routines);
        _scratch.EnsureCapacity(routines);
        while (_free.Count + _running.Count < routines)
            _free.Push(new RoutineCore());
    }

    public Routine Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = _free.Count > 0 ? _free.Pop() : new RoutineCore();
        r.Reset(host, body);
        // Made before the check below because the handle's constructor needs the core's Host,
        // which Release clears.
        var handle = new Routine(r);
        if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{host.GameObject.Name}' is inactive.");
            r.IsRunning = false;
            r.Release();
            _free.Push(r);
            return handle;
        }

        (host.HostedRoutines ??= new List<RoutineCore>()).Add(r);
        _running.Add(r);
        if (body is RoutineBody reusable)
            reusable.IsRunning = true;
        Advance(r);
        return handle;
    }

    public void Stop(Routine routine)
    {
        if (routine.Live is { } r)
            Stop(r);
    }

    /// <summary>
    /// The core stays in the running list until Sweep. Pooling it here could let a new routine take
    /// it while RunDue's snapshot still lists it.
    /// </summary>
    private void Stop(RoutineCore r)
    {
        if (!r.IsRunning)
            return;
        r.End();
        r.Host!.HostedRoutines?.Remove(r);
    }

    public void StopAll(Behaviour host)
    {
        var list = host.HostedRoutines;
        if (list == null)
            return;
        // Calls End rather than Stop, which would remove items from the list being walked.
        foreach (var r in list)
            r.End();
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
            // Skips routines ended earlier in this pass and those already stepped in this frame.
            if (!r.IsRunning || frame <= r.ReadyAfterFrame)
                continue;
            // A nested routine is listed after its parent, so the parent is checked first: if the
            // child runs to its end in frame 8, the parent resumes in frame 9.
            var due = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now + FrameTime.TimeSlack >= r.ReadyAtTime,
                WaitKind.Routine => !r.WaitingOn.IsRunning,
                WaitKind.Until => Check(r),
                _ => true,
            };
            if (due)
                Advance(r);
        }

        _scratch.Clear();
        Sweep();
    }

    /// <summary>Ended routines leave the running list and their storage goes back to the pool.</summary>
    private void Sweep()
    {
        var w = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning)
            {
                r.Release();
                _free.Push(r);
                continue;
            }

            _running[w++] = r;
        }

        if (w < _running.Count)
            _running.RemoveRange(w, _running.Count - w);
    }

    /// <summary>
    /// A condition that throws ends its routine, and the false result keeps RunDue from stepping
    /// it.
    /// </summary>
    private bool Check(RoutineCore r)
    {
        try
        {
            return r.Until!();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, r.Host!.ToString());
            Stop(r);
            return false;
        }
    }

    private void Advance(RoutineCore r)
    {
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, r.Host!.ToString());
            more = false;
        }

        // The body may have stopped its own routine during the step; whatever it yielded is then
        // ignored.
        if (!r.IsRunning)
            return;
        if (!more)
        {
            Stop(r);
            return;
        }

        // The next step comes in a later frame whatever the wait, even if a nested routine ends
        // within its first step.
        r.ReadyAfterFrame = _world.Time.FrameCount;
        r.WaitingOn = default;
        r.Until = null;
        switch (r.Body!.Current)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                r.Kind = WaitKind.Seconds;
                // The seconds are read now, so one wait object can be changed and yielded again:
                // 0.5 yielded at time 2.0 is due at 2.5, whatever Seconds becomes later.
                r.ReadyAtTime = _world.Time.TimeAsDouble + w.Seconds;
                break;
            case Routine child:
                r.Kind = WaitKind.Routine;
                r.WaitingOn = child;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                // Runs the nested body's first step right here. If the host is inactive, the
                // handle comes back not running and the parent goes on in the next frame.
                r.WaitingOn = Start(r.Host!, nested);
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Until;
                r.Until = u.Condition;
                break;
            // Any other yielded value waits one frame, like null.
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }
}
