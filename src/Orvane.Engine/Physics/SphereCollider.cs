using System.Numerics;

namespace Orvane.Engine;

/// <summary>A sphere around <see cref="Center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void ComputeWorldShape()
    {
        IsBox = false;
        var s = Vector3.Abs(Transform.LossyScale);
        SegA = Transform.TransformPoint(_center);
        SegB = SegA;
        WorldRadius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
