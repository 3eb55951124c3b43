namespace Orvane;

/// <summary>The first-run tutorial over the Kettle, its money grid and the Flower, with its two guide arrows.</summary>
public static class ParkTutorial
{
    public static readonly Vector3 TicketsArrowPosition = new(-1.0f, 0f, 8.2f);
    public static readonly Vector3 MoneyArrowPosition = new(-7.6f, 0f, 15.9f);

    public const float ArrowHeight = 2.3f;
    public const float TriggerSize = 2.0f;
    public const float RingRadius = 1.7f;

    private static readonly Color ArrowOrange = Color.FromHex(0xFF6D00);
    private static readonly Color ArrowYellow = Color.FromHex(0xFFEA00);

    public static GatherMoneyTutorial Build(World world, ParkContent.Built park)
    {
        var kettle = (BasicThemeParkUnit)park.Rides["Kettle"];
        var flower = (BasicThemeParkUnit)park.Rides["Flower"];

        // The arrows stay outside the tutorial's object: it is destroyed while they are still needed.
        var arrows = new GameObject(world, "TutorialArrows").Transform;
        var tutorial = new GameObject(world, "Tutorial").AddComponent<GatherMoneyTutorial>();
        tutorial.startUnit = kettle;
        tutorial.secondUnit = flower;
        tutorial.moneyCollectArea = kettle.moneyCollectArea;
        tutorial.TicketsArrow = Arrow(world, arrows, "TicketsArrow", TicketsArrowPosition);
        tutorial.MoneyTutorialArrow = Arrow(world, arrows, "MoneyTutorialArrow", MoneyArrowPosition);
        return tutorial;
    }

    /// <summary>An inactive arrow: a trigger the keeper walks into, a bobbing arrow pointing down at it and a ring on the ground.</summary>
    public static TutorialArrow Arrow(World world, Transform parent, string name, Vector3 position)
    {
        var go = Shapes.Group(world, parent, name, position);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(TriggerSize, 2f, TriggerSize);
        trigger.Center = new Vector3(0f, 1.1f, 0f);
        var arrow = go.AddComponent<TutorialArrow>();

        // A flat arrow turned to face the park camera, with a white rim, pointing down at the spot.
        var bob = Shapes.Group(world, go.Transform, "Bob", new Vector3(0f, ArrowHeight, 0f));
        bob.AddComponent<ArrowBob>();
        var face = Shapes.Group(world, bob.Transform, "Face");
        face.Transform.LocalEulerAngles = KeeperCameras.ViewAngles;
        var down = new Vector3(0f, 0f, 180f);
        Shapes.Box(world, face.Transform, "Shaft", new Vector3(0f, 1.25f, 0f), new Vector3(0.8f, 1.3f, 0.2f), ArrowOrange);
        Shapes.Make(world, face.Transform, "Head", PrimitiveShape.Cone, new Vector3(0f, 0f, 0f), new Vector3(2.0f, 1.2f, 0.2f), ArrowOrange, down);
        Shapes.Box(world, face.Transform, "ShaftRim", new Vector3(0f, 1.3f, 0.12f), new Vector3(1.1f, 1.5f, 0.1f), ParkPalette.White);
        Shapes.Make(world, face.Transform, "HeadRim", PrimitiveShape.Cone, new Vector3(0f, -0.02f, 0.12f), new Vector3(2.45f, 1.5f, 0.1f), ParkPalette.White, down);

        Shapes.Ring(world, go.Transform, "Ring", new Vector3(0f, 0.05f, 0f), RingRadius, 20, new Vector3(0.5f, 0.06f, 0.18f), ArrowOrange);
        go.SetActive(false);
        return arrow;
    }
}
