namespace Orvane;

/// <summary>The customer and money-bill pools, made in the wake-up phase and kept for the whole run.</summary>
public sealed class PoolManager : OrvaneObject
{
    public const int CustomersMadeAhead = 15;
    public const int BillsMadeAhead = 100;

    /// <summary>Where a recycled bill waits, out of sight below the park.</summary>
    public static readonly Vector3 RecycledBillPosition = new(0f, -100f, 0f);

    /// <summary>The customer template; its top object carries a <see cref="Customer"/>.</summary>
    public Prefab? CustomerPrefab;

    /// <summary>The money-bill template; its top object carries a <see cref="global::Orvane.CollectableMoney"/>.</summary>
    public Prefab? CollectableMoney;

    private ObjectPool<Customer>? _customerPool;
    private ObjectPool<CollectableMoney>? _collectedMoneyPool;
    private int _reservedBills;

    public override void Init()
    {
        base.Init();
        if (CustomerPrefab != null)
        {
            var template = CustomerPrefab;
            _customerPool = new ObjectPool<Customer>(
                () => World.Instantiate(template).GetComponent<Customer>()
                    ?? throw new InvalidOperationException($"The customer template '{template.Name}' has no Customer on its top object."),
                CustomersMadeAhead);
        }
        else
        {
            World.Log.Error("PoolManager: no customer template is set.");
        }

        if (CollectableMoney != null)
        {
            var bill = CollectableMoney;
            _collectedMoneyPool = new ObjectPool<CollectableMoney>(
                () => World.Instantiate(bill).GetComponent<CollectableMoney>()
                    ?? throw new InvalidOperationException($"The bill template '{bill.Name}' has no CollectableMoney on its top object."),
                BillsMadeAhead);
            _collectedMoneyPool.MakeAhead(BillsMadeAhead + _reservedBills);
        }
        else
        {
            World.Log.Error("PoolManager: no money-bill template is set.");
        }
    }

    /// <summary>Idle customers; for checks and tests.</summary>
    public int IdleCustomerCount => _customerPool?.Count ?? 0;

    /// <summary>An idle customer, or a new one when none is idle; active on return.</summary>
    public Customer GetNewCustomer() => CustomerPool.Get();

    /// <summary>Takes a customer back; it keeps its fields and subscribers and goes inactive.</summary>
    public void RecycleCustomer(Customer customer) => CustomerPool.Return(customer);

    /// <summary>Bills made so far, idle or in use.</summary>
    public int MadeMoneyCount => _collectedMoneyPool?.Made ?? 0;

    /// <summary>Customers made so far, idle or in use.</summary>
    public int MadeCustomerCount => _customerPool?.Made ?? 0;

    /// <summary>
    /// Makes room in the bill pool for <paramref name="count"/> more bills lying at once (a money grid's stacks, full),
    /// beyond those made ahead for bills in flight, so a park whose grids fill up stops making bills.
    /// </summary>
    public void ReserveBills(int count)
    {
        _reservedBills += Math.Max(0, count);
        _collectedMoneyPool?.MakeAhead(BillsMadeAhead + _reservedBills);
    }

    /// <summary>Idle bills; for checks and tests.</summary>
    public int IdleMoneyCount => _collectedMoneyPool?.Count ?? 0;

    public CollectableMoney GetNewCollectableMoney() => MoneyPool.Get();

    /// <summary>Unparents the bill, parks it at (0, −100, 0) and returns it to the pool.</summary>
    public void RecycleMoney(CollectableMoney money)
    {
        if (money == null)
            throw new ArgumentNullException(nameof(money));
        if (!money.IsDestroyed)
        {
            money.Transform.SetParent(null, true);
            money.Transform.Position = RecycledBillPosition;
        }

        MoneyPool.Return(money);
    }

    private ObjectPool<Customer> CustomerPool =>
        _customerPool ?? throw new InvalidOperationException("The customer pool is not made: PoolManager.Init has not run or has no template.");

    private ObjectPool<CollectableMoney> MoneyPool =>
        _collectedMoneyPool ?? throw new InvalidOperationException("The money-bill pool is not made: PoolManager.Init has not run or has no template.");
}
