namespace Orvane;

/// <summary>The physics layers the park uses, defined once per world.</summary>
public static class ParkLayers
{
    public const string MONEY = "Money";
    public const string GROUND = "Ground";
    public const int MoneyLayer = 8;
    public const int GroundLayer = 9;

    /// <summary>Defines the "Money" layer when the world does not have it yet and returns it.</summary>
    /// <remarks>Bills are found by the keeper's sweep only: they block no moving body and raise no contacts.</remarks>
    public static int EnsureMoney(World world) => EnsureQueryOnly(world, MoneyLayer, MONEY);

    /// <summary>Defines a layer whose colliders only queries find: nothing moves against them, no contact is raised.</summary>
    public static int EnsureQueryOnly(World world, int index, string name)
    {
        var layer = world.Layers.NameToLayer(name);
        if (layer >= 0)
            return layer;
        world.Layers.Define(index, name);
        var physics = Physics.For(world);
        for (var other = 0; other < 32; other++)
            physics.IgnoreLayerCollision(index, other);
        return index;
    }

    /// <summary>Defines the "Ground" layer when the world does not have it yet and returns it.</summary>
    public static int EnsureGround(World world)
    {
        var layer = world.Layers.NameToLayer(GROUND);
        if (layer >= 0)
            return layer;
        world.Layers.Define(GroundLayer, GROUND);
        return GroundLayer;
    }

    /// <summary>An unseen walkable slab on the "Ground" layer whose top is at height 0, from (x0, z0) to (x1, z1).</summary>
    public static GameObject GroundCollider(World world, Transform? parent, string name, float x0, float z0, float x1, float z1)
    {
        const float thickness = 1f;
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        go.Layer = EnsureGround(world);
        go.Transform.LocalPosition = new Vector3((x0 + x1) / 2f, -thickness / 2f, (z0 + z1) / 2f);
        go.AddComponent<BoxCollider>().Size = new Vector3(MathF.Abs(x1 - x0), thickness, MathF.Abs(z1 - z0));
        return go;
    }
}
