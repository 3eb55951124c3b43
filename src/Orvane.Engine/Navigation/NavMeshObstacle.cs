using System.Numerics;

namespace Orvane.Engine;

/// <summary>A solid footprint carved out of the navigation mesh, widened by the mesh's agent radius. Its height is not looked at.</summary>
public sealed class NavMeshObstacle : Behaviour
{
    private NavMeshObstacleShape _shape = NavMeshObstacleShape.Box;
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private float _radius = 0.5f;

    internal int BuildId;

    public NavMeshObstacleShape Shape { get => _shape; set { _shape = value; Changed(); } }

    /// <summary>Box size in the object's own space (only x and z carve).</summary>
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    /// <summary>Offset of the footprint's middle in the object's own space.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    /// <summary>Cylinder radius before the object's scale.</summary>
    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    protected internal override void OnEnable() => NavMesh.ComponentSwitched(World, BuildId, true);

    protected internal override void OnDisable() => NavMesh.ComponentSwitched(World, BuildId, false);

    internal void GetBox(Span<Vector2> corners)
    {
        var hx = _size.X * 0.5f;
        var hz = _size.Z * 0.5f;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Flat(Vector3.Transform(_center + new Vector3(-hx, 0f, -hz), m));
        corners[1] = Flat(Vector3.Transform(_center + new Vector3(hx, 0f, -hz), m));
        corners[2] = Flat(Vector3.Transform(_center + new Vector3(hx, 0f, hz), m));
        corners[3] = Flat(Vector3.Transform(_center + new Vector3(-hx, 0f, hz), m));
    }

    internal void GetCircle(out Vector2 center, out float radius)
    {
        center = Flat(Transform.TransformPoint(_center));
        var s = Transform.LossyScale;
        radius = _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    private void Changed() => NavMesh.ComponentChanged(this, BuildId);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
