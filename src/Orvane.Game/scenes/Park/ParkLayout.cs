namespace Orvane;

/// <summary>The ground of the park: lawns, the walk, plazas, forecourts, aprons and the hedge with its gates.</summary>
public static class ParkLayout
{
    public const float MinX = -16f;
    public const float MaxX = 16f;
    public const float MinZ = -2f;
    public const float MaxZ = 158f;
    public const float HedgeHeight = 1.3f;
    public const float HedgeThickness = 0.6f;

    /// <summary>The plots' south edges: three per side in each section.</summary>
    public static readonly float[] PlotZ = { 14f, 30f, 46f, 96f, 112f, 128f };

    public const float PlotLength = 16f;
    public const float WalkHalfWidth = 2f;
    public const float ForecourtDepth = 5f;

    /// <summary>
    /// The open paving between a plot's kerb and its ride, from the walk to the hedge, for the ride standing at
    /// <paramref name="rideOrigin"/> (x and z of the corners); false when no plot holds that point.
    /// </summary>
    public static bool TryForecourt(Vector3 rideOrigin, out Vector2 min, out Vector2 max)
    {
        foreach (var z0 in PlotZ)
        {
            if (rideOrigin.Z < z0 || rideOrigin.Z >= z0 + PlotLength || MathF.Abs(rideOrigin.X) <= WalkHalfWidth)
                continue;
            var hedge = MaxX - HedgeThickness / 2f;
            min = rideOrigin.X < 0f ? new Vector2(-hedge, z0) : new Vector2(WalkHalfWidth, z0);
            max = rideOrigin.X < 0f ? new Vector2(-WalkHalfWidth, z0 + ForecourtDepth) : new Vector2(hedge, z0 + ForecourtDepth);
            return true;
        }

        min = max = default;
        return false;
    }

    /// <summary>Whether a customer's place, a square of one place's length about <paramref name="place"/>, lies on the paving.</summary>
    public static bool PlaceFits(Vector3 place, Vector2 min, Vector2 max)
    {
        const float half = CustomerQueue.CustomerDist / 2f;
        return place.X - half >= min.X - 1e-4f && place.X + half <= max.X + 1e-4f && place.Z - half >= min.Y - 1e-4f && place.Z + half <= max.Y + 1e-4f;
    }

    /// <summary>How many places of a line from <paramref name="head"/> growing along <paramref name="back"/> fit on the paving, one after another.</summary>
    public static int PlacesThatFit(Vector3 head, Vector3 back, Vector2 min, Vector2 max)
    {
        var n = 0;
        while (n < 100 && PlaceFits(head + back * (n * CustomerQueue.CustomerDist), min, max))
            n++;
        return n;
    }

    public static GameObject Build(World world)
    {
        var root = new GameObject(world, "Ground");
        var t = root.Transform;

        // Beyond the hedge, a darker lawn to the horizon.
        Shapes.Slab(world, t, "Surroundings", -60f, -40f, 60f, 200f, -0.02f, ParkPalette.LawnEdge);
        ParkLayers.GroundCollider(world, t, "GroundCollider", -60f, -40f, 60f, 200f);
        Shapes.Slab(world, t, "Lawn", MinX, MinZ, MaxX, MaxZ, 0f, ParkPalette.Lawn);
        Shapes.Slab(world, t, "SouthApron", -8f, -9f, 8f, MinZ, 0.005f, ParkPalette.Plaza);
        Shapes.Slab(world, t, "EastApron", MaxX, 82f, 21f, 90f, 0.005f, ParkPalette.Plaza);
        Shapes.Slab(world, t, "EntrancePlaza", MinX, MinZ, MaxX, 14f, 0.01f, ParkPalette.Plaza);
        Shapes.Slab(world, t, "ServiceStripA", MinX, 62f, MaxX, 78f, 0.01f, ParkPalette.Plaza);
        Shapes.Slab(world, t, "GardenPlaza", MinX, 80f, MaxX, 96f, 0.01f, ParkPalette.Plaza);
        Shapes.Slab(world, t, "ServiceStripB", MinX, 144f, MaxX, MaxZ, 0.01f, ParkPalette.Plaza);
        foreach (var z0 in PlotZ)
        {
            Shapes.Slab(world, t, $"Forecourt_W{z0}", MinX, z0, -2f, z0 + 5f, 0.012f, ParkPalette.Forecourt);
            Shapes.Slab(world, t, $"Forecourt_E{z0}", 2f, z0, MaxX, z0 + 5f, 0.012f, ParkPalette.Forecourt);
            Kerbs(world, t, z0);
        }

        Shapes.Slab(world, t, "MainWalk", -2f, -9f, 2f, 157f, 0.02f, ParkPalette.Walk);
        BuildHedge(world, t);
        return root;
    }

    // Low white kerbs mark the plot borders on both sides of the walk.
    private static void Kerbs(World world, Transform parent, float z0)
    {
        Shapes.Box(world, parent, $"KerbW{z0}", new Vector3(-9f, 0.08f, z0), new Vector3(14f, 0.16f, 0.2f), ParkPalette.Kerb);
        Shapes.Box(world, parent, $"KerbE{z0}", new Vector3(9f, 0.08f, z0), new Vector3(14f, 0.16f, 0.2f), ParkPalette.Kerb);
        Shapes.Box(world, parent, $"KerbW{z0 + 16}", new Vector3(-9f, 0.08f, z0 + 16f), new Vector3(14f, 0.16f, 0.2f), ParkPalette.Kerb);
        Shapes.Box(world, parent, $"KerbE{z0 + 16}", new Vector3(9f, 0.08f, z0 + 16f), new Vector3(14f, 0.16f, 0.2f), ParkPalette.Kerb);
    }

    private static void BuildHedge(World world, Transform parent)
    {
        var hedge = Shapes.Group(world, parent, "Hedge").Transform;
        void Run(string name, float x0, float z0, float x1, float z1)
        {
            var center = new Vector3((x0 + x1) / 2f, HedgeHeight / 2f, (z0 + z1) / 2f);
            var size = new Vector3(MathF.Max(MathF.Abs(x1 - x0), HedgeThickness), HedgeHeight, MathF.Max(MathF.Abs(z1 - z0), HedgeThickness));
            // Solid to the keeper; walkers keep off it through the navigation mesh.
            Shapes.Box(world, hedge, name, center, size, ParkPalette.Hedge).AddComponent<BoxCollider>();
        }

        // South: gate A on the walk and the exit at x 6.
        Run("South_W", MinX, MinZ, -2f, MinZ);
        Run("South_Mid", 2f, MinZ, 4.5f, MinZ);
        Run("South_E", 7.5f, MinZ, MaxX, MinZ);
        Run("West", MinX, MinZ, MinX, MaxZ);
        // East: gate B opens onto the east apron.
        Run("East_S", MaxX, MinZ, MaxX, 82f);
        Run("East_N", MaxX, 90f, MaxX, MaxZ);
        Run("North", MinX, MaxZ, MaxX, MaxZ);
        // The garden hedge at z 79 with its 5-wide opening on the walk.
        Run("Garden_W", MinX, 79f, -2.5f, 79f);
        Run("Garden_E", 2.5f, 79f, MaxX, 79f);
    }
}
