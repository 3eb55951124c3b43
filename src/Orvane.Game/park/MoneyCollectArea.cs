using Orvane;

/// <summary>
/// The patch beside a unit where its earnings pile up: a grid of bill stacks, filled lowest stack first,
/// each stack flown to the keeper whole when any of its bills is touched.
/// </summary>
public sealed class MoneyCollectArea : OrvaneObject
{
    public const float PlaceJumpPower = 1.5f;
    public const float PlaceTime = 0.4f;

    /// <summary>Extra delay of each further bill of a stack picked up, top first.</summary>
    public const float CollectStagger = 0.05f;

    // Insertion-ordered: (0,0), (0,1) … row-major, which both the refill choice and the pickup search follow.
    private readonly OrderedDictionary<(int Row, int Column), Stack<CollectableMoney>> _moneyGrid = new();
    private readonly Action<CollectableMoney> _onMoneyCollected;

    /// <summary>Marks the base of stack (0, 0); a direct child of the area, read in the area's frame.</summary>
    public GameObject? FirstMoneyPos;

    /// <summary>Every bill ever placed here.</summary>
    public List<CollectableMoney> CollectableMoneys = new();

    /// <summary>Stacks along the area's local z axis.</summary>
    public int column = 3;

    /// <summary>Stacks along the area's local x axis.</summary>
    public int row = 6;

    public FeedbackPlayer? allCollectFeedback;
    public FeedbackPlayer? popFeedback;

    /// <summary>Raised by a pickup that leaves every stack empty.</summary>
    public Action<MoneyCollectArea>? AllMoneyCollected;

    public MoneyCollectArea() => _onMoneyCollected = OnMoneyCollected;

    /// <summary>Bills lying in the grid now.</summary>
    public int MoneyCount
    {
        get
        {
            var count = 0;
            foreach (var pair in _moneyGrid)
                count += pair.Value.Count;
            return count;
        }
    }

    /// <summary>The stack at (<paramref name="r"/>, <paramref name="c"/>), bottom to top; empty when there is none.</summary>
    public CollectableMoney[] StackAt(int r, int c)
    {
        if (!_moneyGrid.TryGetValue((r, c), out var stack))
            return Array.Empty<CollectableMoney>();
        var bills = stack.ToArray();
        Array.Reverse(bills);
        return bills;
    }

    public override void Init()
    {
        base.Init();
        for (var r = 0; r < row; r++)
        {
            for (var c = 0; c < column; c++)
                _moneyGrid[(r, c)] = new Stack<CollectableMoney>();
        }
    }

    /// <summary>Throws one bill earned at the world point <paramref name="spawnPos"/> onto the lowest stack.</summary>
    public void PlaceMoney(Vector3 spawnPos)
    {
        var (stack, r, c) = GetSmallestStack();
        if (stack == null)
        {
            World.Log.Error($"MoneyCollectArea '{Name}' has no stacks: Init has not run or the grid is empty; the bill is dropped.");
            return;
        }

        var money = GameController.Instance.PoolManager.GetNewCollectableMoney();

        // One unit toward the camera, so the bill starts in front of whoever earned it.
        var main = Camera.MainOf(World);
        money.Transform.Position = main != null ? spawnPos - main.Transform.Forward : spawnPos;

        CollectableMoneys.Add(money);
        money.PlayerInRange += _onMoneyCollected;

        var p = FirstMoneyPos != null ? FirstMoneyPos.Transform.LocalPosition : Vector3.Zero;
        var n = stack.Count;
        stack.Push(money);
        money.GameObject.SetActive(true);

        var local = new Vector3(
            p.X + r * Constants.Numbers.COLLECTABLE_MONEY_LENGTH,
            p.Y + n * Constants.Numbers.COLLECTABLE_MONEY_HEIGHT,
            p.Z + c * Constants.Numbers.COLLECTABLE_MONEY_WIDTH);
        money.Place(Transform.TransformPoint(local), Transform.EulerAngles, PlaceJumpPower, PlaceTime, false, null);
    }

    /// <summary>The stack with the fewest bills, ties to the first in row-major order; (null, −1, −1) without stacks.</summary>
    public (Stack<CollectableMoney>? Stack, int Row, int Column) GetSmallestStack()
    {
        Stack<CollectableMoney>? best = null;
        int bestRow = -1, bestColumn = -1, bestCount = int.MaxValue;
        foreach (var pair in _moneyGrid)
        {
            if (pair.Value.Count < bestCount)
            {
                best = pair.Value;
                bestCount = pair.Value.Count;
                (bestRow, bestColumn) = pair.Key;
            }
        }

        return (best, bestRow, bestColumn);
    }

    /// <summary>The keeper touched <paramref name="money"/>: its whole stack flies to the keeper, top first.</summary>
    public void OnMoneyCollected(CollectableMoney money)
    {
        var collector = GameController.Instance.Player.Transform;
        var anyLeft = false;
        foreach (var pair in _moneyGrid)
        {
            var stack = pair.Value;
            if (stack.Count > 0 && stack.Contains(money))
            {
                var k = 0;
                while (stack.TryPop(out var bill))
                {
                    bill.PlayerInRange -= _onMoneyCollected;
                    bill.GetCollected(collector, k++ * CollectStagger);
                }
            }

            if (stack.Count > 0)
                anyLeft = true;
        }

        popFeedback?.Play();
        if (!anyLeft)
        {
            AllMoneyCollected?.Invoke(this);
            allCollectFeedback?.Play();
        }
    }
}
