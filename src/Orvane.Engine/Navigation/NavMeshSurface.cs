using System.Numerics;

namespace Orvane.Engine;

/// <summary>A walkable rectangle of the navigation mesh: <see cref="Size"/> (x by z) around <see cref="Center"/>, turned and raised with its object.</summary>
public sealed class NavMeshSurface : Behaviour
{
    private Vector2 _size = new(10f, 10f);
    private Vector3 _center;

    internal int BuildId;

    /// <summary>Width along the object's x and depth along its z, before its scale.</summary>
    public Vector2 Size { get => _size; set { _size = value; Changed(); } }

    /// <summary>Offset of the rectangle's middle in the object's own space; its y is the walking height.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    protected internal override void OnEnable() => NavMesh.ComponentSwitched(World, BuildId, true);

    protected internal override void OnDisable() => NavMesh.ComponentSwitched(World, BuildId, false);

    /// <summary>The four world corners (x, z) and the walking height.</summary>
    internal void GetFootprint(Span<Vector2> corners, out float height)
    {
        var hx = _size.X * 0.5f;
        var hz = _size.Y * 0.5f;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Flat(Vector3.Transform(_center + new Vector3(-hx, 0f, -hz), m));
        corners[1] = Flat(Vector3.Transform(_center + new Vector3(hx, 0f, -hz), m));
        corners[2] = Flat(Vector3.Transform(_center + new Vector3(hx, 0f, hz), m));
        corners[3] = Flat(Vector3.Transform(_center + new Vector3(-hx, 0f, hz), m));
        height = Vector3.Transform(_center, m).Y;
    }

    private void Changed() => NavMesh.ComponentChanged(this, BuildId);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
