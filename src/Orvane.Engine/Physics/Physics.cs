using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// The physics of one world: its colliders, queries that fill caller-owned buffers, rigid bodies and trigger contacts.
/// Only live colliders (on, active, not destroyed) are synced and sit in the broad phase, so one that is off costs nothing.
/// </summary>
public sealed class Physics : IFixedStepSystem
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;

    private const float ContactSlop = 1e-4f;

    private readonly World _world;
    private readonly List<Collider> _live = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _pairCandidates = new();
    private readonly int[] _collisionMasks = new int[32];
    private readonly TriggerContacts _contacts;
    private int _nextId;
    private int _stamp;

    private Physics(World world)
    {
        _world = world;
        Grid = new BroadPhaseGrid(4f);
        _contacts = new TriggerContacts(this);
        Array.Fill(_collisionMasks, AllLayers);
        world.AddFixedStepSystem(this);
    }

    /// <summary>The physics of <paramref name="world"/>, made on first use.</summary>
    public static Physics For(World world) => world.Service(static w => new Physics(w));

    public World World => _world;

    /// <summary>Acceleration of rigid bodies that use gravity and of <see cref="CharacterController.SimpleMove"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Colliders registered and not destroyed (live or not).</summary>
    public int ColliderCount => _byId.Count;

    /// <summary>Colliders that are on, on active objects and not destroyed: the ones syncs and contacts look at.</summary>
    public int LiveColliderCount => _live.Count;

    internal BroadPhaseGrid Grid { get; }

    internal IReadOnlyList<Collider> LiveColliders => _live;

    /// <summary>Stops (or restarts) moving bodies and character controllers of two layers from touching, and their trigger contacts.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= 32 || layerB is < 0 or >= 32)
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        if (ignore)
        {
            _collisionMasks[layerA] &= ~(1 << layerB);
            _collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collisionMasks[layerA] |= 1 << layerB;
            _collisionMasks[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_collisionMasks[layerA & 31] & (1 << (layerB & 31))) == 0;

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public int GetCollisionMask(int layer) => _collisionMasks[layer & 31];

    /// <summary>Brings every collider's world shape up to date with its transform. Queries do this themselves.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < _live.Count; i++)
            _live[i].Sync();
    }

    /// <summary>Whether a ray meets any collider.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider a ray enters within <paramref name="maxDistance"/>; colliders holding the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var found = false;
        if (!BeginCast(origin, ref direction, maxDistance, 0f, layerMask, queryTriggerInteraction, out var hitTriggers))
            return false;
        foreach (var c in _candidates)
        {
            if (!Accept(c, layerMask, hitTriggers) || !ShapeMath.RayAabb(origin, direction, c.BoundsMin, c.BoundsMax, maxDistance))
                continue;
            if (!c.RayEntry(origin, direction, out var t, out var n) || t > maxDistance)
                continue;
            if (found && (t > hit.Distance || (t == hit.Distance && c.Id > hit.Collider!.Id)))
                continue;
            hit = new RaycastHit { Point = origin + direction * t, Normal = n, Distance = t, Collider = c };
            found = true;
        }

        _candidates.Clear();
        return found;
    }

    /// <summary>Every collider a ray enters, nearest first, into <paramref name="results"/>; returns how many. When the buffer is short, the nearest ones are kept.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!BeginCast(origin, ref direction, maxDistance, 0f, layerMask, queryTriggerInteraction, out var hitTriggers))
            return 0;
        var count = 0;
        foreach (var c in _candidates)
        {
            if (!Accept(c, layerMask, hitTriggers) || !ShapeMath.RayAabb(origin, direction, c.BoundsMin, c.BoundsMax, maxDistance))
                continue;
            if (!c.RayEntry(origin, direction, out var t, out var n) || t > maxDistance)
                continue;
            count = Insert(results, count, new RaycastHit { Point = origin + direction * t, Normal = n, Distance = t, Collider = c });
        }

        _candidates.Clear();
        return count;
    }

    /// <summary>The nearest collider a sphere moving along a ray touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginCast(origin, ref direction, maxDistance, radius, layerMask, queryTriggerInteraction, out var hitTriggers))
            return false;
        var found = false;
        foreach (var c in _candidates)
        {
            if (!Accept(c, layerMask, hitTriggers) || !SweepHit(c, origin, radius, direction, maxDistance, out var h))
                continue;
            if (found && (h.Distance > hit.Distance || (h.Distance == hit.Distance && c.Id > hit.Collider!.Id)))
                continue;
            hit = h;
            found = true;
        }

        _candidates.Clear();
        return found;
    }

    /// <summary>Every collider a sphere moving along a ray touches, nearest first; shapes it overlaps at the start come first at distance 0 with the origin as point. Returns how many.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!BeginCast(origin, ref direction, maxDistance, radius, layerMask, queryTriggerInteraction, out var hitTriggers))
            return 0;
        var count = 0;
        foreach (var c in _candidates)
        {
            if (Accept(c, layerMask, hitTriggers) && SweepHit(c, origin, radius, direction, maxDistance, out var h))
                count = Insert(results, count, h);
        }

        _candidates.Clear();
        return count;
    }

    /// <summary>Colliders touching a sphere, in creation order, into <paramref name="results"/>; returns how many (at most the buffer's length).</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var count = 0;
        var hitTriggers = HitsTriggers(queryTriggerInteraction);
        GatherSphere(position, radius);
        SortCandidatesById();
        foreach (var c in _candidates)
        {
            if (count >= results.Length)
                break;
            if (Accept(c, layerMask, hitTriggers) && c.DistanceTo(position) <= radius)
                results[count++] = c;
        }

        _candidates.Clear();
        return count;
    }

    /// <summary>Whether any collider touches a sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hitTriggers = HitsTriggers(queryTriggerInteraction);
        GatherSphere(position, radius);
        var any = false;
        foreach (var c in _candidates)
        {
            if (Accept(c, layerMask, hitTriggers) && c.DistanceTo(position) <= radius)
            {
                any = true;
                break;
            }
        }

        _candidates.Clear();
        return any;
    }

    /// <summary>Whether two colliders overlap now; false when either is off.</summary>
    public bool Overlaps(Collider a, Collider b)
    {
        if (!a.IsLive || !b.IsLive)
            return false;
        a.Sync();
        b.Sync();
        return Collider.Overlap(a, b);
    }

    void IFixedStepSystem.FixedStep()
    {
        SyncTransforms();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDestroyed)
            {
                _bodies.RemoveAt(i--);
                continue;
            }

            if (b.GameObject.ActiveInHierarchy)
                b.Step(_world.Time.FixedDeltaTime);
        }

        SyncTransforms();
        _contacts.Step();
    }

    internal void Register(Collider c)
    {
        c.Id = ++_nextId;
        _byId[c.Id] = c;
        LiveChanged(c);
    }

    /// <summary>A collider was switched on or off, or its object activated or deactivated.</summary>
    internal void LiveChanged(Collider c)
    {
        var live = c.IsLive;
        if (live && c.LiveSlot < 0)
        {
            c.LiveSlot = _live.Count;
            _live.Add(c);
            c.MarkStale();
            // A query gathers each live collider at most once: room for all of them, so no query grows its lists.
            if (_candidates.Capacity < _live.Count)
            {
                _candidates.Capacity = Math.Max(_live.Count, _candidates.Capacity * 2);
                _pairCandidates.Capacity = _candidates.Capacity;
            }
        }
        else if (!live && c.LiveSlot >= 0)
        {
            RemoveLive(c);
            Grid.Remove(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.LiveSlot >= 0)
            RemoveLive(c);
        Grid.Remove(c);
        _byId.Remove(c.Id);
        _contacts.Forget(c);
    }

    private void RemoveLive(Collider c)
    {
        var last = _live[^1];
        _live[c.LiveSlot] = last;
        last.LiveSlot = c.LiveSlot;
        _live.RemoveAt(_live.Count - 1);
        c.LiveSlot = -1;
    }

    internal void Register(Rigidbody body) => _bodies.Add(body);

    internal Collider? ById(int id) => _byId.TryGetValue(id, out var c) ? c : null;

    /// <summary>Drops a collider's trigger contacts without exit callbacks.</summary>
    internal void Forget(Collider c) => _contacts.Forget(c);

    internal int NextStamp() => ++_stamp;

    internal bool Collides(int layerA, int layerB) => (_collisionMasks[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>Fills a scratch list with live colliders whose bounds meet a box, after syncing transforms.</summary>
    internal void GatherBox(Vector3 min, Vector3 max, List<Collider> into)
    {
        Grid.GatherBox(min, max, into, NextStamp());
        for (var i = into.Count - 1; i >= 0; i--)
        {
            var c = into[i];
            if (!c.IsLive || !BoxesMeet(c.BoundsMin, c.BoundsMax, min, max))
                into.RemoveAt(i);
        }
    }

    internal List<Collider> PairScratch => _pairCandidates;

    internal List<Collider> QueryScratch => _candidates;

    /// <summary>Sorts a scratch list by creation order (insertion sort: the lists are short and nearly sorted).</summary>
    internal static void SortById(List<Collider> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Id > c.Id)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = c;
        }
    }

    internal static bool BoxesMeet(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private void SortCandidatesById() => SortById(_candidates);

    private bool BeginCast(Vector3 origin, ref Vector3 direction, float maxDistance, float radius, int layerMask, QueryTriggerInteraction q, out bool hitTriggers)
    {
        hitTriggers = HitsTriggers(q);
        _candidates.Clear();
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0f || float.IsNaN(maxDistance) || layerMask == 0)
            return false;
        direction = Vector3.Normalize(direction);
        SyncTransforms();
        Grid.GatherSegment(origin, direction, maxDistance, radius, _candidates, NextStamp());
        return true;
    }

    private void GatherSphere(Vector3 position, float radius)
    {
        _candidates.Clear();
        SyncTransforms();
        var r = new Vector3(radius);
        GatherBox(position - r, position + r, _candidates);
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool Accept(Collider c, int layerMask, bool hitTriggers) =>
        c.IsLive && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 && (hitTriggers || !c.IsTrigger);

    private static bool SweepHit(Collider c, Vector3 origin, float radius, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var r = new Vector3(radius);
        if (!ShapeMath.RayAabb(origin, dir, c.BoundsMin - r, c.BoundsMax + r, maxDistance))
            return false;
        if (c.DistanceTo(origin) <= radius)
        {
            hit = new RaycastHit { Point = origin, Normal = -dir, Distance = 0f, Collider = c };
            return true;
        }

        if (!c.SweepSphere(origin, dir, radius, out var t) || t > maxDistance)
            return false;
        var centre = origin + dir * t;
        var n = c.ContactNormal(centre, -dir, out var point);
        hit = new RaycastHit { Point = point, Normal = n, Distance = t, Collider = c };
        return true;
    }

    /// <summary>Puts a hit into a buffer kept nearest first (ties by creation order); when full, the farthest falls off.</summary>
    private static int Insert(RaycastHit[] results, int count, RaycastHit hit)
    {
        var i = count;
        if (count == results.Length)
        {
            if (count == 0)
                return 0;
            var last = results[count - 1];
            if (!Before(hit, last))
                return count;
            i = count - 1;
        }
        else
        {
            count++;
        }

        while (i > 0 && Before(hit, results[i - 1]))
        {
            results[i] = results[i - 1];
            i--;
        }

        results[i] = hit;
        return count;
    }

    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Id < b.Collider.Id);

    /// <summary>
    /// Sweeps a rounded segment (a-b, radius r) along a unit direction against solid colliders that <paramref name="layer"/> collides with,
    /// skipping those on <paramref name="ignore"/>. Shapes already touched and moved away from or along do not block.
    /// </summary>
    internal bool SweepRound(Vector3 a, Vector3 b, float r, Vector3 dir, float distance, GameObject ignore, int layer, out float hitT, out Vector3 hitNormal, out Collider? hitCollider) =>
        SweepRound(a, b, r, dir, distance, ignore, layer, out hitT, out hitNormal, out hitCollider, out _);

    internal bool SweepRound(Vector3 a, Vector3 b, float r, Vector3 dir, float distance, GameObject ignore, int layer, out float hitT, out Vector3 hitNormal, out Collider? hitCollider, out Vector3 hitPoint)
    {
        hitT = float.PositiveInfinity;
        hitNormal = Vector3.Zero;
        hitPoint = Vector3.Zero;
        hitCollider = null;
        var list = _candidates;
        list.Clear();
        var pad = new Vector3(r + ContactSlop);
        var move = dir * distance;
        GatherBox(Vector3.Min(Vector3.Min(a, b), Vector3.Min(a + move, b + move)) - pad, Vector3.Max(Vector3.Max(a, b), Vector3.Max(a + move, b + move)) + pad, list);

        var seg = b - a;
        var segLen = seg.Length();
        var n = segLen < 1e-5f ? 1 : Math.Min(9, (int)MathF.Ceiling(segLen / (0.5f * MathF.Max(r, 1e-3f))) + 1);
        foreach (var c in list)
        {
            if (c.IsTrigger || c.GameObject == ignore || !Collides(layer, c.GameObject.Layer))
                continue;
            for (var k = 0; k < n; k++)
            {
                var ci = n == 1 ? a : a + seg * (k / (float)(n - 1));
                float t;
                Vector3 normal;
                Vector3 point;
                var d = c.DistanceTo(ci);
                if (d <= r + ContactSlop)
                {
                    normal = c.ContactNormal(ci, -dir, out point);
                    if (Vector3.Dot(dir, normal) >= -1e-4f)
                        continue;
                    t = 0f;
                }
                else
                {
                    if (!c.SweepSphere(ci, dir, r, out t) || t > distance)
                        continue;
                    normal = c.ContactNormal(ci + dir * t, -dir, out point);
                }

                if (t < hitT || (t == hitT && hitCollider != null && c.Id < hitCollider.Id))
                {
                    hitT = t;
                    hitNormal = normal;
                    hitCollider = c;
                    hitPoint = point;
                }
            }
        }

        list.Clear();
        return hitCollider != null;
    }

    /// <summary>The normal of the first solid surface a short ray meets, skipping <paramref name="ignore"/>; zero when it meets none.</summary>
    internal Vector3 SolidNormalBelow(Vector3 origin, float distance, GameObject ignore, int layer)
    {
        var list = _candidates;
        list.Clear();
        var dir = -Vector3.UnitY;
        GatherBox(origin - new Vector3(0, distance, 0), origin, list);
        var best = float.PositiveInfinity;
        var normal = Vector3.Zero;
        foreach (var c in list)
        {
            if (c.IsTrigger || c.GameObject == ignore || !Collides(layer, c.GameObject.Layer))
                continue;
            if (c.RayEntry(origin, dir, out var t, out var n) && t <= distance && t < best)
            {
                best = t;
                normal = n;
            }
        }

        list.Clear();
        return normal;
    }

    /// <summary>How far to shift a rounded segment so it no longer sinks into solid colliders (a few passes, the deepest push first).</summary>
    internal Vector3 Depenetrate(Vector3 a, Vector3 b, float r, GameObject ignore, int layer)
    {
        var total = Vector3.Zero;
        var list = _candidates;
        for (var pass = 0; pass < 4; pass++)
        {
            list.Clear();
            var pad = new Vector3(r);
            GatherBox(Vector3.Min(a, b) + total - pad, Vector3.Max(a, b) + total + pad, list);
            var best = Vector3.Zero;
            var bestLen = 0f;
            var seg = b - a;
            var segLen = seg.Length();
            var n = segLen < 1e-5f ? 1 : Math.Min(9, (int)MathF.Ceiling(segLen / (0.5f * MathF.Max(r, 1e-3f))) + 1);
            foreach (var c in list)
            {
                if (c.IsTrigger || c.GameObject == ignore || !Collides(layer, c.GameObject.Layer))
                    continue;
                for (var k = 0; k < n; k++)
                {
                    var ci = (n == 1 ? a : a + seg * (k / (float)(n - 1))) + total;
                    var push = PushOut(c, ci, r);
                    var len = push.LengthSquared();
                    if (len > bestLen)
                    {
                        bestLen = len;
                        best = push;
                    }
                }
            }

            if (bestLen < 1e-8f)
                break;
            total += best;
        }

        list.Clear();
        return total;
    }

    private static Vector3 PushOut(Collider c, Vector3 p, float r)
    {
        var d = c.DistanceTo(p);
        if (d >= r - ContactSlop)
            return Vector3.Zero;
        if (d > 1e-5f)
        {
            var n = c.ContactNormal(p, Vector3.UnitY, out _);
            return n * (r - d);
        }

        if (c.IsBox)
        {
            // The centre is inside the box: leave through the nearest face.
            var local = c.ToLocal(p);
            var bestAxis = 1;
            var bestGap = float.PositiveInfinity;
            for (var i = 0; i < 3; i++)
            {
                var gap = ShapeMath.Get(c.BoxHalf, i) - MathF.Abs(ShapeMath.Get(local, i));
                if (gap < bestGap)
                {
                    bestGap = gap;
                    bestAxis = i;
                }
            }

            var dirLocal = Vector3.Zero;
            ShapeMath.Set(ref dirLocal, bestAxis, ShapeMath.Get(local, bestAxis) >= 0f ? 1f : -1f);
            return Vector3.Transform(dirLocal, c.BoxRotation) * (bestGap + r);
        }

        var q = ShapeMath.ClosestOnSegment(c.SegA, c.SegB, p);
        var off = p - q;
        var len = off.Length();
        var dirOut = len > 1e-6f ? off / len : Vector3.UnitY;
        return dirOut * (c.WorldRadius + r - len);
    }
}
