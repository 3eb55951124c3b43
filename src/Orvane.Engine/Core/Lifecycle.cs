/*
 * Moves behaviours through their states: BecameActive wakes a new one, Wake enables it, and Enable
 * puts it on the per-frame lists its mask asks for and queues its Start. BecameInactive undoes the
 * enabling. The world's step calls RunStarts first, then the fixed, normal and late updates, and
 * RunDestroys last. User callbacks go through the world's Guard, so one that throws is logged and
 * the pass goes on. State flags are set before the callback they belong to, because callbacks can
 * re-enter this class.
 */
namespace Orvane.Engine;

/// <summary>Wake-up, enable, start, the per-frame lists and deferred destroys of one world.</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Behaviour> _pendingWake = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startScratch = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    /// <summary>
    /// Shared by the three update passes, so one pass must not run inside another.
    /// </summary>
    private readonly List<Behaviour> _scratch = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private int _buildDepth;

    public Lifecycle(World world) => _world = world;

    public bool Building => _buildDepth > 0;

    public void BeginBuild() => _buildDepth++;

    /// <summary>Ends a build; the outermost end wakes everything the build made, in creation order.</summary>
    public void EndBuild()
    {
        // Builds nest: an Instantiate inside a scene build takes the depth from 1 to 2 and back to
        // 1, and nothing wakes until the outer end reaches 0.
        if (--_buildDepth > 0)
            return;
        var i = 0;
        while (i < _pendingWake.Count)
        {
            var b = _pendingWake[i++];
            // An Awake that instantiates runs a nested EndBuild, which walks this same list from
            // the start and clears it. The Awoken test keeps it from waking anything twice, and
            // the outer loop then ends on the empty list.
            if (!b.IsDestroyed && !b.Awoken && b.GameObject.ActiveInHierarchy)
                Wake(b);
        }

        _pendingWake.Clear();
    }

    public void BecameActive(Behaviour b)
    {
        if (!b.Awoken)
        {
            if (Building)
            {
                _pendingWake.Add(b);
                return;
            }

            Wake(b);
            return;
        }

        if (b.Enabled && !b.Live)
            Enable(b);
    }

    private void Wake(Behaviour b)
    {
        // Set before Awake, so an Awake that switches its own object off and on reaches Enable
        // rather than a second Wake.
        b.Awoken = true;
        b.Mask = CallbackMasks.For(b.GetType());
        _world.Guard(b, static x => x.Awake());
        // Awake may have destroyed, disabled or already enabled the behaviour, so everything is
        // checked again.
        if (!b.IsDestroyed && b.Enabled && b.GameObject.ActiveInHierarchy && !b.Live)
            Enable(b);
    }

    private void Enable(Behaviour b)
    {
        // Live and the lists are settled before OnEnable, so an OnEnable that disables the
        // behaviour can take all of it back.
        b.Live = true;
        if ((b.Mask & CallbackMask.Update) != 0)
            _updaters.Add(b);
        if ((b.Mask & CallbackMask.LateUpdate) != 0)
            _lateUpdaters.Add(b);
        if ((b.Mask & CallbackMask.FixedUpdate) != 0)
            _fixedUpdaters.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }

        _world.Guard(b, static x => x.OnEnable());
    }

    public void BecameInactive(Behaviour b, bool objectDeactivated)
    {
        // Routines stop even for a behaviour that is not live; when the flag is false they are
        // left alone.
        if (objectDeactivated)
            _world.Routines.StopAll(b);
        if (!b.Live)
            return;
        b.Live = false;
        if ((b.Mask & CallbackMask.Update) != 0)
            _updaters.Remove(b);
        if ((b.Mask & CallbackMask.LateUpdate) != 0)
            _lateUpdaters.Remove(b);
        if ((b.Mask & CallbackMask.FixedUpdate) != 0)
            _fixedUpdaters.Remove(b);
        _world.Guard(b, static x => x.OnDisable());
    }

    public void RunStarts()
    {
        // Starts queued by a start run in the same pass; objects switched off meanwhile wait for their next enable.
        while (_startQueue.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startScratch)
            {
                // Cleared before the checks, so a behaviour skipped for not being live can be
                // queued again by its next Enable.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed)
                    continue;
                if (!b.Live)
                    continue;
                // Set before the call, so a Start that throws is not tried again.
                b.Started = true;
                _world.Guard(b, static x => x.Start());
            }
        }
    }

    /// <summary>Behaviours enabled again after a start-less disable get queued anew.</summary>
    public void RequeueIfNeeded(Behaviour b)
    {
        if (!b.Started && !b.StartQueued && b.Live)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    public void RunUpdates() => Run(_updaters, static b => b.Update());

    public void RunLateUpdates() => Run(_lateUpdaters, static b => b.LateUpdate());

    public void RunFixedUpdates() => Run(_fixedUpdaters, static b => b.FixedUpdate());

    private void Run(List<Behaviour> list, Action<Behaviour> call)
    {
        _scratch.Clear();
        // Callbacks may change the list, so the pass walks a copy; a behaviour enabled during it
        // waits for a later pass.
        _scratch.AddRange(list);
        foreach (var b in _scratch)
        {
            // One that started this frame or was switched off by an earlier callback is skipped.
            if (!b.Live || !b.Started)
                continue;
            _world.Guard(b, call);
        }

        _scratch.Clear();
    }

    public void QueueDestroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyPending)
            return;
        go.DestroyPending = true;
        _destroyObjects.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending)
            return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    public void RunDestroys()
    {
        var i = 0;
        // The index loop also picks up components queued by an OnDestroy in this pass. Those
        // queued during the object loop below wait for the next call.
        while (i < _destroyComponents.Count)
            DestroyComponentNow(_destroyComponents[i++]);
        _destroyComponents.Clear();
        i = 0;
        while (i < _destroyObjects.Count)
            DestroyObjectNow(_destroyObjects[i++]);
        _destroyObjects.Clear();
    }

    public void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        var t = go.Transform;
        // Children go first, as with deactivation.
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(t.ChildCount - 1).GameObject;
            child.Transform.DetachForDestroy();
            // Detaching shrinks the child count, which ends the loop. The child becomes a root for
            // a moment so that the recursive call can remove it from the root list like any other.
            _world.AddRoot(child);
            DestroyObjectNow(child);
        }

        // Every behaviour is disabled before the first OnDestroy runs in the next loop.
        foreach (var c in go.Components)
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                BecameInactive(b, true);
                _world.DelayedCalls.Cancel(b, null);
            }
        }

        foreach (var c in go.Components)
        {
            // OnDestroy is paired with Awake: a behaviour that never woke gets neither.
            if (c is Behaviour b && b.Awoken && !b.IsDestroyed)
                _world.Guard(b, static x => x.OnDestroy());
            c.IsDestroyed = true;
            c.OnDestroyed();
        }

        go.IsDestroyed = true;
        if (go.Transform.Parent != null)
            go.Transform.DetachForDestroy();
        else
            _world.RemoveRoot(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            BecameInactive(b, true);
            _world.DelayedCalls.Cancel(b, null);
            if (b.Awoken)
                _world.Guard(b, static x => x.OnDestroy());
        }

        c.IsDestroyed = true;
        c.OnDestroyed();
        // Only a single destroyed component leaves its object's list; DestroyObjectNow keeps the
        // list whole while walking it.
        if (!c.GameObject.IsDestroyed)
            c.GameObject.RemoveComponent(c);
    }
}
