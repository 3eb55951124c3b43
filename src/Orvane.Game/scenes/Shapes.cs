namespace Orvane;

/// <summary>Primitive-shape scenery: every look in the park is made of these.</summary>
public static class Shapes
{
    public static GameObject Group(World world, Transform? parent, string name, Vector3 localPosition = default, float yaw = 0f)
    {
        var go = new GameObject(world, name);
        if (parent != null)
            go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        if (yaw != 0f)
            go.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return go;
    }

    /// <summary>A shape of <paramref name="size"/> (the full extents) centred at <paramref name="center"/>.</summary>
    public static GameObject Make(World world, Transform? parent, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, Vector3 euler = default)
    {
        var go = Group(world, parent, name, center);
        go.Transform.LocalScale = size;
        if (euler != default)
            go.Transform.LocalEulerAngles = euler;
        go.AddComponent<MeshRenderer>().Set(shape, color);
        return go;
    }

    public static GameObject Box(World world, Transform? parent, string name, Vector3 center, Vector3 size, Color color, Vector3 euler = default) =>
        Make(world, parent, name, PrimitiveShape.Box, center, size, color, euler);

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>.</summary>
    public static GameObject Cylinder(World world, Transform? parent, string name, Vector3 baseCenter, float radius, float height, Color color) =>
        Make(world, parent, name, PrimitiveShape.Cylinder, baseCenter + new Vector3(0f, height / 2f, 0f), new Vector3(radius * 2f, height, radius * 2f), color);

    public static GameObject Sphere(World world, Transform? parent, string name, Vector3 center, float radius, Color color) =>
        Make(world, parent, name, PrimitiveShape.Sphere, center, new Vector3(radius * 2f), color);

    /// <summary>An upright cone standing on <paramref name="baseCenter"/>.</summary>
    public static GameObject Cone(World world, Transform? parent, string name, Vector3 baseCenter, float radius, float height, Color color) =>
        Make(world, parent, name, PrimitiveShape.Cone, baseCenter + new Vector3(0f, height / 2f, 0f), new Vector3(radius * 2f, height, radius * 2f), color);

    /// <summary>A flat slab on the ground from (x0, z0) to (x1, z1), its top at <paramref name="top"/>.</summary>
    public static GameObject Slab(World world, Transform? parent, string name, float x0, float z0, float x1, float z1, float top, Color color, float thickness = 0.1f) =>
        Box(world, parent, name, new Vector3((x0 + x1) / 2f, top - thickness / 2f, (z0 + z1) / 2f), new Vector3(MathF.Abs(x1 - x0), thickness, MathF.Abs(z1 - z0)), color);

    /// <summary>A ring of <paramref name="count"/> boxes around a point, each tangent to the circle.</summary>
    public static GameObject Ring(World world, Transform? parent, string name, Vector3 center, float radius, int count, Vector3 boxSize, Color color)
    {
        var ring = Group(world, parent, name, center);
        for (var i = 0; i < count; i++)
        {
            var a = 360f / count * i;
            var rad = a * MathUtil.Deg2Rad;
            Box(world, ring.Transform, $"{name}{i}", new Vector3(MathF.Sin(rad) * radius, 0f, MathF.Cos(rad) * radius), boxSize, color, new Vector3(0f, a, 0f));
        }

        return ring;
    }
}
