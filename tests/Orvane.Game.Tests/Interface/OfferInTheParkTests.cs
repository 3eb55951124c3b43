/*
 * Checks the offer's choice of place against a second, independent reading of the park's
 * colliders. FullPark loads a save with everything built, Forbidden gathers the pads and solid
 * objects once, and Touches tests a spot against that list. One test asks the offer about
 * hand-picked places, and another walks a grid of keeper positions and compares each chosen spot
 * with the list. The last one uses the tutorial's world to see that an open offer panel keeps the
 * keeper still after a camera tour ends.
 */
namespace Orvane.Tests.Interface;

/// <summary>Where the boost offer may stand in the real park: where the camera sees it and the keeper reaches it.</summary>
public sealed class OfferInTheParkTests
{
    /// <summary>The real park on a save with every unit bought at its top level, started by a touch.</summary>
    private sealed class FullPark : IDisposable
    {
        private readonly TutorialFixture.DataFolder _data = new();

        /// <summary>
        /// The save has to be on disk before the world is created on its folder, and the controller
        /// can be looked up once the scene is loaded. The touch starts the game and half a second
        /// of frames follows.
        /// </summary>
        public FullPark()
        {
            Orvane.Bench.FullParkSave.Write(_data.Path);
            T = new GameTestWorld(dataPath: _data.Path);
            T.World.LoadSceneNow(1);
            C = GameController.Instance;
            Offer = C.RewardedManager.rewardedConfigs[0].rewarded.sceneRewarded;
            T.Step();
            T.Press(new Vector2(540f, 300f));
            T.Step();
            T.Release(new Vector2(540f, 300f));
            T.Step(30);
        }

        public GameTestWorld T { get; }
        public GameController C { get; }
        public SceneRewarded Offer { get; }

        public void Dispose() => _data.Dispose();
    }

    // Colliders the offer's pad, 2.2 square at the spot, may not touch: other pads, buildings, their roofs and arches.
    private static List<Collider> Forbidden(World world, SceneRewarded offer)
    {
        var found = new List<Collider>();
        // An inactive object ends the walk for its whole subtree, and the offer's own colliders
        // are left out, since it would otherwise collide with itself.
        void Walk(Transform t)
        {
            if (!t.GameObject.ActiveInHierarchy || t.IsChildOf(offer.Transform))
                return;
            foreach (var c in t.GameObject.Components.OfType<Collider>())
            {
                // Triggers count if they belong to an interaction pad; other triggers do not block
                // a spot. Among solid colliders the ground is exempt because every spot lies on
                // it, and character controllers because they are not part of the buildings.
                var pad = c.IsTrigger && c.GetComponent<InteractionField>() != null;
                var solid = !c.IsTrigger && c.GameObject.Layer != ParkLayers.GroundLayer && c is not CharacterController;
                if (c.Enabled && (pad || solid))
                    found.Add(c);
            }

            foreach (var child in t.Children)
                Walk(child);
        }

        foreach (var root in world.RootObjects)
            Walk(root.Transform);
        return found;
    }

    // The offer's pad, 2.2 square, may not touch another pad; its disc, r 1.1, may not touch anything solid.
    private static string? Touches(Vector3 spot, List<Collider> forbidden)
    {
        const float half = BoostContent.OfferTriggerSize / 2f;
        const float disc = BoostContent.OfferRadius;
        foreach (var c in forbidden)
        {
            var b = c.Bounds;
            // Whatever ends at floor level or begins 3 units up or higher cannot get in the way. A
            // roof that starts at 2.5 still counts, one at 3 does not.
            if (b.Max.Y <= 0.05f || b.Min.Y >= 3f)
                continue;
            var dx = MathF.Abs(spot.X - b.Center.X);
            var dz = MathF.Abs(spot.Z - b.Center.Z);
            bool touches;
            // Three shapes, three tests seen from above. A pad is square against square: with
            // extents of 1.1 it touches when both dx and dz are under 2.2. A capsule or sphere is
            // circle against circle: radius 0.5 touches below 1.6 between centres. For anything
            // else the nearest point of its bounds is measured: extents 2 with dx 2.8 and dz 1
            // leave 0.8 and 0, and 0.64 is below 1.21, so it touches.
            if (c.IsTrigger)
                touches = dx < half + b.Extents.X && dz < half + b.Extents.Z;
            else if (c is CapsuleCollider or SphereCollider)
                touches = dx * dx + dz * dz < MathF.Pow(disc + (c is CapsuleCollider cap ? cap.Radius : ((SphereCollider)c).Radius), 2f);
            else
                touches = MathF.Pow(MathF.Max(0f, dx - b.Extents.X), 2f) + MathF.Pow(MathF.Max(0f, dz - b.Extents.Z), 2f) < disc * disc;
            // The path of the first hit is returned so that a failure names the object; null means
            // that nothing is touched.
            if (touches)
                return c.Transform.PathFromRoot();
        }

        return null;
    }

    [Fact]
    public void Spots_on_pads_bills_and_in_under_or_behind_buildings_are_refused_and_open_ground_is_taken()
    {
        using var park = new FullPark();
        var offer = park.Offer;
        var kettle = park.C.AreaController.AreaMap[Area.AreaType.ThemePark].units.OfType<BasicThemeParkUnit>().Single(u => u.Name == "Kettle");
        var grid = kettle.moneyCollectArea;
        // The bills have to lie on the grid before a spot on them can be refused, so the count is
        // asserted below; without it that case could fail for want of bills.
        for (var i = 0; i < 6; i++)
            grid.PlaceMoney(grid.Transform.Position);
        park.T.Step(60);
        Assert.True(grid.MoneyCount > 0);

        // The keeper's place is part of each case because the answer depends on it: the same spot
        // at z 30 is refused with him 0.7 away and accepted with him 3 away.
        var cases = new (string Place, Vector3 Spot, Vector3 Keeper, bool Clear)[]
        {
            ("under the garden gate's arch", new(0f, 0f, 79.2f), new(0f, 0f, 76f), false),
            ("inside the outfit shop", new(-11.5f, 0f, 4f), new(-8f, 0f, 4f), false),
            ("behind the toilet block", new(-10.3f, 0f, 75.3f), new(-10.3f, 0f, 77.5f), false),
            ("in a toilet cabin", new(-11.4f, 0f, 73.2f), new(-11.4f, 0f, 70f), false),
            ("behind the outfit shop", new(-11.5f, 0f, 6.4f), new(-8f, 0f, 7f), false),
            ("on the reception's pad", ParkReceptions.PadA, new(1.5f, 0f, 10f), false),
            ("on the Kettle's ride pad", kettle.interactionArea.Transform.Position, new(0f, 0f, 17f), false),
            ("on the Kettle's bills", grid.Transform.Position + new Vector3(0.6f, 0f, 1.1f), new(-5f, 0f, 14f), false),
            ("through the open gate, in section B", new(0f, 0f, 84f), new(0f, 0f, 81f), true),
            ("under the keeper", new(0f, 0f, 30f), new(0.5f, 0f, 30.5f), false),
            ("on the walk", new(0f, 0f, 30f), new(0f, 0f, 27f), true),
            ("on section B's walk", new(0f, 0f, 120f), new(0f, 0f, 117f), true),
            ("on the plaza east of the walk", new(5f, 0f, 1.5f), new(2f, 0f, 1f), true),
        };
        // Collects the places judged wrongly instead of stopping at the first, so one run shows
        // them all.
        var wrong = cases.Where(c => offer.IsClear(c.Spot, c.Keeper) != c.Clear).Select(c => c.Place).ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void From_anywhere_the_keeper_walks_the_offer_stands_clear_of_pads_and_buildings_between_its_pad_and_four_units()
    {
        using var park = new FullPark();
        var world = park.T.World;
        var mesh = NavMesh.For(world);
        var forbidden = Forbidden(world, park.Offer);
        var faults = new List<string>();
        // Positions from which no clear spot was found are not faults in themselves. They may make
        // up at most one in fifty of those tried, rounded down, and must all lie in one strip of
        // the park.
        var waiting = new List<Vector3>();
        var tried = 0;
        // 79 rows by 15 columns, 1185 points, of which those the keeper cannot stand on are
        // dropped below.
        for (var z = 0f; z <= 156f; z += 2f)
        {
            for (var x = -14f; x <= 14f; x += 2f)
            {
                var keeper = new Vector3(x, 0f, z);
                // Skips points more than 0.1 from the mesh, and points where a pad or building
                // would already touch an offer standing at the keeper's own position.
                if (!mesh.SamplePosition(keeper, out var hit) || Vector3.Distance(hit.Position, keeper) > 0.1f || Touches(keeper, forbidden) != null)
                    continue;
                tried++;
                var spot = park.Offer.PlacementSpot(keeper, out var clear);
                if (!clear)
                {
                    waiting.Add(keeper);
                    continue;
                }

                var d = General.GetTopDownDistance(spot, keeper);
                var touched = Touches(spot, forbidden);
                // The upper limit leaves 0.001 for float error on a reach of 4. The lower one
                // keeps the new pad from appearing under the keeper's feet.
                if (d > 4.001f || d < SceneRewarded.PadClearance || touched != null || !mesh.IsOnMesh(spot))
                    faults.Add($"keeper {keeper}: offer at {spot} ({d:0.0} away) touches {touched}");
            }
        }

        // Guards against an empty pass: with a missing mesh the loop would skip every point and
        // find no faults.
        Assert.True(tried > 500, $"only {tried} keeper positions tried");
        Assert.True(faults.Count == 0, $"{faults.Count} of {tried}: " + string.Join("; ", faults.Take(8)));

        // Only from the strip behind the toilet block, the deliverer's hut and the stalls, itself out of the camera's
        // sight, does the offer wait for the keeper to come out.
        Assert.True(waiting.Count <= tried / 50, $"{waiting.Count} of {tried} wait: {string.Join(", ", waiting)}");
        Assert.All(waiting, k => Assert.InRange(k.Z, 74f, 78.5f));
    }

    [Fact]
    public void A_camera_tour_that_ends_under_the_open_offer_panel_leaves_the_keeper_still_until_the_panel_closes()
    {
        using var data = new TutorialFixture.DataFolder();
        var f = new TutorialFixture(data.Path);
        var offer = f.C.RewardedManager.rewardedConfigs[0].rewarded.sceneRewarded;

        // The first touch sends the camera to the Kettle's pad; the offer shows and its panel opens during the tour.
        f.FirstTouch();
        Assert.True(f.C.FocusCamera.IsRunning);
        // The offer is called up directly, because its own clock would not bring it within the
        // tour.
        offer.AppearOnScene("Drive Car?", 10f, 250);
        // Input is held during the tour, so the keeper is set on the pad by hand, and six frames
        // let physics register him there.
        f.Keeper.Transform.Position = offer.Transform.Position;
        f.T.Step(6);
        f.T.Press(new Vector2(540f, 700f));
        f.T.Step();
        f.T.Release(new Vector2(540f, 700f));
        f.T.Step();
        Assert.True(offer.IsPanelOpen);
        Assert.True(f.T.StepUntil(() => !f.C.FocusCamera.IsRunning, 10f));
        // Two things hold the keeper still here, the tour and the panel. The extra frames give the
        // end of the tour time to release him, which it must not do while the panel is open.
        f.T.Step(10);
        Assert.False(f.Keeper.InputEnabled);

        // The click handler runs inside Invoke, so input must be back without another frame.
        offer.cancelButtons[0].OnClick.Invoke();
        Assert.True(f.Keeper.InputEnabled);
        Assert.DoesNotContain(f.T.Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
