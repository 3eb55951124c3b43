using System.Numerics;

namespace Orvane.Engine;

/// <summary>A shape that ray casts, sphere casts, overlap tests, moving bodies and trigger contacts see.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Physics? _physics;
    private int _syncedVersion;
    private bool _shapeDirty = true;

    internal int Id;
    internal int Stamp;

    // Where the collider sits in the physics' list of live colliders; −1 while it is off, inactive or destroyed.
    internal int LiveSlot = -1;
    internal bool InLarge;
    internal bool InGrid;
    internal int CellMinX;
    internal int CellMinZ;
    internal int CellMaxX;
    internal int CellMaxZ;

    // The world-space shape, refreshed when the transform's version or a shape value changes.
    internal bool IsBox;
    internal Vector3 SegA;
    internal Vector3 SegB;
    internal float WorldRadius;
    internal Vector3 BoxCenter;
    internal Quaternion BoxRotation = Quaternion.Identity;
    internal Vector3 BoxHalf;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;

    /// <summary>A disabled collider is invisible to queries and contacts; switching it off forgets its contacts without exit callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!value)
                _physics?.Forget(this);
            _physics?.LiveChanged(this);
        }
    }

    /// <summary>A trigger blocks nothing and reports overlaps through <see cref="Behaviour.OnTriggerEnter"/> and <see cref="Behaviour.OnTriggerExit"/>.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            _physics?.Forget(this);
        }
    }

    /// <summary>Enabled, not destroyed and on an object active in the hierarchy.</summary>
    public bool IsLive => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The rigid body on this object or its nearest ancestor that has one.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape as the transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            Sync();
            return Bounds.FromMinMax(BoundsMin, BoundsMax);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Sync();
        return ClosestPointSynced(point);
    }

    internal Physics PhysicsWorld => _physics ??= Physics.For(World);

    internal override void OnAttached() => PhysicsWorld.Register(this);

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (!active)
            _physics?.Forget(this);
        _physics?.LiveChanged(this);
    }

    internal override void OnDestroyed() => _physics?.Unregister(this);

    /// <summary>Makes the next sync work the shape out again and place it in the broad phase.</summary>
    internal void MarkStale() => _shapeDirty = true;

    /// <summary>Marks the world shape stale after a change of a shape value.</summary>
    protected void ShapeChanged() => _shapeDirty = true;

    /// <summary>Refreshes the world shape, and its place in the broad phase while live, when anything moved. Returns true when it did.</summary>
    internal bool Sync()
    {
        var v = Transform.Version;
        if (!_shapeDirty && v == _syncedVersion)
            return false;
        _syncedVersion = v;
        _shapeDirty = false;
        ComputeWorldShape();
        if (IsBox)
        {
            var ax = Vector3.Transform(new Vector3(BoxHalf.X, 0, 0), BoxRotation);
            var ay = Vector3.Transform(new Vector3(0, BoxHalf.Y, 0), BoxRotation);
            var az = Vector3.Transform(new Vector3(0, 0, BoxHalf.Z), BoxRotation);
            var ext = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
            BoundsMin = BoxCenter - ext;
            BoundsMax = BoxCenter + ext;
        }
        else
        {
            var r = new Vector3(WorldRadius);
            BoundsMin = Vector3.Min(SegA, SegB) - r;
            BoundsMax = Vector3.Max(SegA, SegB) + r;
        }

        if (IsLive)
            PhysicsWorld.Grid.Place(this);
        return true;
    }

    /// <summary>Sets either the rounded segment (<see cref="SegA"/>, <see cref="SegB"/>, <see cref="WorldRadius"/>) or the box fields.</summary>
    internal abstract void ComputeWorldShape();

    internal Vector3 ToLocal(Vector3 p) => Vector3.Transform(p - BoxCenter, Quaternion.Conjugate(BoxRotation));

    internal Vector3 ClosestPointSynced(Vector3 p)
    {
        if (IsBox)
            return BoxCenter + Vector3.Transform(ShapeMath.ClampToBox(ToLocal(p), BoxHalf), BoxRotation);
        var q = ShapeMath.ClosestOnSegment(SegA, SegB, p);
        var off = p - q;
        var len = off.Length();
        return len <= WorldRadius ? p : q + off * (WorldRadius / len);
    }

    /// <summary>Distance from a point to the shape; 0 inside.</summary>
    internal float DistanceTo(Vector3 p)
    {
        if (IsBox)
            return (ToLocal(p) - ShapeMath.ClampToBox(ToLocal(p), BoxHalf)).Length();
        var d = (p - ShapeMath.ClosestOnSegment(SegA, SegB, p)).Length() - WorldRadius;
        return d > 0f ? d : 0f;
    }

    /// <summary>Where a unit ray starting outside enters the shape.</summary>
    internal bool RayEntry(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        if (IsBox)
        {
            var rotInv = Quaternion.Conjugate(BoxRotation);
            if (!ShapeMath.RayBox(Vector3.Transform(o - BoxCenter, rotInv), Vector3.Transform(d, rotInv), BoxHalf, out t, out var n))
                return false;
            normal = Vector3.Transform(n, BoxRotation);
            return true;
        }

        if ((o - ShapeMath.ClosestOnSegment(SegA, SegB, o)).LengthSquared() < WorldRadius * WorldRadius)
        {
            t = 0f;
            return false;
        }

        if (!ShapeMath.RayCapsule(o, d, SegA, SegB, WorldRadius, out t))
            return false;
        var p = o + d * t;
        var off = p - ShapeMath.ClosestOnSegment(SegA, SegB, p);
        normal = off.LengthSquared() > 1e-12f ? Vector3.Normalize(off) : -d;
        return true;
    }

    /// <summary>First contact of a sphere moving along a unit ray; the sphere must start clear of the shape.</summary>
    internal bool SweepSphere(Vector3 o, Vector3 d, float r, out float t)
    {
        if (IsBox)
        {
            var rotInv = Quaternion.Conjugate(BoxRotation);
            return ShapeMath.SweepSphereBox(Vector3.Transform(o - BoxCenter, rotInv), Vector3.Transform(d, rotInv), BoxHalf, r, out t);
        }

        return ShapeMath.RayCapsule(o, d, SegA, SegB, WorldRadius + r, out t);
    }

    /// <summary>The contact normal for a sphere centred at <paramref name="c"/> touching the shape, and the touched point.</summary>
    internal Vector3 ContactNormal(Vector3 c, Vector3 fallback, out Vector3 point)
    {
        point = ClosestPointSynced(c);
        var off = c - point;
        if (off.LengthSquared() > 1e-12f)
            return Vector3.Normalize(off);
        if (!IsBox)
        {
            var q = ShapeMath.ClosestOnSegment(SegA, SegB, c);
            off = c - q;
            if (off.LengthSquared() > 1e-12f)
                return Vector3.Normalize(off);
        }

        return fallback;
    }

    /// <summary>Whether two live, synced shapes overlap.</summary>
    internal static bool Overlap(Collider a, Collider b)
    {
        if (!a.IsBox && !b.IsBox)
        {
            var r = a.WorldRadius + b.WorldRadius;
            return ShapeMath.SegmentSegmentDistanceSq(a.SegA, a.SegB, b.SegA, b.SegB, out _, out _) <= r * r;
        }

        if (a.IsBox && b.IsBox)
            return ShapeMath.BoxBox(a.BoxCenter, a.BoxRotation, a.BoxHalf, b.BoxCenter, b.BoxRotation, b.BoxHalf);
        var box = a.IsBox ? a : b;
        var round = a.IsBox ? b : a;
        return box.SegmentWithin(round.SegA, round.SegB, round.WorldRadius);
    }

    /// <summary>Whether a rounded segment touches this box.</summary>
    private bool SegmentWithin(Vector3 a, Vector3 b, float r)
    {
        if (DistanceTo(a) <= r)
            return true;
        var ab = b - a;
        var len = ab.Length();
        if (len < 1e-6f)
            return false;
        return SweepSphere(a, ab / len, r, out var t) && t <= len;
    }
}
