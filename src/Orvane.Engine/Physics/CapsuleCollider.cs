/*
 * Reduces a local centre, radius, height and axis to a world-space segment, SegA to SegB,
 * thickened by WorldRadius; each setter stores its value before calling ShapeChanged.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>A capsule of <see cref="Height"/> (end to end) and <see cref="Radius"/> along a local axis (<see cref="Direction"/>: 0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    public int Direction
    {
        get => _direction;
        set
        {
            // Throws before storing, so a bad value leaves the old axis in place; the switches in
            // ComputeWorldShape would treat it as z.
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(value), "The axis is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void ComputeWorldShape()
    {
        IsBox = false;
        var s = Vector3.Abs(Transform.LossyScale);
        var axisLocal = _direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        var axisScale = ShapeMath.Get(s, _direction);
        // The larger scale across the axis wins, keeping the section round: scale (1, 2, 3) along
        // y turns radius 0.5 into 1.5.
        var radial = _direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        var r = MathF.Abs(_radius) * radial;
        // Never shorter than both caps; at that minimum halfSeg is 0 and the capsule becomes a
        // sphere.
        var h = MathF.Max(MathF.Abs(_height) * axisScale, 2f * r);
        var c = Transform.TransformPoint(_center);
        var axis = Transform.TransformDirection(axisLocal);
        var halfSeg = h * 0.5f - r;
        SegA = c - axis * halfSeg;
        SegB = c + axis * halfSeg;
        WorldRadius = r;
    }
}
