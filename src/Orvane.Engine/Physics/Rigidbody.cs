using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// A body moved by the physics step: gravity, pushes and contact with solid colliders that stops it without bouncing.
/// It moves its object's position only (no turning); its shape is the colliders on its own object.
/// </summary>
public sealed class Rigidbody : Component
{
    private const float SleepSpeed = 0.05f;
    private const int StepsBeforeSleep = 25;
    private const float Skin = 0.002f;

    private readonly List<Collider> _shapes = new(2);
    private Vector3 _velocity;
    private Vector3 _pendingAcceleration;
    private int _quietSteps;
    private Physics? _physics;
    private bool _isKinematic;

    /// <summary>Kinematic bodies are moved only by their transform; the step leaves them alone.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (!value)
                WakeUp();
        }
    }

    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;

    /// <summary>Share of the sliding speed lost per second to ground friction while resting on a walkable surface.</summary>
    public float Friction { get; set; } = 6f;

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            WakeUp();
        }
    }

    public bool IsSleeping { get; private set; }

    /// <summary>Whether the last step ended resting on (or sliding along) a surface facing up.</summary>
    public bool IsGrounded { get; private set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingAcceleration += force / MathF.Max(Mass, 1e-6f);
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / MathF.Max(Mass, 1e-6f);
                break;
            default:
                _velocity += force;
                break;
        }

        WakeUp();
    }

    /// <summary>Puts the body to rest until something pushes it.</summary>
    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        _pendingAcceleration = Vector3.Zero;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        _quietSteps = 0;
    }

    /// <summary>Moves a body (kinematic or not) to a position at once.</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        WakeUp();
    }

    internal override void OnAttached()
    {
        _physics = Physics.For(World);
        _physics.Register(this);
    }

    internal void Step(float dt)
    {
        if (_isKinematic || IsSleeping || _physics == null)
            return;
        var gravity = UseGravity ? _physics.Gravity : Vector3.Zero;
        _velocity += (gravity + _pendingAcceleration) * dt;
        _pendingAcceleration = Vector3.Zero;

        _shapes.Clear();
        GameObject.GetComponents(_shapes);
        IsGrounded = false;
        var remaining = _velocity * dt;
        for (var iter = 0; iter < 4; iter++)
        {
            var len = remaining.Length();
            if (len < 1e-7f)
                break;
            var dir = remaining / len;
            if (!Sweep(dir, len + Skin, out var t, out var n))
            {
                Transform.Position += remaining;
                break;
            }

            var travel = MathF.Max(0f, t - Skin);
            Transform.Position += dir * travel;
            SyncShapes();
            if (n.Y > 0.7f)
                IsGrounded = true;

            // Stop the part of the motion and of the velocity that goes into the surface: no bounce.
            var vn = Vector3.Dot(_velocity, n);
            if (vn < 0f)
                _velocity -= n * vn;
            remaining = dir * (len - travel);
            var rn = Vector3.Dot(remaining, n);
            if (rn < 0f)
                remaining -= n * rn;
        }

        if (!IsGrounded && _velocity.Y <= 0f && Sweep(-Vector3.UnitY, Skin * 2f, out _, out var below) && below.Y > 0.7f)
            IsGrounded = true;

        if (IsGrounded)
        {
            var vertical = new Vector3(0f, _velocity.Y, 0f);
            var planar = _velocity - vertical;
            planar *= MathF.Max(0f, 1f - Friction * dt);
            _velocity = planar + vertical;
        }

        if (IsGrounded && _velocity.Length() < SleepSpeed)
        {
            if (++_quietSteps >= StepsBeforeSleep)
                Sleep();
        }
        else
        {
            _quietSteps = 0;
        }
    }

    private void SyncShapes()
    {
        foreach (var s in _shapes)
            s.Sync();
    }

    /// <summary>Sweeps the body's live solid shapes along a direction against the rest of the world.</summary>
    private bool Sweep(Vector3 dir, float distance, out float hitT, out Vector3 hitNormal)
    {
        hitT = float.PositiveInfinity;
        hitNormal = Vector3.Zero;
        var physics = _physics!;
        var layer = GameObject.Layer;
        foreach (var s in _shapes)
        {
            if (!s.IsLive || s.IsTrigger)
                continue;
            s.Sync();
            if (s.IsBox)
            {
                // A box travels as its inscribed sphere plus its eight corners.
                var inner = MathF.Min(s.BoxHalf.X, MathF.Min(s.BoxHalf.Y, s.BoxHalf.Z));
                Try(physics.SweepRound(s.BoxCenter, s.BoxCenter, inner, dir, distance, GameObject, layer, out var t0, out var n0, out _), t0, n0, ref hitT, ref hitNormal);
                for (var k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) != 0 ? s.BoxHalf.X : -s.BoxHalf.X, (k & 2) != 0 ? s.BoxHalf.Y : -s.BoxHalf.Y, (k & 4) != 0 ? s.BoxHalf.Z : -s.BoxHalf.Z);
                    var p = s.BoxCenter + Vector3.Transform(corner, s.BoxRotation);
                    Try(physics.SweepRound(p, p, 1e-3f, dir, distance, GameObject, layer, out var tc, out var nc, out _), tc, nc, ref hitT, ref hitNormal);
                }
            }
            else
            {
                Try(physics.SweepRound(s.SegA, s.SegB, s.WorldRadius, dir, distance, GameObject, layer, out var t1, out var n1, out _), t1, n1, ref hitT, ref hitNormal);
            }
        }

        return hitT < float.PositiveInfinity;
    }

    private static void Try(bool hit, float t, Vector3 n, ref float bestT, ref Vector3 bestN)
    {
        if (hit && t < bestT)
        {
            bestT = t;
            bestN = n;
        }
    }
}
