/*
 * Passes Init and StartGame on to its units in array order, and on request picks one at random
 * from those available at that moment. The pick reserves nothing, so two calls running can return
 * the same unit.
 */
namespace Orvane;

/// <summary>A group of units of one kind.</summary>
public class Area : OrvaneObject
{
    public Unit[] units = Array.Empty<Unit>();
    public AreaType areaType = AreaType.General;

    /// <summary>
    /// Scratch list reused by each search and left empty afterwards, so it keeps no units between
    /// calls.
    /// </summary>
    private readonly List<Unit> _available = new();

    public AreaType Type => areaType;

    // Deliberately leaves the area's own Initialized flag false: only its units are initialised.
    public override void Init()
    {
        foreach (var unit in units)
            unit.Init();
    }

    public override void StartGame()
    {
        base.StartGame();
        foreach (var unit in units)
            unit.StartGame();
    }

    public bool FindRandomAvailableUnit(out Unit? unit)
    {
        _available.Clear();
        foreach (var u in units)
        {
            if (u.IsAvailable)
                _available.Add(u);
        }

        // With no candidates there is nothing to draw from, so callers get false and null.
        if (_available.Count == 0)
        {
            unit = null;
            return false;
        }

        unit = _available[World.Random.Range(0, _available.Count)];
        _available.Clear();
        return true;
    }

    public enum AreaType
    {
        Store = 1,
        Employee = 2,
        Reception = 3,
        Toilet = 4,
        General = 5,
        ThemePark = 6,
        Carnival = 7,
    }
}
