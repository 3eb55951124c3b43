namespace Orvane;

/// <summary>The keeper's upgrades by name: loads their levels at wake-up and performs purchases.</summary>
public sealed class IncrementalManager : OrvaneObject
{
    /// <summary>The upgrade records, in display order.</summary>
    public List<IncrementalConfig> IncrementalConfigs = new();

    public readonly OrderedDictionary<string, IncrementalConfig> IncrementalConfigsDict = new(StringComparer.Ordinal);

    /// <summary>Raised with (name, cost) after a purchase has been paid, saved and flushed.</summary>
    public event Action<string, int>? OnIncrementalPurchased;

    /// <summary>The records by name, in the order of <see cref="IncrementalConfigs"/>.</summary>
    public IReadOnlyDictionary<string, IncrementalConfig> Incrementals => IncrementalConfigsDict;

    public override void Init()
    {
        base.Init();
        var prefs = World.Prefs;
        foreach (var config in IncrementalConfigs)
        {
            config.Load(prefs);
            // Names key the saved levels: a second record of one name would share the first one's level.
            if (!IncrementalConfigsDict.TryAdd(config.Name, config))
                World.Log.Error($"IncrementalManager: a second upgrade record named '{config.Name}' is ignored.");
        }
    }

    /// <summary>Buys the next level of the named upgrade for <paramref name="cost"/>: spend, level up, save and flush, then announce.</summary>
    public void IncrementalPurchased(string name, int cost)
    {
        if (!IncrementalConfigsDict.TryGetValue(name, out var config))
        {
            World.Log.Error($"IncrementalManager: no upgrade named '{name}'; nothing was bought.");
            return;
        }

        // Balance handlers run inside the spend, while the record still shows its old level.
        if (!BalanceController.SpendCurrency(Currency.Dollar, cost))
            return;
        config.Level++;
        Save();
        OnIncrementalPurchased?.Invoke(name, cost);
    }

    /// <summary>Writes every record's level and flushes saved preferences.</summary>
    public void Save()
    {
        var prefs = World.Prefs;
        foreach (var config in IncrementalConfigsDict.Values)
            config.Save(prefs);
        prefs.Flush();
    }
}
