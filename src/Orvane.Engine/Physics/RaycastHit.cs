using System.Numerics;

namespace Orvane.Engine;

/// <summary>One hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>The point of contact on the collider's surface (the cast's origin for a shape that overlapped at the start).</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the contact, pointing away from the collider.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray or the sphere's centre travelled to the contact; 0 for a start overlap.</summary>
    public float Distance;

    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
