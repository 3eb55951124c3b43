namespace Orvane;

/// <summary>The carnival on service strip A: four ball-throw stalls in a row facing south, their line, grid and pad.</summary>
public static class ParkCarnival
{
    public static readonly Vector3 Position = new(9.5f, 0f, 72.5f);
    public static readonly float[] StallX = { 5f, 8f, 11f, 14f };
    public static readonly Vector3 QueueHead = new(3.5f, 0f, 67.8f);
    public static readonly Vector3 FirstMoneyStack = new(7.0f, 0f, 63.4f);
    public static readonly Vector3 UnitPad = new(3.4f, 0f, 65.0f);
    public const int Price = 30;
    public const int QueueLimit = 5;

    private static readonly Color[] StallStripes =
    {
        Color.FromHex(0xE53935), Color.FromHex(0xFDD835), Color.FromHex(0x1E88E5), Color.FromHex(0x43A047),
    };

    private static readonly Color SignColor = Color.FromHex(0xFDD835);

    // The stalls' footprint, unit-local: from the counters' fronts to the backs.
    private const float FrontZ = 70.6f - 72.5f;
    private const float BackZ = 74.6f - 72.5f;

    // Customers only go round the stalls' backs; they stand at the counters.
    private const float ObstacleFrontZ = 71.2f - 72.5f;

    public static BallThrowGame Build(World world, Transform parent)
    {
        var go = Shapes.Group(world, parent, "Carnival", Position);
        var game = go.AddComponent<BallThrowGame>();
        var t = go.Transform;
        game.price = Price;

        var x0 = StallX[0] - Position.X - Prefabs.StallWidth / 2f - 0.2f;
        var x1 = StallX[^1] - Position.X + Prefabs.StallWidth / 2f + 0.2f;

        // Locked: only a kerb around the footprint and a small sign.
        var cx = (x0 + x1) / 2f;
        var cz = (FrontZ + BackZ) / 2f;
        var locked = LockedLook.Build(world, t, new Vector3(cx, 0f, cz), x1 - x0, BackZ - FrontZ, new Vector3(cx, 0f, cz), 1.2f, SignColor);

        var unlocked = Shapes.Group(world, t, "Unlocked");
        game.throwGroups = new ThrowGroup[StallX.Length];
        for (var i = 0; i < StallX.Length; i++)
            game.throwGroups[i] = Prefabs.BuildThrowStall(world, unlocked.Transform, "Stall" + i, new Vector3(StallX[i] - Position.X, 0f, 0f), StallStripes[i]);

        var queue = Shapes.Group(world, t, "Queue", QueueHead - Position);
        game.customerQueue = queue.AddComponent<CustomerQueue>();
        game.customerQueue.QueueLimit = QueueLimit;
        var grid = Shapes.Group(world, t, "MoneyGrid", FirstMoneyStack - Position);
        game.moneyCollectArea = grid.AddComponent<MoneyCollectArea>();
        game.moneyCollectArea.row = 4;
        game.moneyCollectArea.column = 3;
        game.moneyCollectArea.FirstMoneyPos = Shapes.Group(world, grid.Transform, "FirstMoneyPos");
        game.moneyCollectArea.stackCapacity = ParkContent.MoneyStackCapacity;

        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Center = new Vector3(cx, 0f, (ObstacleFrontZ + BackZ) / 2f);
        obstacle.Size = new Vector3(x1 - x0, 2.7f, BackZ - ObstacleFrontZ);

        // Solid to the keeper along the counters and at both ends; the stalls' backs and shelves are solid themselves.
        // Nothing solid encloses the cups, which fall as bodies.
        void Wall(string name, Vector3 center, Vector3 size)
        {
            var wall = Shapes.Group(world, t, name, center).AddComponent<BoxCollider>();
            wall.Size = size;
        }

        Wall("CounterWall", new Vector3(cx, 0.6f, FrontZ + 0.35f), new Vector3(x1 - x0, 1.2f, 0.7f));
        Wall("WestWall", new Vector3(x0, 1.35f, cz), new Vector3(0.3f, 2.7f, BackZ - FrontZ));
        Wall("EastWall", new Vector3(x1, 1.35f, cz), new Vector3(0.3f, 2.7f, BackZ - FrontZ));

        game.lockedObjects = locked;
        game.unlockedObjects = unlocked;
        game.PaymentField = ParkPads.Pad(world, t, "UnitPad", UnitPad - Position);
        return game;
    }
}
