namespace Orvane;

/// <summary>How a locked building shows itself: a white kerb round its footprint and a small sign in its colour.</summary>
public static class LockedLook
{
    /// <summary>Builds the "Locked" group under <paramref name="unit"/>; the footprint is centred on <paramref name="center"/> (unit-local).</summary>
    public static GameObject Build(World world, Transform unit, Vector3 center, float width, float depth, Vector3 signAt, float boardWidth, Color signColor)
    {
        var locked = Shapes.Group(world, unit, "Locked");
        var t = locked.Transform;
        var hx = width / 2f;
        var hz = depth / 2f;
        Shapes.Box(world, t, "KerbFront", center + new Vector3(0f, 0.075f, hz), new Vector3(width, 0.15f, 0.3f), ParkPalette.Kerb);
        Shapes.Box(world, t, "KerbBack", center + new Vector3(0f, 0.075f, -hz), new Vector3(width, 0.15f, 0.3f), ParkPalette.Kerb);
        Shapes.Box(world, t, "KerbLeft", center + new Vector3(-hx, 0.075f, 0f), new Vector3(0.3f, 0.15f, depth), ParkPalette.Kerb);
        Shapes.Box(world, t, "KerbRight", center + new Vector3(hx, 0.075f, 0f), new Vector3(0.3f, 0.15f, depth), ParkPalette.Kerb);
        var sign = Shapes.Group(world, t, "Sign", signAt);
        Shapes.Box(world, sign.Transform, "Post", new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.9f, 0.1f), ParkPalette.Wood);
        Shapes.Box(world, sign.Transform, "Board", new Vector3(0f, 1.05f, 0f), new Vector3(boardWidth, 0.55f, 0.08f), signColor);
        return locked;
    }
}
