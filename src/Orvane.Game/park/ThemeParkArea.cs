using Orvane;

/// <summary>The area of the rides: groups them by kind and finds the nearest bought, active ride of a kind.</summary>
public sealed class ThemeParkArea : Area
{
    public readonly Dictionary<ThemeParkToy, List<BasicThemeParkUnit>> toys = new();

    public ThemeParkArea() => areaType = AreaType.ThemePark;

    public override void Init()
    {
        base.Init();
        foreach (var unit in units)
        {
            if (unit is not BasicThemeParkUnit ride)
                continue;
            if (!toys.TryGetValue(ride.ToyClass, out var list))
            {
                list = new List<BasicThemeParkUnit>();
                toys[ride.ToyClass] = list;
            }

            list.Add(ride);
        }
    }

    /// <summary>The available ride of <paramref name="toyType"/> nearest to <paramref name="pos"/> top-down; a tie goes to the later ride; none when no ride of the kind is available.</summary>
    public BasicThemeParkUnit? GetClosestToy(ThemeParkToy toyType, Vector3 pos)
    {
        if (!toys.TryGetValue(toyType, out var list))
            return null;
        BasicThemeParkUnit? best = null;
        var bestDistance = 0f;
        foreach (var ride in list)
        {
            if (!ride.IsAvailable)
                continue;
            var d = General.GetTopDownDistance(pos, ride.Transform.Position);
            if (best != null && bestDistance < d)
                continue;
            best = ride;
            bestDistance = d;
        }

        return best;
    }
}
