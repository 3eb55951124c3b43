/*
 * Runs methods found by name, either later or at once. DelayedCalls.Add turns the name into a
 * delegate and queues an entry; RunDue runs the entries that are due, then removes the cancelled
 * and finished ones and keeps them for later Adds. Cancel only marks entries, so they stay in the
 * list until the next RunDue. Messages does the reflection lookup for both uses, and its Send
 * calls the method on an object's components straight away.
 */
using System.Reflection;

namespace Orvane.Engine;

/// <summary>Calls by method name after a delay; they survive deactivation and die with their object.</summary>
internal sealed class DelayedCalls
{
    private readonly World _world;
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Snapshot that RunDue walks, so a call may Add to the entry list while it runs.
    /// </summary>
    private readonly List<Entry> _scratch = new();
    private readonly Stack<Entry> _free = new();

    public DelayedCalls(World world) => _world = world;

    public void Add(Behaviour target, string methodName, float delay, float repeatRate)
    {
        if (target.IsDestroyed)
            return;
        var action = Resolve(target, methodName);
        if (action == null)
        {
            _world.Log.Warning($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        // Calls made per event (a follower's staggered join) reuse the entries of calls already run.
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Target = target;
        e.MethodName = methodName;
        e.Action = action;
        // Holds the call back to a later frame even with no delay: added in frame 5, it runs in
        // frame 6 at the earliest.
        e.ReadyAfterFrame = _world.Time.FrameCount;
        e.DueAt = _world.Time.TimeAsDouble + Math.Max(0f, delay);
        e.RepeatRate = repeatRate;
        e.Cancelled = false;
        _entries.Add(e);
    }

    /// <summary>
    /// A null name cancels every call of the target. The mark also reaches RunDue's snapshot, which
    /// holds the same entries, so a call can cancel another that is due later in the same pass.
    /// </summary>
    public void Cancel(Behaviour target, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Target == target && (methodName == null || e.MethodName == methodName))
                e.Cancelled = true;
        }
    }

    public bool IsPending(Behaviour target, string methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Target == target && e.MethodName == methodName)
                return true;
        }

        return false;
    }

    public void RunDue()
    {
        var frame = _world.Time.FrameCount;
        var now = _world.Time.TimeAsDouble;
        _scratch.Clear();
        _scratch.AddRange(_entries);
        foreach (var e in _scratch)
        {
            if (e.Cancelled || frame <= e.ReadyAfterFrame || now + FrameTime.TimeSlack < e.DueAt)
                continue;
            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }

            // Settled before the call runs, so a Cancel made inside it sticks. The next time
            // counts from the due time, not from now: due at 1.0 with a rate of 0.5 and run at
            // 1.07, it is next due at 1.5, so lateness does not add up.
            if (e.RepeatRate > 0f)
                e.DueAt += e.RepeatRate;
            else
                e.Cancelled = true;
            _world.Guard(e.Action, static a => a());
        }

        _scratch.Clear();
        // Packs the kept entries to the front in their order. This waits until the calls are done,
        // because an entry freed earlier could be filled by a new Add while the snapshot still
        // listed it.
        var w = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled)
            {
                _entries[w++] = e;
                continue;
            }

            // A pooled entry must not keep its old target reachable.
            e.Target = null!;
            e.Action = null!;
            _free.Push(e);
        }

        _entries.RemoveRange(w, _entries.Count - w);
    }

    private static Action? Resolve(Behaviour target, string methodName)
    {
        // The cache sits on the target because each delegate is bound to that one instance.
        var cache = target.InvokeTargets ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (cache.TryGetValue(methodName, out var a))
            return a;
        var m = Messages.FindMethod(target.GetType(), methodName, false);
        if (m == null)
            return null;
        a = m.CreateDelegate<Action>(target);
        cache[methodName] = a;
        return a;
    }

    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string MethodName = string.Empty;
        public Action Action = null!;
        public int ReadyAfterFrame;
        public double DueAt;
        public float RepeatRate;
        public bool Cancelled;
    }
}

/// <summary>Messages by method name: every component of an object with a method of that name runs it.</summary>
internal static class Messages
{
    /// <summary>
    /// A null value records that the type has no such method, so a miss is not searched again.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    public static MethodInfo? FindMethod(Type type, string name, bool withArgument) =>
        Cache.GetOrAdd((type, name, withArgument), static key =>
        {
            // Walks from the most derived type down to its bases, so an override or a hiding
            // method wins; reading each level by itself also finds private methods of base types,
            // which reflection on the derived type leaves out.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator))
                        continue;
                    var n = m.GetParameters().Length;
                    if (key.Item3 ? n == 1 : n == 0)
                        return m;
                }
            }

            return null;
        });

    public static void Send(GameObject go, string methodName, object? argument, bool withArgument)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
                continue;
            var m = FindMethod(c.GetType(), methodName, withArgument);
            if (m == null)
                continue;
            try
            {
                // A method that returns an enumerator has not run its body yet; starting it as a
                // routine does that.
                var result = m.Invoke(c, withArgument ? new[] { argument } : null);
                if (result is System.Collections.IEnumerator routine && c is Behaviour b)
                    b.StartRoutine(routine);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps what the method threw, so the inner exception is logged, and
                // the loop goes on to the next component.
                go.World.Log.Exception(e.InnerException, c.ToString());
            }
        }
    }
}
