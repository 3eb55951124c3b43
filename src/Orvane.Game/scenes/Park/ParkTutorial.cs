namespace Orvane;

/// <summary>The first-run tutorial over the Kettle, its money grid and the Flower, with its two guide arrows.</summary>
public static class ParkTutorial
{
    public static readonly Vector3 TicketsArrowPosition = new(-1.0f, 0f, 8.2f);
    public static readonly Vector3 MoneyArrowPosition = new(-7.6f, 0f, 15.9f);

    public const float ArrowHeight = 2.3f;
    public const float TriggerSize = 2.0f;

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

    /// <summary>An inactive arrow: a trigger the keeper walks into, a bobbing downward arrow and a ring on the ground.</summary>
    public static TutorialArrow Arrow(World world, Transform parent, string name, Vector3 position)
    {
        var go = Shapes.Group(world, parent, name, position);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(TriggerSize, 2f, TriggerSize);
        trigger.Center = new Vector3(0f, 1.1f, 0f);
        var arrow = go.AddComponent<TutorialArrow>();

        var bob = Shapes.Group(world, go.Transform, "Bob", new Vector3(0f, ArrowHeight, 0f));
        bob.AddComponent<ArrowBob>();
        Shapes.Box(world, bob.Transform, "Shaft", new Vector3(0f, 0.95f, 0f), new Vector3(0.4f, 1.1f, 0.4f), ArrowOrange);
        Shapes.Make(world, bob.Transform, "Head", PrimitiveShape.Cone, new Vector3(0f, 0f, 0f), new Vector3(1.2f, 0.8f, 1.2f), ArrowOrange, new Vector3(180f, 0f, 0f));
        Shapes.Box(world, bob.Transform, "Band", new Vector3(0f, 0.6f, 0f), new Vector3(0.46f, 0.12f, 0.46f), ArrowYellow);

        Shapes.Ring(world, go.Transform, "Ring", new Vector3(0f, 0.05f, 0f), 1.25f, 16, new Vector3(0.5f, 0.06f, 0.14f), ArrowYellow);
        go.SetActive(false);
        return arrow;
    }
}
