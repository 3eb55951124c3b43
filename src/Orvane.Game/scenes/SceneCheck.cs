/*
 * Checks a built scene for wiring mistakes and describes each one in a line of text. Run walks the
 * whole object tree once, gathers the components, and passes them to the Check methods, which all
 * append to one shared list; Report writes that list to the world's log as errors. The single
 * GameController is the way in to the areas, the unlock steps and the keeper, so without exactly
 * one the run ends early. A missing reference is reported where it is first checked, and later
 * checks that depend on it are skipped.
 */
namespace Orvane;

/// <summary>
/// Lints the game scene at load: the controller's references, unique scene paths for everything that keys saved
/// values, units and their pads, unlock steps against the units' levels, and the areas the game looks up.
/// </summary>
public static class SceneCheck
{
    /// <summary>The area kinds that customers, guides and the keeper's guide line look up.</summary>
    public static readonly Area.AreaType[] RequiredAreas = { Area.AreaType.ThemePark, Area.AreaType.Toilet, Area.AreaType.Carnival };

    /// <summary>
    /// Only logs: a scene with problems is not stopped from loading by this method.
    /// </summary>
    public static void Report(World world)
    {
        foreach (var problem in Run(world))
            world.Log.Error("Scene check: " + problem);
    }

    /// <summary>
    /// Returns the problems in the order the checks run; an empty list means none were found.
    /// </summary>
    public static List<string> Run(World world)
    {
        var problems = new List<string>();
        var all = new List<Component>();
        foreach (var root in world.RootObjects)
            Collect(root, all);

        var controllers = all.OfType<GameController>().ToList();
        // The later checks read their references from the controller. With none there is nothing
        // to read, and with several it is unclear which one counts, so this is the only problem
        // returned.
        if (controllers.Count != 1)
        {
            problems.Add($"expected one GameController, found {controllers.Count}");
            return problems;
        }

        var c = controllers[0];
        CheckController(c, problems);
        CheckPaths(all, problems);
        var units = all.OfType<Unit>().ToList();
        foreach (var unit in units)
            CheckUnit(unit, problems);
        CheckRideLines(units.OfType<BasicThemeParkUnit>().ToList(), problems);
        // A missing AreaController or UnlockController was already reported by CheckController, so
        // it is skipped here without a second message.
        if (c.AreaController != null)
            CheckAreas(c.AreaController, units, problems);
        if (c.UnlockController != null)
            CheckSteps(c.UnlockController, problems);
        foreach (var grid in all.OfType<MoneyCollectArea>())
            CheckGrid(grid, c.Player, problems);
        return problems;
    }

    /// <summary>
    /// Goes depth first, an object's own components before its children's. It does not test whether
    /// an object is active, so pads that start switched off are gathered too.
    /// </summary>
    private static void Collect(GameObject go, List<Component> into)
    {
        into.AddRange(go.Components);
        foreach (var child in go.Transform.Children)
            Collect(child.GameObject, into);
    }

    private static void CheckController(GameController c, List<string> problems)
    {
        void Need(object? reference, string field)
        {
            if (reference == null)
                problems.Add($"GameController '{c.Transform.PathFromRoot()}' has no {field}");
        }

        Need(c.mainCamera, nameof(c.mainCamera));
        Need(c.focusCamera, nameof(c.focusCamera));
        Need(c.starterUI, nameof(c.starterUI));
        Need(c.AreaController, nameof(c.AreaController));
        Need(c.CustomerSpawner, nameof(c.CustomerSpawner));
        Need(c.IncrementalManager, nameof(c.IncrementalManager));
        Need(c.InputController, nameof(c.InputController));
        Need(c.Player, nameof(c.Player));
        Need(c.PoolManager, nameof(c.PoolManager));
        Need(c.RewardedManager, nameof(c.RewardedManager));
        Need(c.UnlockController, nameof(c.UnlockController));
        Need(c.UIController, nameof(c.UIController));
    }

    private static void CheckPaths(List<Component> all, List<string> problems)
    {
        // Keeps the first component met on each path, compared case-sensitively. Three objects
        // sharing a path give two problems, both naming the first one's type.
        var seen = new Dictionary<string, Component>(StringComparer.Ordinal);
        foreach (var comp in all)
        {
            if (comp is not (Unit or PaymentField or IKeysSavedState))
                continue;
            var path = comp.Transform.PathFromRoot();
            if (seen.TryGetValue(path, out var other))
            {
                // Two components on one object share its path legitimately only if they key different suffixes.
                if (other.GameObject != comp.GameObject)
                    problems.Add($"'{path}' keys saved values for two objects ({other.GetType().Name} and {comp.GetType().Name})");
            }
            else
            {
                seen[path] = comp;
            }
        }
    }

    private static void CheckUnit(Unit unit, List<string> problems)
    {
        var path = unit.Transform.PathFromRoot();
        if (unit.lockedObjects == null)
            problems.Add($"unit '{path}' has no lockedObjects");
        if (unit.unlockedObjects == null)
            problems.Add($"unit '{path}' has no unlockedObjects");
        CheckPad(unit, unit.PaymentField, "PaymentField", problems);
        if (unit is UpgradableUnit up)
        {
            // Entry i is the pad for level i + 1, so a unit with two entries can reach level 2.
            // CheckRide and CheckSteps count levels the same way.
            for (var i = 0; i < up.paymentFields.Length; i++)
                CheckPad(unit, up.paymentFields[i], $"paymentFields[{i}]", problems);
        }

        if (unit is BasicThemeParkUnit ride)
            CheckRide(ride, problems);
        // The second branch matches only when the staff member is a Guide, so other kinds of staff
        // need no reception.
        if (unit is StaffUnit { staff: null })
            problems.Add($"staff room '{path}' has no staff");
        else if (unit is StaffUnit { staff: Guide { reception: null } guide })
            problems.Add($"guide '{guide.Transform.PathFromRoot()}' of '{path}' serves no reception");
    }

    // A ride relies on its scene data: every level it can reach has cars, its first level has seats, and its cars sit
    // deep enough that the appear animation never switches on a level not yet bought.
    private static void CheckRide(BasicThemeParkUnit ride, List<string> problems)
    {
        var path = ride.Transform.PathFromRoot();
        void Need(object? reference, string field)
        {
            if (reference == null)
                problems.Add($"ride '{path}' has no {field}");
        }

        Need(ride.customerQueue, nameof(ride.customerQueue));
        Need(ride.moneyCollectArea, nameof(ride.moneyCollectArea));
        Need(ride.interactionArea, nameof(ride.interactionArea));
        Need(ride.toyPlayer, nameof(ride.toyPlayer));
        Need(ride.leavePosition, nameof(ride.leavePosition));
        if (ride.toyPlayer != null && ride.toyPlayer.TotalDuration <= 0f)
            problems.Add($"ride '{path}': its ride feedback takes no time");
        // The checks below would only repeat this one finding as missing cars and seats, so the
        // method stops here.
        if (ride.levelObjects.Count == 0)
        {
            // The look builds the levels, so a ride without any was given no look.
            problems.Add($"ride '{path}' has no look");
            return;
        }

        // Levels count from 0, so n level pads need n + 1 entries. Two pads with two entries are
        // reported as cars for 2 levels with level 2 in reach.
        if (ride.levelObjects.Count < ride.paymentFields.Length + 1)
            problems.Add($"ride '{path}' has cars for {ride.levelObjects.Count} levels but can reach level {ride.paymentFields.Length}");
        for (var l = 0; l < ride.levelObjects.Count; l++)
        {
            var cars = ride.levelObjects[l].cars;
            if (cars.Count == 0)
                problems.Add($"ride '{path}': level {l} adds no car");
            foreach (var car in cars)
            {
                if (car.carItself == null)
                {
                    problems.Add($"ride '{path}': a car of level {l} has no object");
                    continue;
                }

                var t = car.carItself.Transform;
                // A car at unlockedObjects/Look/Car passes. One directly under unlockedObjects,
                // one outside it and one without a parent are all reported. Without
                // unlockedObjects there is nothing to measure from, and CheckUnit has already said
                // so.
                if (ride.unlockedObjects != null && (t.Parent == null || t.Parent == ride.unlockedObjects.Transform || !t.IsChildOf(ride.unlockedObjects.Transform)))
                    problems.Add($"ride '{path}': car '{t.PathFromRoot()}' must sit at least two below the unlocked objects");
            }
        }

        // Adds up the seats of all level 0 cars, so a car without seats passes as long as another
        // car of that level has one.
        var firstSeats = 0;
        if (ride.levelObjects.Count > 0)
        {
            foreach (var car in ride.levelObjects[0].cars)
                firstSeats += car.seats.Length;
        }

        if (firstSeats == 0)
            problems.Add($"ride '{path}' has no seat at level 0");
    }

    // Every place a ride's line may fill stays on the ride's forecourt, off the walk and the hedge, and clear of the
    // places of every other line.
    private static void CheckRideLines(List<BasicThemeParkUnit> rides, List<string> problems)
    {
        // Collects the places of all rides first, because the crossing test below compares each
        // line with those of the other rides.
        var places = new List<(BasicThemeParkUnit Ride, Vector3 Place)>();
        foreach (var ride in rides)
        {
            var line = ride.customerQueue;
            if (line == null)
                continue;
            var path = ride.Transform.PathFromRoot();
            if (line.QueueLimit < 1)
                problems.Add($"ride '{path}' lets nobody into its line (QueueLimit {line.QueueLimit})");
            var head = line.Transform.Position;
            // The line grows against its forward direction: place 0 is at the head itself, and
            // place i stands i times CustomerDist behind it.
            var back = -line.Transform.Forward;
            var onPlot = ParkLayout.TryForecourt(ride.Transform.Position, out var min, out var max);
            for (var i = 0; i < line.QueueLimit; i++)
            {
                var place = head + back * (i * CustomerQueue.CustomerDist);
                places.Add((ride, place));
                // Once onPlot is false the forecourt test is skipped, but the loop goes on adding
                // places for the crossing test. That holds for a ride without a forecourt and,
                // after the first bad place, limits each ride to one such message.
                if (!onPlot || ParkLayout.PlaceFits(place, min, max))
                    continue;
                problems.Add(FormattableString.Invariant($"ride '{path}': place {i} of its line at ({place.X:0.##}, {place.Z:0.##}) leaves its forecourt"));
                onPlot = false;
            }
        }

        // Places are stored ride by ride and j runs ahead of i, so a pair of rides always comes up
        // in the same order and one entry is enough to report it once.
        var reported = new HashSet<(BasicThemeParkUnit, BasicThemeParkUnit)>();
        for (var i = 0; i < places.Count; i++)
        {
            for (var j = i + 1; j < places.Count; j++)
            {
                var (a, p) = places[i];
                var (b, q) = places[j];
                // Add must stay last in the condition: it records the pair, so it may run only
                // once the two places are known to be too close. The small tolerance lets places
                // exactly CustomerDist apart pass despite float rounding.
                if (a == b || General.GetTopDownDistance(p, q) >= CustomerQueue.CustomerDist - 1e-4f || !reported.Add((a, b)))
                    continue;
                problems.Add($"ride '{a.Transform.PathFromRoot()}': its line crosses the line of '{b.Transform.PathFromRoot()}'");
            }
        }
    }

    // Stacks taller than the keeper hide it as it walks in to collect, and taller than the ride they stand before pierce it.
    private static void CheckGrid(MoneyCollectArea grid, PlayerController? keeper, List<string> problems)
    {
        var path = grid.Transform.PathFromRoot();
        // With a capacity below one there is no full stack to measure, so the height checks are
        // left out.
        if (grid.stackCapacity < 1)
        {
            problems.Add($"money grid '{path}' lets a stack hold {grid.stackCapacity} bills");
            return;
        }

        var top = grid.FullStackTop;
        var controller = keeper?.GetComponent<CharacterController>();
        if (controller != null)
        {
            // Top of the keeper's capsule in world height: standing at 0 with its centre at 0.9
            // and a height of 1.8, it is 1.8. A stack of exactly that height is reported too.
            // Without a keeper or a CharacterController this comparison is skipped.
            var keeperTop = keeper!.Transform.Position.Y + controller.Center.Y + controller.Height / 2f;
            if (top >= keeperTop)
                problems.Add(FormattableString.Invariant($"money grid '{path}': a full stack of {grid.stackCapacity} stands {top:0.00} high, not below the keeper's {keeperTop:0.00}"));
        }

        var unit = grid.GetComponentInParent<Unit>();
        // Skipped when the grid belongs to no unit, or when the unit draws no shapes and DrawnTop
        // returns null.
        if (unit?.unlockedObjects != null && DrawnTop(unit.unlockedObjects) is { } unitTop && top >= unitTop)
            problems.Add(FormattableString.Invariant($"money grid '{path}': a full stack of {grid.stackCapacity} stands {top:0.00} high, not below its unit's {unitTop:0.00}"));
    }

    /// <summary>The highest point of the shapes drawn under <paramref name="root"/>, hidden ones included; none without shapes.</summary>
    private static float? DrawnTop(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        // The true asks for inactive objects as well, since the unlocked look can be switched off
        // while the scene is checked.
        root.GetComponentsInChildren(renderers, true);
        float? top = null;
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorldMatrix;
            if (r.Mesh != null)
            {
                foreach (var v in r.Mesh.Vertices)
                    top = MathF.Max(top ?? float.MinValue, Vector3.Transform(v, m).Y);
                continue;
            }

            // A renderer without a mesh is measured as a unit cube around its origin. The three
            // bits of corner choose the signs, so 5 (binary 101) gives (0.5, −0.5, 0.5). All eight
            // are transformed, as rotation can bring any of them to the top.
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                top = MathF.Max(top ?? float.MinValue, Vector3.Transform(local, m).Y);
            }
        }

        return top;
    }

    // The camera's focus point assumes a pad sits directly under its unit, unscaled.
    private static void CheckPad(Unit unit, PaymentField? pad, string field, List<string> problems)
    {
        var path = unit.Transform.PathFromRoot();
        if (pad == null)
        {
            problems.Add($"unit '{path}' has no {field}");
            return;
        }

        // Scale is looked at only for a direct child, so a pad yields at most one of these two
        // problems. The field text tells the unit's own pad from its level pads.
        if (pad.Transform.Parent != unit.Transform)
            problems.Add($"unit '{path}': {field} '{pad.Transform.PathFromRoot()}' is not a direct child of the unit");
        else if (pad.Transform.LocalScale != Vector3.One)
            problems.Add($"unit '{path}': {field} '{pad.Transform.PathFromRoot()}' is scaled");
    }

    private static void CheckAreas(AreaController areas, List<Unit> units, List<string> problems)
    {
        // Add returns false for a value already in the set, which is how repeated kinds and units
        // are found. Both sets are then used to find what is missing: required kinds without an
        // area, and units that no area lists.
        var kinds = new HashSet<Area.AreaType>();
        var inArea = new HashSet<Unit>();
        foreach (var area in areas.areas)
        {
            if (area == null)
            {
                problems.Add("AreaController lists a missing area");
                continue;
            }

            if (!kinds.Add(area.Type))
                problems.Add($"two areas of kind {area.Type} ('{area.Transform.PathFromRoot()}')");
            foreach (var unit in area.units)
            {
                if (unit == null)
                    problems.Add($"area '{area.Transform.PathFromRoot()}' lists a missing unit");
                else if (!inArea.Add(unit))
                    problems.Add($"unit '{unit.Transform.PathFromRoot()}' is in two areas");
            }
        }

        foreach (var kind in RequiredAreas)
        {
            if (!kinds.Contains(kind))
                problems.Add($"no area of kind {kind}");
        }

        foreach (var unit in units)
        {
            if (!inArea.Contains(unit))
                problems.Add($"unit '{unit.Transform.PathFromRoot()}' is in no area, so it is never initialised");
        }
    }

    private static void CheckSteps(UnlockController unlock, List<string> problems)
    {
        // Bought units and the next level due carry over from step to step, while the levelled set
        // starts afresh in each step.
        var bought = new HashSet<Unit>();
        var nextLevel = new Dictionary<Unit, int>();
        for (var s = 0; s < unlock.unlockSteps.Count; s++)
        {
            var step = unlock.unlockSteps[s];
            var levelled = new HashSet<Unit>();
            foreach (var p in step.configs)
            {
                if (p.unit == null)
                {
                    problems.Add($"step {s} has a purchase without a unit");
                    continue;
                }

                var path = p.unit.Transform.PathFromRoot();
                // A standard purchase buys the unit itself. It only has to be the first such
                // purchase of that unit in the whole list, and none of the level rules below apply
                // to it.
                if (p.unlockType == PurchaseType.Standard)
                {
                    if (!bought.Add(p.unit))
                        problems.Add($"step {s} buys '{path}' a second time");
                    continue;
                }

                if (p.unit is not UpgradableUnit up)
                {
                    problems.Add($"step {s} asks '{path}' for level {p.level}, but it cannot level");
                    continue;
                }

                if (p.level < 1 || p.level > up.paymentFields.Length)
                    problems.Add($"step {s} asks '{path}' for level {p.level}, but it has {up.paymentFields.Length} level pads");
                // Purchases are read in list order, so a level listed ahead of its unit's purchase
                // is reported even within one step. A unit that is already purchased in the scene
                // needs no buying step.
                if (!bought.Contains(p.unit) && p.unit.state != UnitStateEnum.Purchased)
                    problems.Add($"step {s} asks '{path}' for level {p.level} before the unit is bought");
                // Levels 1 and 2 of one unit in the same step are in the right order and pass the
                // sequence test below, so they need this test of their own.
                if (!levelled.Add(p.unit))
                    problems.Add($"step {s} holds two levels of '{path}'");

                // A level step counts only at exactly its level, so levels must be asked for one by one.
                var expected = nextLevel.TryGetValue(p.unit, out var n) ? n : p.unit.level + 1;
                if (p.level != expected)
                    problems.Add($"step {s} asks '{path}' for level {p.level} where level {expected} comes next");
                // Continues from the level asked for, not the one expected, so a single gap is
                // reported once. For a unit at level 0, steps asking for 1, 3 and 4 give one
                // problem, at 3 where 2 comes next.
                nextLevel[p.unit] = p.level + 1;
            }

            // Only the last step may be empty; an empty one anywhere before it is reported.
            if (step.configs.Count == 0 && s != unlock.unlockSteps.Count - 1)
                problems.Add($"step {s} is empty before the end");
        }
    }
}
