namespace Orvane;

/// <summary>The ride bodies, in ride-local space: origin at the body's centre on the ground, cars on the south side first.</summary>
public static class ThemeParkToyLooks
{
    private static Color C(uint hex) => Color.FromHex(hex);

    /// <summary>Builds the unlocked look under <paramref name="unlocked"/>: groups whose children pop in one by one.</summary>
    public static void Build(World w, Transform unlocked, string ride)
    {
        switch (ride)
        {
            case "Kettle": Kettle(w, unlocked); break;
            case "Flower": Flower(w, unlocked); break;
            case "BalloonRace": BalloonRace(w, unlocked); break;
            case "PirateShip": PirateShip(w, unlocked); break;
            case "FerrisWheel": FerrisWheel(w, unlocked); break;
            case "Hurricane": Hurricane(w, unlocked); break;
            case "TopSpin": TopSpin(w, unlocked); break;
            case "DropTower": DropTower(w, unlocked); break;
            case "Evolution": Evolution(w, unlocked); break;
            case "FireBall": FireBall(w, unlocked); break;
            case "RollerCoaster": Coaster(w, unlocked, C(0xD32F2F), C(0x1E88E5)); break;
            default: Coaster(w, unlocked, C(0xFFB300), C(0x8E24AA)); break;
        }
    }

    private static Transform G(World w, Transform p, string name) => Shapes.Group(w, p, name).Transform;

    private static void Kettle(World w, Transform u)
    {
        var b = G(w, u, "Base");
        Shapes.Cylinder(w, b, "Deck", Vector3.Zero, 4.2f, 0.4f, C(0xF8BBD0));
        Shapes.Cylinder(w, b, "Rim", new Vector3(0, 0.4f, 0), 4.25f, 0.08f, ParkPalette.White);
        Shapes.Cylinder(w, b, "Turntable", new Vector3(0, 0.4f, 0), 3.6f, 0.15f, C(0xF48FB1));
        var k = G(w, u, "Kettle");
        Shapes.Sphere(w, k, "Pot", new Vector3(0, 1.8f, 0), 1.3f, C(0xB3E5FC));
        Shapes.Make(w, k, "Spout", PrimitiveShape.Cone, new Vector3(1.5f, 2.0f, 0), new Vector3(0.5f, 1.0f, 0.5f), C(0x81D4FA), new Vector3(0, 0, -60));
        Shapes.Box(w, k, "Handle", new Vector3(-1.45f, 1.9f, 0), new Vector3(0.3f, 1.0f, 0.25f), C(0x81D4FA));
        Shapes.Cylinder(w, k, "Lid", new Vector3(0, 2.95f, 0), 0.6f, 0.25f, C(0x81D4FA));
        var cars = G(w, u, "Cars");
        Shapes.Cylinder(w, cars, "CupSouth", new Vector3(0, 0.55f, -2.4f), 1.1f, 0.9f, C(0xFFF176));
        Shapes.Cylinder(w, cars, "CupNorth", new Vector3(0, 0.55f, 2.4f), 1.1f, 0.9f, C(0xAED581));
    }

    private static void Flower(World w, Transform u)
    {
        var b = G(w, u, "Base");
        Shapes.Cylinder(w, b, "Lawn", Vector3.Zero, 4.0f, 0.3f, C(0xA5D6A7));
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f * MathUtil.Deg2Rad;
            Shapes.Sphere(w, b, "Leaf" + i, new Vector3(MathF.Sin(a) * 3.5f, 0.35f, MathF.Cos(a) * 3.5f), 0.35f, C(0x66BB6A));
        }

        var s = G(w, u, "Stem");
        Shapes.Cylinder(w, s, "Stem", new Vector3(0, 0.3f, 0), 0.45f, 3f, C(0x43A047));
        Shapes.Sphere(w, s, "Head", new Vector3(0, 3.5f, 0), 1.0f, C(0xFFEB3B));
        for (var i = 0; i < 4; i++)
            Shapes.Box(w, s, "Arm" + i, new Vector3(0, 3.3f, 0), new Vector3(0.25f, 0.2f, 5.6f), C(0x43A047), new Vector3(0, 45f + 90f * i, 0));
        var cars = G(w, u, "Cars");
        Shapes.Make(w, cars, "PodSouth", PrimitiveShape.Sphere, new Vector3(0, 0.9f, -3f), new Vector3(2.0f, 0.7f, 1.4f), C(0xF06292));
        Shapes.Make(w, cars, "PodNorth", PrimitiveShape.Sphere, new Vector3(0, 0.9f, 3f), new Vector3(2.0f, 0.7f, 1.4f), C(0xBA68C8));
    }

    private static void BalloonRace(World w, Transform u)
    {
        var b = G(w, u, "Base");
        Shapes.Cylinder(w, b, "Deck", Vector3.Zero, 4.2f, 0.3f, C(0x90CAF9));
        var t = G(w, u, "Tower");
        Shapes.Cylinder(w, t, "Mast", new Vector3(0, 0.3f, 0), 0.5f, 6f, ParkPalette.White);
        Shapes.Cylinder(w, t, "Band1", new Vector3(0, 2f, 0), 0.52f, 0.3f, ParkPalette.Red);
        Shapes.Cylinder(w, t, "Band2", new Vector3(0, 4f, 0), 0.52f, 0.3f, ParkPalette.Red);
        Shapes.Cylinder(w, t, "Crown", new Vector3(0, 6.1f, 0), 1.4f, 0.4f, C(0xE53935));
        Shapes.Cone(w, t, "Roof", new Vector3(0, 6.5f, 0), 1.4f, 1.0f, C(0xFFCA28));
        var cars = G(w, u, "Cars");
        var colors = new[] { C(0xE53935), C(0x1E88E5) };
        for (var i = 0; i < 2; i++)
        {
            var z = i == 0 ? -3.3f : 3.3f;
            Shapes.Sphere(w, cars, "Balloon" + i, new Vector3(0, 5.6f, z), 1.0f, colors[i]);
            Shapes.Box(w, cars, "Basket" + i, new Vector3(0, 0.95f, z), new Vector3(1.3f, 0.9f, 1.0f), C(0x8D6E63));
            Shapes.Box(w, cars, "Rope" + i, new Vector3(0, 3.1f, z), new Vector3(0.05f, 3.6f, 0.05f), ParkPalette.White);
        }
    }

    private static void PirateShip(World w, Transform u)
    {
        var b = G(w, u, "Base");
        Shapes.Box(w, b, "Deck", new Vector3(0, 0.15f, 0), new Vector3(9f, 0.3f, 4f), C(0xBCAAA4));
        var frame = G(w, u, "Frame");
        foreach (var x in new[] { -2.5f, 2.5f })
        {
            Shapes.Box(w, frame, $"LegS{x}", new Vector3(x * 0.6f, 3.1f, -1.4f), new Vector3(0.3f, 6.2f, 0.3f), ParkPalette.DarkWood, new Vector3(0, 0, x > 0 ? -20 : 20));
            Shapes.Box(w, frame, $"LegN{x}", new Vector3(x * 0.6f, 3.1f, 1.4f), new Vector3(0.3f, 6.2f, 0.3f), ParkPalette.DarkWood, new Vector3(0, 0, x > 0 ? -20 : 20));
        }

        Shapes.Box(w, frame, "Axle", new Vector3(0, 6f, 0), new Vector3(0.3f, 0.3f, 3.2f), C(0xFFB300));
        var cars = G(w, u, "Cars");
        Shapes.Box(w, cars, "Hull", new Vector3(0, 1.4f, 0), new Vector3(5.2f, 1.2f, 2.2f), C(0x8D4E2A));
        Shapes.Make(w, cars, "Bow", PrimitiveShape.Cone, new Vector3(3.2f, 1.5f, 0), new Vector3(1.2f, 1.4f, 1.8f), C(0x8D4E2A), new Vector3(0, 0, -90));
        Shapes.Box(w, cars, "Rail", new Vector3(0, 2.05f, 0), new Vector3(5.2f, 0.1f, 2.3f), C(0xFFC107));
        Shapes.Box(w, cars, "Mast", new Vector3(0, 3.3f, 0), new Vector3(0.15f, 2.6f, 0.15f), C(0x5D4037));
        Shapes.Box(w, cars, "Sail", new Vector3(0.2f, 3.5f, 0), new Vector3(1.6f, 1.6f, 0.05f), ParkPalette.White);
    }

    private static void FerrisWheel(World w, Transform u)
    {
        var b = G(w, u, "Legs");
        Shapes.Box(w, b, "LegW", new Vector3(-1.4f, 2.8f, 0), new Vector3(0.35f, 5.8f, 0.35f), C(0x90A4AE), new Vector3(0, 0, -14));
        Shapes.Box(w, b, "LegE", new Vector3(1.4f, 2.8f, 0), new Vector3(0.35f, 5.8f, 0.35f), C(0x90A4AE), new Vector3(0, 0, 14));
        var wheel = G(w, u, "Wheel");
        Shapes.Cylinder(w, wheel, "Hub", new Vector3(0, 5.6f, -0.4f), 0.5f, 0.8f, C(0xFFCA28));
        for (var i = 0; i < 16; i++)
        {
            var a = i * 22.5f;
            var r = a * MathUtil.Deg2Rad;
            Shapes.Box(w, wheel, "Rim" + i, new Vector3(MathF.Sin(r) * 4.2f, 5.6f + MathF.Cos(r) * 4.2f, 0), new Vector3(1.7f, 0.2f, 0.2f), C(0xE91E63), new Vector3(0, 0, -a));
        }

        for (var i = 0; i < 6; i++)
            Shapes.Box(w, wheel, "Spoke" + i, new Vector3(0, 5.6f, 0), new Vector3(0.1f, 8.4f, 0.1f), C(0xF8BBD0), new Vector3(0, 0, i * 30f));
        var cars = G(w, u, "Cars");
        var colors = new[] { C(0x4FC3F7), C(0xFFB74D), C(0xAED581) };
        for (var k = 0; k < 3; k++)
        {
            var a = (k * 120f) * MathUtil.Deg2Rad;
            var p = new Vector3(MathF.Sin(a) * 4.2f, 5.6f - MathF.Cos(a) * 4.2f - 0.6f, 0);
            Shapes.Cylinder(w, cars, "Tub" + k, p, 0.7f, 0.9f, colors[k]);
        }
    }

    private static void Hurricane(World w, Transform u)
    {
        var b = G(w, u, "Base");
        Shapes.Cylinder(w, b, "Deck", Vector3.Zero, 4.3f, 0.3f, C(0xFFCC80));
        Shapes.Cylinder(w, b, "Pedestal", new Vector3(0, 0.3f, 0), 1.0f, 0.6f, C(0x5C6BC0));
        var m = G(w, u, "Mast");
        Shapes.Cylinder(w, m, "Mast", new Vector3(0, 0.9f, 0), 0.4f, 2.3f, C(0x3949AB));
        Shapes.Cylinder(w, m, "Hub", new Vector3(0, 3.0f, 0), 1.2f, 0.4f, C(0xFFEB3B));
        for (var i = 0; i < 4; i++)
            Shapes.Box(w, m, "Arm" + i, new Vector3(0, 3.2f, 0), new Vector3(0.3f, 0.2f, 6.8f), C(0x3949AB), new Vector3(0, i * 45f, 0));
        var cars = G(w, u, "Cars");
        Shapes.Box(w, cars, "CarSouth", new Vector3(0, 0.8f, -3.4f), new Vector3(1.6f, 0.9f, 1.1f), C(0xF44336));
        Shapes.Box(w, cars, "CarNorth", new Vector3(0, 0.8f, 3.4f), new Vector3(1.6f, 0.9f, 1.1f), C(0x29B6F6));
    }

    private static void TopSpin(World w, Transform u)
    {
        var b = G(w, u, "Base");
        Shapes.Box(w, b, "Base", new Vector3(0, 0.15f, 0), new Vector3(8.5f, 0.3f, 4f), C(0xD1C4E9));
        var t = G(w, u, "Towers");
        Shapes.Box(w, t, "TowerW", new Vector3(-3.6f, 3.25f, 0), new Vector3(0.8f, 6.5f, 1.2f), C(0x7E57C2));
        Shapes.Box(w, t, "TowerE", new Vector3(3.6f, 3.25f, 0), new Vector3(0.8f, 6.5f, 1.2f), C(0x7E57C2));
        Shapes.Box(w, t, "Axle", new Vector3(0, 5f, 0), new Vector3(7.2f, 0.3f, 0.3f), C(0x9575CD));
        var cars = G(w, u, "Cars");
        Shapes.Box(w, cars, "Frame", new Vector3(0, 1.2f, 0), new Vector3(6f, 0.3f, 1f), C(0xFF7043));
        Shapes.Box(w, cars, "Row0", new Vector3(0, 1.75f, 0), new Vector3(5.2f, 0.8f, 0.9f), C(0xFFA726));
    }

    private static void DropTower(World w, Transform u)
    {
        var b = G(w, u, "Base");
        Shapes.Cylinder(w, b, "Base", Vector3.Zero, 3.0f, 0.3f, C(0x78909C));
        var t = G(w, u, "Tower");
        Shapes.Box(w, t, "Tower", new Vector3(0, 6.3f, 0), new Vector3(1.4f, 12f, 1.4f), C(0x455A64));
        Shapes.Box(w, t, "Cap", new Vector3(0, 12.5f, 0), new Vector3(1.8f, 0.6f, 1.8f), ParkPalette.Red);
        Shapes.Sphere(w, t, "Beacon", new Vector3(0, 13.0f, 0), 0.3f, C(0xFFEB3B));
        var cars = G(w, u, "Cars");
        Shapes.Box(w, cars, "Carriage", new Vector3(0, 0.9f, 0), new Vector3(3.6f, 0.5f, 3.6f), C(0xFFA000));
        Shapes.Box(w, cars, "SeatsSouth", new Vector3(0, 1.2f, -2.0f), new Vector3(3.4f, 0.6f, 0.5f), C(0xFFCA28));
    }

    private static void Evolution(World w, Transform u)
    {
        var b = G(w, u, "Base");
        Shapes.Cylinder(w, b, "Deck", Vector3.Zero, 4.3f, 0.3f, C(0x80DEEA));
        Shapes.Cylinder(w, b, "Tower", new Vector3(0, 0.3f, 0), 0.6f, 1.4f, C(0x00838F));
        var ring = G(w, u, "Ring");
        Shapes.Ring(w, ring, "Ring", new Vector3(0, 1.6f, 0), 3.4f, 12, new Vector3(1.7f, 0.3f, 0.4f), C(0x006064));
        var cars = G(w, u, "Cars");
        Shapes.Make(w, cars, "PodSouth", PrimitiveShape.Capsule, new Vector3(0, 2.2f, -3.4f), new Vector3(1.2f, 1.8f, 1.2f), C(0x26C6DA), new Vector3(0, 0, 90));
        Shapes.Make(w, cars, "PodNorth", PrimitiveShape.Capsule, new Vector3(0, 2.2f, 3.4f), new Vector3(1.2f, 1.8f, 1.2f), C(0xFFCA28), new Vector3(0, 0, 90));
    }

    private static void FireBall(World w, Transform u)
    {
        var b = G(w, u, "Frames");
        Shapes.Box(w, b, "FrameW", new Vector3(-1.6f, 4.3f, 0), new Vector3(0.35f, 8.8f, 0.35f), C(0x546E7A), new Vector3(0, 0, -12));
        Shapes.Box(w, b, "FrameE", new Vector3(1.6f, 4.3f, 0), new Vector3(0.35f, 8.8f, 0.35f), C(0x546E7A), new Vector3(0, 0, 12));
        var ring = G(w, u, "Loop");
        for (var i = 0; i < 20; i++)
        {
            var a = i * 18f;
            var r = a * MathUtil.Deg2Rad;
            Shapes.Box(w, ring, "Seg" + i, new Vector3(MathF.Sin(r) * 4f, 4.6f + MathF.Cos(r) * 4f, 0.6f), new Vector3(1.3f, 0.25f, 0.35f), C(0xFF5722), new Vector3(0, 0, -a));
        }

        var cars = G(w, u, "Cars");
        Shapes.Box(w, cars, "Train", new Vector3(0, 1.3f, 0.6f), new Vector3(1.0f, 0.8f, 1.6f), C(0xFFC107));
    }

    private static void Coaster(World w, Transform u, Color rail, Color car)
    {
        var b = G(w, u, "Station");
        Shapes.Box(w, b, "Deck", new Vector3(-3.6f, 0.4f, -3.2f), new Vector3(2.4f, 0.8f, 1.6f), C(0xFFE082));
        var track = G(w, u, "Track");
        for (var i = 0; i < 16; i++)
        {
            var a = i * 22.5f * MathUtil.Deg2Rad;
            var h = 1f + 1.6f * (1f + MathF.Sin(a * 2f));
            var p = new Vector3(MathF.Sin(a) * 3.8f, h, MathF.Cos(a) * 3.4f);
            Shapes.Box(w, track, "Rail" + i, p, new Vector3(1.6f, 0.15f, 0.5f), rail, new Vector3(0, i * 22.5f + 90f, 0));
            Shapes.Box(w, track, "Post" + i, new Vector3(p.X, h / 2f, p.Z), new Vector3(0.12f, h, 0.12f), C(0x9E9E9E));
        }

        var cars = G(w, u, "Cars");
        Shapes.Box(w, cars, "Car0", new Vector3(-3.6f, 1.25f, -3.2f), new Vector3(1.1f, 0.7f, 1.0f), car);
    }
}
