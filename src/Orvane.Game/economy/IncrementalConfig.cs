namespace Orvane;

/// <summary>One keeper upgrade: a name, a price per level, and the level reached (saved under "Incremental_" + name).</summary>
public sealed class IncrementalConfig
{
    public const string PrefKeyPrefix = "Incremental_";

    public string Name = string.Empty;

    /// <summary>The picture the upgrade panel shows beside the name.</summary>
    public Sprite? Icon;

    /// <summary><c>CostList[k]</c> buys level k + 1.</summary>
    public List<int> CostList = new();

    /// <summary>Run time only: the level reached, 0 and up; a saved level above <see cref="MaxLevel"/> is kept.</summary>
    public int Level;

    public int MaxLevel => CostList.Count;

    public bool IsComplete => Level >= MaxLevel;

    public string PrefKey => PrefKeyPrefix + Name;

    public void Load() => Load(CurrentPrefs());

    // A level above the top one stays (the upgrade counts as complete); one below 0 does not.
    public void Load(Preferences prefs) => Level = prefs.GetInt(PrefKey, 0, 0, int.MaxValue);

    /// <summary>Writes the level; no flush.</summary>
    public void Save() => Save(CurrentPrefs());

    public void Save(Preferences prefs) => prefs.SetInt(PrefKey, Level);

    private static Preferences CurrentPrefs() => World.Running.Prefs;
}
