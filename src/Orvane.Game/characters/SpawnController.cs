namespace Orvane;

/// <summary>
/// Brings customers into the park: every interval one pooled customer joins the line of the first section whose
/// reception has room and that has an open ride, with a random to-do list; and it picks the ride kind of each group,
/// spreading groups over the section's kinds.
/// </summary>
public class SpawnController : OrvaneObject
{
    public const float CarnivalChance = 0.2f;
    public const float ToiletChance = 0.2f;

    public ParkSection[] sections = Array.Empty<ParkSection>();
    public float spawnInterval = 0.25f;

    private readonly List<Customer.CustomerActions> _behaviours = new(3);
    private readonly List<ICustomerRide> _candidates = new();
    private readonly List<ThemeParkToy> _kinds = new();
    private readonly Action<Reception, Customer, bool> _onNeedTargetToy;
    private float _nextSpawnTime;

    public SpawnController() => _onNeedTargetToy = OnCustomerNeedTargetToy;

    public float NextSpawnTime => _nextSpawnTime;

    public override void Init()
    {
        base.Init();
        var mesh = NavMesh.For(World);
        foreach (var section in sections)
        {
            section.receptionUnit.CustomerNeedsTargetToy += _onNeedTargetToy;
            if (mesh.SamplePosition(section.customerSpawnPos.Position, out var hit))
                section.sampledSpawnPos = hit.Position;
        }
    }

    public override void StartGame()
    {
        base.StartGame();
        _nextSpawnTime = World.Time.Time + spawnInterval;
    }

    /// <summary>The first section whose reception has room and that has an open ride; none when there is no such section.</summary>
    public ParkSection? GetAvailableSection()
    {
        foreach (var section in sections)
        {
            if (!section.receptionUnit.IsAvailable)
                continue;
            foreach (var toy in section.sectionToys)
            {
                if (toy.IsAvailable)
                    return section;
            }
        }

        return null;
    }

    /// <summary>Whether a ride of the reception's section is open with room in its line; true for a reception of no section.</summary>
    public bool HasRideWithRoom(Reception reception)
    {
        var section = SectionOf(reception);
        if (section == null)
            return true;
        foreach (var toy in section.sectionToys)
        {
            if (toy.IsAvailable && toy.CustomerQueue.HasRoom)
                return true;
        }

        return false;
    }

    /// <summary>A pooled customer joins the section's reception line, starts its visit and appears at the spawn point.</summary>
    public Customer SpawnCustomer(ParkSection section)
    {
        var customer = GameController.Instance.PoolManager.GetNewCustomer();
        section.receptionUnit.CustomerQueue.Join(customer);
        customer.exitTransform = section.customerExitPos;
        customer.Initialize(GetRandomBehaviours());
        customer.NavAgent?.Warp(section.sampledSpawnPos);
        customer.ConfigureVisualsRandom();
        return customer;
    }

    /// <summary>
    /// A ride, then the carnival game and the toilets with a fifth's chance each (both draws always made). The list is
    /// the spawner's own and is refilled by the next call.
    /// </summary>
    public IReadOnlyList<Customer.CustomerActions> GetRandomBehaviours()
    {
        _behaviours.Clear();
        _behaviours.Add(Customer.CustomerActions.AmusementPark);
        var carnival = World.Random.Value < CarnivalChance;
        var toilet = World.Random.Value < ToiletChance;
        if (carnival)
            _behaviours.Add(Customer.CustomerActions.CarnivalGame);
        if (toilet)
            _behaviours.Add(Customer.CustomerActions.Toilet);
        return _behaviours;
    }

    /// <summary>
    /// Picks the kind of a group's first follower from the open rides of the reception's section; a guide's group
    /// prefers rides that are partly filled.
    /// </summary>
    public void OnCustomerNeedTargetToy(Reception reception, Customer customer, bool sendHalfFullToys)
    {
        var section = SectionOf(reception);
        if (section == null)
        {
            World.Log.Error($"SpawnController: the reception '{reception.Name}' belongs to no section.");
            return;
        }

        // Rides whose lines have room; the reception hands a new group over only while there is one.
        _candidates.Clear();
        foreach (var toy in section.sectionToys)
        {
            if (toy.IsAvailable && toy.CustomerQueue.HasRoom)
                _candidates.Add(toy);
        }

        if (_candidates.Count == 0)
        {
            foreach (var toy in section.sectionToys)
            {
                if (toy.IsAvailable)
                    _candidates.Add(toy);
            }
        }

        if (_candidates.Count == 0)
        {
            // Not reached in play: customers only come to sections with an open ride, and rides stay open.
            World.Log.Error($"SpawnController: the section of '{reception.Name}' has no open ride; '{customer.Name}' keeps its kind.");
            return;
        }

        if (sendHalfFullToys)
        {
            var partly = 0;
            foreach (var toy in _candidates)
            {
                if (IsPartlyFilled(toy))
                    partly++;
            }

            if (partly > 0)
            {
                for (var i = _candidates.Count - 1; i >= 0; i--)
                {
                    if (!IsPartlyFilled(_candidates[i]))
                        _candidates.RemoveAt(i);
                }
            }
        }

        _kinds.Clear();
        foreach (var toy in _candidates)
            _kinds.Add(toy.ToyClass);
        var kind = GetNextToyType(_kinds, section.lastToyType);
        customer.targetToyClass = kind;
        section.lastToyType = kind;
        foreach (var toy in _candidates)
        {
            if (toy.ToyClass == kind)
            {
                customer.BoundRide = toy;
                break;
            }
        }

        _candidates.Clear();
    }

    /// <summary>One of the entries other than <paramref name="lastType"/>, drawn uniformly per entry; the first entry when there is none.</summary>
    public ThemeParkToy GetNextToyType(IReadOnlyList<ThemeParkToy> availableTypes, ThemeParkToy lastType)
    {
        ArgumentNullException.ThrowIfNull(availableTypes);
        if (availableTypes.Count == 0)
            throw new ArgumentException("There is no ride kind to choose from.", nameof(availableTypes));
        var others = 0;
        for (var i = 0; i < availableTypes.Count; i++)
        {
            if (availableTypes[i] != lastType)
                others++;
        }

        if (others == 0)
            return availableTypes[0];
        var pick = World.Random.Range(0, others);
        for (var i = 0; i < availableTypes.Count; i++)
        {
            if (availableTypes[i] == lastType)
                continue;
            if (pick == 0)
                return availableTypes[i];
            pick--;
        }

        return availableTypes[0];
    }

    protected override void Update()
    {
        if (World.Time.Time < _nextSpawnTime)
            return;
        var section = GetAvailableSection();
        if (section == null)
            return;
        SpawnCustomer(section);
        _nextSpawnTime = World.Time.Time + spawnInterval;
    }

    private ParkSection? SectionOf(Reception reception)
    {
        foreach (var s in sections)
        {
            if (s.receptionUnit == reception)
                return s;
        }

        return null;
    }

    private static bool IsPartlyFilled(ICustomerRide ride) => ride.RemainingSeats > 0 && ride.SittingCustomerCount > 0;

    /// <summary>A park section as the spawner sees it: its reception, its rides, and where its customers come and go.</summary>
    public sealed class ParkSection
    {
        public Reception receptionUnit = null!;
        public ICustomerRide[] sectionToys = Array.Empty<ICustomerRide>();
        public Transform customerSpawnPos = null!;
        public Transform customerExitPos = null!;
        public Vector3 sampledSpawnPos;
        public ThemeParkToy lastToyType = ThemeParkToy.Kettle;
    }
}
