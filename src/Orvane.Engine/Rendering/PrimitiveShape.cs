namespace Orvane.Engine;

/// <summary>The shapes a mesh renderer can draw without a generated mesh; each fits a unit cube around its origin.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Custom,
}
