namespace Orvane;

/// <summary>A toilet block: a line, a money grid and a row of cabins; the front customer gets a free cabin that has paper.</summary>
public sealed class ToiletUnit : Unit, ICustomerQueueOwner
{
    public CustomerQueue customerQueue = null!;
    public MoneyCollectArea moneyCollectArea = null!;
    public ToiletCabin[] toilets = Array.Empty<ToiletCabin>();

    private readonly Action<CustomerQueue, Customer> _onCustomerArrived;

    public ToiletUnit() => _onCustomerArrived = OnCustomerArrived;

    public CustomerQueue CustomerQueue => customerQueue;

    /// <summary>Open and with room in the line; the cabins are not asked.</summary>
    public override bool IsAvailable => base.IsAvailable && customerQueue.IsAvailable();

    public override void Init()
    {
        base.Init();
        moneyCollectArea.Init();
        customerQueue.Init();
        // Init can run again on a restarted scene object: keep one subscription.
        customerQueue.CustomerArrivedAtFront -= _onCustomerArrived;
        customerQueue.CustomerArrivedAtFront += _onCustomerArrived;
        foreach (var cabin in toilets)
            cabin.Init();
    }

    /// <summary>Raised every frame the front customer stands at the head: it pays and goes to the first usable cabin from a random start.</summary>
    public void OnCustomerArrived(CustomerQueue queue, Customer customer)
    {
        var n = toilets.Length;
        var start = n == 0 ? 0 : World.Random.Range(0, n);
        for (var i = 0; i < n; i++)
        {
            var cabin = toilets[(start + i) % n];
            if (!cabin.IsAvailable())
                continue;
            moneyCollectArea.PlaceMoney(customer.Transform.Position);
            customer.targetCabin = cabin;
            customerQueue.LeaveQueue();
            return;
        }
    }
}
