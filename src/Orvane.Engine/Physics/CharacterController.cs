using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along solid colliders, walks up slopes within
/// <see cref="SlopeLimit"/> and onto ledges up to <see cref="StepOffset"/>, and keeps to the ground it stands on. Triggers do not stop it.
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _fallSpeed;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>The steepest walkable slope, in degrees from level.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>The highest ledge it steps onto.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Moves shorter than this are skipped.</summary>
    public float MinMoveDistance { get; set; }

    /// <summary>Whether the last move ended touching something below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Distance actually moved by the last move over the time of its frame (or fixed step).</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Moves at <paramref name="speed"/> (units per second, vertical part ignored) for this frame's time, falling under gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = World.Time.DeltaTime;
        var g = PhysicsWorld.Gravity.Y;
        var vy = _fallSpeed + g * dt;
        Move(new Vector3(speed.X * dt, vy * dt, speed.Z * dt));
        _fallSpeed = IsGrounded ? 0f : vy;
        return IsGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/> at once, sliding along what it meets; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var physics = PhysicsWorld;
        var start = Transform.Position;
        if (!IsLive || motion.Length() < MinMoveDistance)
        {
            Velocity = Vector3.Zero;
            return CollisionFlags = CollisionFlags.None;
        }

        physics.SyncTransforms();
        Sync();
        var wasGrounded = IsGrounded;
        var offA = SegA - start;
        var offB = SegB - start;
        var r = WorldRadius;
        var layer = GameObject.Layer;
        var flags = CollisionFlags.None;

        var pos = start + physics.Depenetrate(start + offA, start + offB, r, GameObject, layer);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);

        var flat = pos;
        var blockedBySteep = Slide(physics, ref flat, horizontal, offA, offB, r, layer, ref flags);
        pos = flat;

        // A wall in the way may be a ledge low enough to step onto: try lifted, keep it only when it lands on walkable ground further on.
        if (blockedBySteep && StepOffset > 0f && (wasGrounded || motion.Y <= 0f))
        {
            var lifted = start;
            var up = StepOffset;
            if (physics.SweepRound(lifted + offA, lifted + offB, r, Vector3.UnitY, up + SkinWidth, GameObject, layer, out var tu, out _, out _))
                up = MathF.Max(0f, tu - SkinWidth);
            lifted.Y += up;
            var stepFlags = CollisionFlags.None;
            Slide(physics, ref lifted, horizontal, offA, offB, r, layer, ref stepFlags);
            if (physics.SweepRound(lifted + offA, lifted + offB, r, -Vector3.UnitY, up + SkinWidth, GameObject, layer, out var td, out var nd, out _, out var landing)
                && LandsOnWalkable(physics, nd, landing, horizontal, layer) && Planar(lifted - start) > Planar(pos - start) + 1e-4f)
            {
                lifted.Y -= MathF.Max(0f, td - SkinWidth);
                pos = lifted;
                flags = stepFlags | CollisionFlags.Below;
            }
        }

        if (motion.Y > 0f)
        {
            if (physics.SweepRound(pos + offA, pos + offB, r, Vector3.UnitY, motion.Y + SkinWidth, GameObject, layer, out var t, out _, out _))
            {
                pos.Y += MathF.Max(0f, t - SkinWidth);
                flags |= CollisionFlags.Above;
            }
            else
            {
                pos.Y += motion.Y;
            }
        }
        else
        {
            // Standing on the ground, reach down a step further so walking downhill keeps the feet on it.
            var fall = -motion.Y;
            var reach = fall + (wasGrounded ? StepOffset : 0f);
            if (reach > 0f && physics.SweepRound(pos + offA, pos + offB, r, -Vector3.UnitY, reach + SkinWidth, GameObject, layer, out var t, out var n, out _)
                && (t <= fall + SkinWidth || Walkable(n)))
            {
                pos.Y -= MathF.Max(0f, t - SkinWidth);
                flags |= CollisionFlags.Below;
            }
            else
            {
                pos.Y -= fall;
            }
        }

        Transform.Position = pos;
        Sync();
        var dt = World.Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return CollisionFlags = flags;
    }

    internal override void ComputeWorldShape()
    {
        IsBox = false;
        var s = Vector3.Abs(Transform.LossyScale);
        var r = MathF.Abs(_radius) * MathF.Max(s.X, s.Z);
        var h = MathF.Max(MathF.Abs(_height) * s.Y, 2f * r);
        var c = Transform.TransformPoint(_center);
        var halfSeg = h * 0.5f - r;
        SegA = c - Vector3.UnitY * halfSeg;
        SegB = c + Vector3.UnitY * halfSeg;
        WorldRadius = r;
    }

    private bool Walkable(Vector3 normal) => normal.Y >= MathF.Cos(SlopeLimit * MathUtil.Deg2Rad) - 1e-4f;

    /// <summary>Whether a step lands on walkable ground: a walkable face, or the rim of a ledge whose top is walkable.</summary>
    private bool LandsOnWalkable(Physics physics, Vector3 normal, Vector3 contact, Vector3 horizontal, int layer)
    {
        if (Walkable(normal))
            return true;
        var ahead = horizontal.LengthSquared() > 1e-12f ? Vector3.Normalize(horizontal) * 0.02f : Vector3.Zero;
        var top = physics.SolidNormalBelow(contact + ahead + new Vector3(0, 0.05f, 0), 0.1f, GameObject, layer);
        return top != Vector3.Zero && Walkable(top);
    }

    private static float Planar(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Collide-and-slide along a motion; surfaces too steep to walk act as upright walls. Returns whether such a wall stopped it.</summary>
    private bool Slide(Physics physics, ref Vector3 pos, Vector3 motion, Vector3 offA, Vector3 offB, float r, int layer, ref CollisionFlags flags)
    {
        var blockedBySteep = false;
        var remaining = motion;
        var firstNormal = Vector3.Zero;
        for (var iter = 0; iter < 4; iter++)
        {
            var len = remaining.Length();
            if (len < 1e-6f)
                break;
            var dir = remaining / len;
            if (!physics.SweepRound(pos + offA, pos + offB, r, dir, len + SkinWidth, GameObject, layer, out var t, out var n, out _))
            {
                pos += remaining;
                break;
            }

            var travel = MathF.Max(0f, t - SkinWidth);
            pos += dir * travel;
            if (Walkable(n))
            {
                flags |= CollisionFlags.Below;
            }
            else
            {
                flags |= n.Y < -0.1f ? CollisionFlags.Above : CollisionFlags.Sides;
                blockedBySteep = true;
                n.Y = 0f;
                if (n.LengthSquared() < 1e-8f)
                    break;
                n = Vector3.Normalize(n);
            }

            var rest = dir * (len - travel);
            rest -= n * Vector3.Dot(rest, n);

            // In a corner between two walls, slide along the crease rather than back into the first one.
            if (iter > 0 && Vector3.Dot(rest, firstNormal) < 0f)
            {
                var crease = Vector3.Cross(firstNormal, n);
                rest = crease.LengthSquared() > 1e-8f ? Vector3.Normalize(crease) * Vector3.Dot(rest, Vector3.Normalize(crease)) : Vector3.Zero;
            }

            firstNormal = n;
            remaining = rest;
        }

        return blockedBySteep;
    }
}
