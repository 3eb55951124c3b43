namespace Orvane;

/// <summary>Owner of every area: passes the two phases on and finds the area of a kind.</summary>
public class AreaController : OrvaneObject
{
    public Area[] areas = Array.Empty<Area>();

    private readonly Dictionary<Area.AreaType, Area> _areaMap = new();

    public IReadOnlyDictionary<Area.AreaType, Area> AreaMap => _areaMap;

    public override void Init()
    {
        base.Init();
        foreach (var area in areas)
        {
            area.Init();
            _areaMap[area.Type] = area;
        }
    }

    public override void StartGame()
    {
        base.StartGame();
        foreach (var area in areas)
            area.StartGame();
    }
}
