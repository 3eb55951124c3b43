using Orvane;

/// <summary>
/// The patch beside a unit where its earnings pile up: a grid of bill stacks, filled lowest stack first,
/// each stack flown to the keeper whole when any of its bills is touched. Stacks stop at <see cref="stackCapacity"/>
/// bills; a full stack keeps further bills as value, which its bills carry to the keeper. A bill that has landed and
/// settled lies still at no cost: switched off, drawn in one batch with the others, found through its stack's collider.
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
    private readonly Action<CollectableMoney> _onSettled;

    // By stack index (the map's order): bills kept as value past a full stack, and the stack's collider.
    private int[] _kept = Array.Empty<int>();
    private BoxCollider[] _stackColliders = Array.Empty<BoxCollider>();
    private InstancedRenderer? _lying;
    private bool _billsReserved;

    /// <summary>Marks the base of stack (0, 0); a direct child of the area, read in the area's frame.</summary>
    public GameObject? FirstMoneyPos;

    /// <summary>The bills in the stacks now, lying or on their way down.</summary>
    public List<CollectableMoney> CollectableMoneys = new();

    /// <summary>Bills a stack shows at most; set per grid in the scene, so a full stack stays below the keeper and the rides.</summary>
    public int stackCapacity = DefaultStackCapacity;

    public const int DefaultStackCapacity = 4;

    /// <summary>Stacks along the area's local z axis.</summary>
    public int column = 3;

    /// <summary>Stacks along the area's local x axis.</summary>
    public int row = 6;

    public FeedbackPlayer? allCollectFeedback;
    public FeedbackPlayer? popFeedback;

    /// <summary>Raised by a pickup that leaves every stack empty.</summary>
    public Action<MoneyCollectArea>? AllMoneyCollected;

    public MoneyCollectArea()
    {
        _onMoneyCollected = OnMoneyCollected;
        _onSettled = OnSettled;
    }

    /// <summary>Bills the grid holds now, those kept as value included: what a pickup of every stack would earn, in bills.</summary>
    public int MoneyCount
    {
        get
        {
            var count = 0;
            var i = 0;
            foreach (var pair in _moneyGrid)
                count += pair.Value.Count + _kept[i++];
            return count;
        }
    }

    /// <summary>Bills kept as value on stack (<paramref name="r"/>, <paramref name="c"/>) beyond the ones it shows.</summary>
    public int KeptAt(int r, int c)
    {
        var i = _moneyGrid.IndexOf((r, c));
        return i >= 0 ? _kept[i] : 0;
    }

    /// <summary>The world-space top of a full stack: where the grid's bills stop.</summary>
    public float FullStackTop
    {
        get
        {
            var p = FirstMoneyPos != null ? FirstMoneyPos.Transform.LocalPosition : Vector3.Zero;
            var cap = Capacity;
            var top = Transform.TransformPoint(p + new Vector3(0f, (cap - 0.5f) * Constants.Numbers.COLLECTABLE_MONEY_HEIGHT, 0f));
            return top.Y;
        }
    }

    private int Capacity => Math.Max(1, stackCapacity);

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
                _moneyGrid[(r, c)] = new Stack<CollectableMoney>(Capacity);
        }

        _kept = new int[_moneyGrid.Count];
        MakeStackColliders();
        if (_lying == null)
        {
            var go = new GameObject(World, "LyingBills");
            go.Transform.SetParent(Transform, false);
            _lying = go.AddComponent<InstancedRenderer>();
        }

        _lying.ClearInstances();
        _lying.EnsureCapacity(_moneyGrid.Count * Capacity);
        CollectableMoneys.EnsureCapacity(_moneyGrid.Count * Capacity);
        // The pool holds bills for this grid full, made now rather than as it fills.
        if (!_billsReserved && GameController.Instance?.PoolManager is { } pools)
        {
            pools.ReserveBills(_moneyGrid.Count * Capacity);
            _billsReserved = true;
            // The batch's shapes, taken from a pool bill now rather than from the grid's first bill to settle.
            if (_lying.Parts.Count == 0)
            {
                var bill = pools.GetNewCollectableMoney();
                _lying.SetTemplate(bill.GameObject);
                pools.RecycleMoney(bill);
            }
        }
    }

    /// <summary>The top bill of the stack at <paramref name="index"/> in row-major order; none when it is empty.</summary>
    public CollectableMoney? TopBillAt(int index) =>
        index >= 0 && index < _moneyGrid.Count && _moneyGrid.GetAt(index).Value.TryPeek(out var top) ? top : null;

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

        var p = FirstMoneyPos != null ? FirstMoneyPos.Transform.LocalPosition : Vector3.Zero;
        var n = stack.Count;
        if (n >= Capacity)
        {
            // A full stack keeps the bill as value: it is thrown onto the top and goes back to the pool as it lands.
            _kept[_moneyGrid.IndexOf((r, c))]++;
            money.GameObject.SetActive(true);
            money.Place(Transform.TransformPoint(StackLocal(p, r, c, Capacity - 1)), Transform.EulerAngles, PlaceJumpPower, PlaceTime, true, null);
            return;
        }

        CollectableMoneys.Add(money);
        money.PlayerInRange += _onMoneyCollected;
        money.Settled += _onSettled;
        stack.Push(money);
        money.GameObject.SetActive(true);
        money.Place(Transform.TransformPoint(StackLocal(p, r, c, n)), Transform.EulerAngles, PlaceJumpPower, PlaceTime, false, null);
    }

    // Rows run along the area's local x, columns along z, bills upward; all scaled and turned with the area.
    private static Vector3 StackLocal(Vector3 first, int r, int c, float n) => new(
        first.X + r * Constants.Numbers.COLLECTABLE_MONEY_LENGTH,
        first.Y + n * Constants.Numbers.COLLECTABLE_MONEY_HEIGHT,
        first.Z + c * Constants.Numbers.COLLECTABLE_MONEY_WIDTH);

    /// <summary>The stack with the fewest bills, ties to the first in row-major order; (null, −1, −1) without stacks.</summary>
    public (Stack<CollectableMoney>? Stack, int Row, int Column) GetSmallestStack()
    {
        Stack<CollectableMoney>? best = null;
        int bestRow = -1, bestColumn = -1, bestCount = int.MaxValue;
        var i = 0;
        foreach (var pair in _moneyGrid)
        {
            // Bills kept as value count: a full stack fills up no faster than the others.
            var count = pair.Value.Count + _kept[i++];
            if (count < bestCount)
            {
                best = pair.Value;
                bestCount = count;
                (bestRow, bestColumn) = pair.Key;
            }
        }

        return (best, bestRow, bestColumn);
    }

    /// <summary>
    /// The keeper touched <paramref name="money"/>: its whole stack flies to the keeper, top first, carrying the bills
    /// kept as value on it shared out among them.
    /// </summary>
    public void OnMoneyCollected(CollectableMoney money)
    {
        var collector = GameController.Instance.Player.Transform;
        var anyLeft = false;
        var wokeLying = false;
        var i = 0;
        foreach (var pair in _moneyGrid)
        {
            var stack = pair.Value;
            if (stack.Count > 0 && stack.Contains(money))
            {
                var shown = stack.Count;
                var kept = _kept[i];
                _kept[i] = 0;
                _stackColliders[i].Enabled = false;
                var k = 0;
                while (stack.TryPop(out var bill))
                {
                    bill.PlayerInRange -= _onMoneyCollected;
                    bill.Settled -= _onSettled;
                    CollectableMoneys.Remove(bill);
                    if (!bill.GameObject.ActiveSelf)
                    {
                        bill.GameObject.SetActive(true);
                        wokeLying = true;
                    }

                    bill.Worth = 1 + kept / shown + (k < kept % shown ? 1 : 0);
                    bill.GetCollected(collector, k++ * CollectStagger);
                }
            }

            if (stack.Count > 0)
                anyLeft = true;
            i++;
        }

        if (wokeLying)
            RefreshLying();
        popFeedback?.Play();
        if (!anyLeft)
        {
            AllMoneyCollected?.Invoke(this);
            allCollectFeedback?.Play();
        }
    }

    /// <summary>A bill of a stack has settled: it lies still from now on, switched off and drawn with the others.</summary>
    private void OnSettled(CollectableMoney bill)
    {
        var i = 0;
        foreach (var pair in _moneyGrid)
        {
            if (pair.Value.Contains(bill))
            {
                if (_lying!.Parts.Count == 0)
                    _lying.SetTemplate(bill.GameObject);
                bill.GameObject.SetActive(false);
                _stackColliders[i].Enabled = true;
                RefreshLying();
                return;
            }

            i++;
        }
    }

    private void RefreshLying()
    {
        var lying = _lying!;
        lying.ClearInstances();
        foreach (var pair in _moneyGrid)
        {
            foreach (var bill in pair.Value)
            {
                if (!bill.GameObject.ActiveSelf)
                    lying.AddInstance(bill.Transform.LocalToWorldMatrix);
            }
        }
    }

    /// <summary>One collider per stack, as tall as a full stack; switched on while the stack has a bill lying still.</summary>
    private void MakeStackColliders()
    {
        foreach (var old in _stackColliders)
            Destroy(old.GameObject);
        _stackColliders = new BoxCollider[_moneyGrid.Count];
        var p = FirstMoneyPos != null ? FirstMoneyPos.Transform.LocalPosition : Vector3.Zero;
        var cap = Capacity;
        var layer = ParkLayers.EnsureMoney(World);
        var i = 0;
        foreach (var pair in _moneyGrid)
        {
            var (r, c) = pair.Key;
            var go = new GameObject(World, $"Stack{r}-{c}") { Layer = layer };
            go.Transform.SetParent(Transform, false);
            var box = go.AddComponent<BoxCollider>();
            box.Center = StackLocal(p, r, c, (cap - 1) / 2f);
            box.Size = new Vector3(Constants.Numbers.COLLECTABLE_MONEY_LENGTH, cap * Constants.Numbers.COLLECTABLE_MONEY_HEIGHT, Constants.Numbers.COLLECTABLE_MONEY_WIDTH);
            box.Enabled = false;
            var spot = go.AddComponent<MoneyStack>();
            spot.Area = this;
            spot.Index = i;
            _stackColliders[i++] = box;
        }
    }
}
