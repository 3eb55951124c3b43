/*
 * Compares this step's trigger overlaps with the last step's and tells the behaviours on both
 * objects what changed. Each pair is packed into one long and kept sorted in _active, so Step can
 * merge the old and new lists in one pass and find a pair by binary search. Callbacks may lead to
 * Forget, so they run after the new set is in place, and each pair is checked again just before it
 * is raised.
 */
namespace Orvane.Engine;

/// <summary>The overlapping pairs that involve a trigger, and the enter and exit callbacks raised as they change.</summary>
internal sealed class TriggerContacts
{
    private readonly Physics _physics;
    private List<long> _active = new();
    private List<long> _found = new();
    private readonly List<long> _entering = new();
    private readonly List<long> _exiting = new();

    public TriggerContacts(Physics physics) => _physics = physics;

    public int Count => _active.Count;

    /// <summary>Finds this step's pairs, then raises exits (in pair order) and enters (in pair order). Pairs are ordered by the creation order of their colliders.</summary>
    public void Step()
    {
        FindPairs();
        _entering.Clear();
        _exiting.Clear();
        int i = 0, j = 0;
        // Both lists are sorted, so the smaller head is the one missing from the other list. With
        // active {3-7, 3-9} and found {3-9, 4-5}, 3-7 is gone, 3-9 stays and 4-5 enters.
        while (i < _active.Count || j < _found.Count)
        {
            if (j >= _found.Count || (i < _active.Count && _active[i] < _found[j]))
            {
                // Gone: an exit only when both colliders are still on; otherwise it is simply forgotten.
                var key = _active[i++];
                var a = _physics.ById(Low(key));
                var b = _physics.ById(High(key));
                if (a != null && b != null && a.IsLive && b.IsLive)
                    _exiting.Add(key);
            }
            else if (i >= _active.Count || _found[j] < _active[i])
            {
                _entering.Add(_found[j++]);
            }
            else
            {
                i++;
                j++;
            }
        }

        (_active, _found) = (_found, _active);
        // From here _active is the new set, so a Forget during a callback edits the current pairs
        // and leaves the lists looped over below alone.
        _found.Clear();

        foreach (var key in _exiting)
        {
            var a = _physics.ById(Low(key));
            var b = _physics.ById(High(key));
            if (a == null || b == null)
                continue;
            if (a.IsLive && b.IsLive)
                Raise(a, b, false);
            // Checked again because the first callback may have switched either collider off.
            if (a.IsLive && b.IsLive)
                Raise(b, a, false);
        }

        foreach (var key in _entering)
        {
            // A callback before this one may have switched a collider off, which forgot the pair.
            if (_active.BinarySearch(key) < 0)
                continue;
            var a = _physics.ById(Low(key));
            var b = _physics.ById(High(key));
            if (a == null || b == null)
                continue;
            Raise(a, b, true);
            if (_active.BinarySearch(key) >= 0)
                Raise(b, a, true);
        }

        _entering.Clear();
        _exiting.Clear();
    }

    /// <summary>Drops every pair of a collider, raising nothing.</summary>
    public void Forget(Collider c)
    {
        // Compacts in place and keeps the order, which the merge and the binary searches rely on.
        var write = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var key = _active[i];
            if (Low(key) == c.Id || High(key) == c.Id)
                continue;
            _active[write++] = key;
        }

        if (write < _active.Count)
            _active.RemoveRange(write, _active.Count - write);
    }

    private void FindPairs()
    {
        _found.Clear();
        var all = _physics.LiveColliders;
        var scratch = _physics.PairScratch;
        for (var i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.IsTrigger || !t.IsLive)
                continue;
            scratch.Clear();
            _physics.GatherBox(t.BoundsMin, t.BoundsMax, scratch);
            foreach (var o in scratch)
            {
                // Two triggers would find each other twice, so only the one with the lower Id
                // records the pair. Solids never search; their pairs come from the trigger's side.
                if (o == t || (o.IsTrigger && o.Id < t.Id))
                    continue;
                if (!_physics.Collides(t.GameObject.Layer, o.GameObject.Layer) || !Collider.Overlap(t, o))
                    continue;
                _found.Add(Key(t.Id, o.Id));
            }
        }

        scratch.Clear();
        _found.Sort();
    }

    private void Raise(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        var components = go.Components;
        // The count is read on each pass because a callback may change the list.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled)
                continue;
            try
            {
                if (enter)
                    b.OnTriggerEnter(other);
                else
                    b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                // Logging here lets the remaining behaviours still get their callback after one
                // throws.
                _physics.World.Log.Exception(e, b.ToString());
            }
        }
    }

    /// <summary>
    /// The smaller id goes in the upper half, so both argument orders give the same key: Key(7, 3)
    /// and Key(3, 7) both hold 3 above 7.
    /// </summary>
    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static int Low(long key) => (int)(key >> 32);

    private static int High(long key) => (int)(key & 0xffffffff);
}
