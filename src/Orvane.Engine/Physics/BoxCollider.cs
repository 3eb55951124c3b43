using System.Numerics;

namespace Orvane.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void ComputeWorldShape()
    {
        IsBox = true;
        BoxCenter = Transform.TransformPoint(_center);
        BoxRotation = Transform.Rotation;
        BoxHalf = Vector3.Abs(_size * Transform.LossyScale) * 0.5f;
    }
}
