namespace Orvane;

/// <summary>The keeper's upgrade records sold at the kiosk, in display order.</summary>
public static class Upgrades
{
    public static readonly int[] CapacityCosts = { 150, 600, 1800, 4000, 8000 };
    public static readonly int[] SpeedCosts = { 300, 1000, 2500, 5000, 8000 };

    /// <summary>Fresh records (levels 0) for one scene.</summary>
    public static List<IncrementalConfig> Create() => new()
    {
        new IncrementalConfig { Name = Constants.Incrementals.CAPACITY, CostList = new List<int>(CapacityCosts), Icon = Prefabs.CapacityIcon },
        new IncrementalConfig { Name = Constants.Incrementals.SPEED, CostList = new List<int>(SpeedCosts), Icon = Prefabs.SpeedIcon },
    };
}
