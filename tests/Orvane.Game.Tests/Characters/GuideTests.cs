/*
 * Steps guides through a small park to check how they gather a group at the reception, choose a
 * ride, lead the group there and return. Followers arrive in one of two ways: visitors are handed
 * over from the reception's line, or idle customers are attached with ReserveFollowPosition before
 * StartGame so that the guide is full at once. The reception's guides list ties the guides
 * together, because a guide's place in it decides where it stands, and a guide leaves the list
 * when it sets off.
 */
namespace Orvane.Tests.Characters;

public sealed class GuideTests
{
    private static float TopDown(Transform a, Vector3 b) => General.GetTopDownDistance(a.Position, b);

    /// <summary>
    /// Single makes a missing or duplicated part name fail the test here instead of returning the
    /// wrong part.
    /// </summary>
    private static Transform Part(Component owner, string name) => owner.Transform.GetAllDescendantTransforms(false).Single(t => t.Name == name);

    [Fact]
    public void A_guide_waits_for_a_full_group_leads_it_to_the_nearest_ride_of_its_kind_and_walks_back_to_wait_again()
    {
        // From the first guide spot (5, 8) the origins lie about 19.1 units away for KettleNear,
        // 34.5 for KettleFar and 14.3 for the Flower. The Flower is closest, but no visitor wants
        // it, so KettleNear must win.
        using var g = new GuideFixture(
            ("KettleNear", ThemeParkToy.Kettle, new Vector3(-8f, 0f, 22f)),
            ("KettleFar", ThemeParkToy.Kettle, new Vector3(-8f, 0f, 40f)),
            ("Flower", ThemeParkToy.Flower, new Vector3(8f, 0f, 22f)));
        var guide = g.Guide("Guide", new Vector3(10f, 0f, 12f));
        // The guide has to be listed before visitors come, since the reception hands customers to
        // listed guides.
        Assert.True(g.StepUntil(() => g.Reception.guides.Contains(guide), 5f));

        var first = g.Visitor(0);
        var second = g.Visitor(1);
        g.Seconds(6f);
        // Two of three: the guide stays on its spot, still listed, leading nobody.
        Assert.Equal([first, second], guide.customers);
        Assert.Contains(guide, g.Reception.guides);
        Assert.False(guide.IsLeading);
        Assert.True(TopDown(guide.Transform, g.Reception.GetGuidePos(guide)) <= Guide.SpotThreshold);

        var third = g.Visitor(2);
        Assert.True(g.StepUntil(() => guide.IsLeading, 5f));
        Assert.DoesNotContain(guide, g.Reception.guides);
        Assert.Same(g.Rides["KettleNear"], guide.CurrentTargetToy);
        // Three followers wanting the same kind give one entry, as each kind is listed once.
        Assert.Equal([ThemeParkToy.Kettle], guide.TargetToyTypes);

        var ride = g.Rides["KettleNear"];
        Assert.True(g.StepUntil(() => guide.customers.Count == 0, 20f));
        Assert.True(TopDown(guide.Transform, ride.GuideTargetPoint) <= Guide.RideThreshold + 0.1f);
        // The group makes for the ride's line.
        Assert.True(g.StepUntil(() => ride.CustomerQueue.Count + ride.SittingCustomerCount == 3, 15f));
        Assert.All(new[] { first, second, third }, c => Assert.IsType<CSWaitingToy>(c.stateMachine.CurrentState));

        // Back at the reception it joins the list from the spot beside it, then moves up to the first spot.
        Assert.True(g.StepUntil(() => g.Reception.guides.Contains(guide), 20f));
        // A listed guide at index i stands at x = 5 − i × GuideSpacing. One not yet listed uses
        // the place on the other side, as if i were −1, and moves to x = 5 once it is listed
        // first.
        Assert.True(TopDown(guide.Transform, GuideFixture.GuideWait + new Vector3(Reception.GuideSpacing, 0f, 0f)) <= Guide.SpotThreshold);
        Assert.False(guide.IsLeading);
        g.Seconds(2f);
        Assert.True(TopDown(guide.Transform, GuideFixture.GuideWait) <= Guide.SpotThreshold + 0.1f);
        Assert.DoesNotContain(g.F.T.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_waiting_guide_follows_its_spot_as_the_guide_ahead_of_it_leaves()
    {
        using var g = new GuideFixture(("Kettle", ThemeParkToy.Kettle, new Vector3(-8f, 0f, 22f)));
        // A capacity of one lets a single visitor fill this guide and send it off. It must be
        // listed before the other guide is made, because the order of joining decides who stands
        // in front.
        var ahead = g.Guide("GuideAhead", new Vector3(5f, 0f, 10f), capacity: 1);
        Assert.True(g.StepUntil(() => g.Reception.guides.Contains(ahead), 5f));
        var behind = g.Guide("GuideBehind", new Vector3(8f, 0f, 10f));
        Assert.True(g.StepUntil(() => g.Reception.guides.Count == 2, 5f));
        g.Seconds(2f);
        Assert.True(TopDown(behind.Transform, GuideFixture.GuideWait - new Vector3(Reception.GuideSpacing, 0f, 0f)) <= Guide.SpotThreshold);

        g.Visitor(0);
        Assert.True(g.StepUntil(() => ahead.IsLeading, 5f));
        Assert.Same(behind, g.Reception.guides[0]);
        g.Seconds(3f);
        Assert.True(TopDown(behind.Transform, GuideFixture.GuideWait) <= Guide.SpotThreshold + 0.1f);
        Assert.Empty(behind.customers);
    }

    /// <summary>
    /// Measured between origins, the spot is about 12.0 from the Flower, 19.2 from KettleWest and
    /// 26.0 from KettleNorth. From the Flower, KettleNorth is 14 away and KettleWest 16. A route
    /// planned wholly from the spot would therefore end at KettleWest, and only choosing again at
    /// each stop leads to KettleNorth.
    /// </summary>
    [Fact]
    public void A_group_of_two_kinds_is_led_ride_by_ride_each_time_to_the_nearest_ride_from_where_the_guide_stands()
    {
        // From the spot (7, 8) the Flower is nearest; from the Flower the far Kettle is nearer than the near one.
        using var g = new GuideFixture(
            ("KettleWest", ThemeParkToy.Kettle, new Vector3(-8f, 0f, 20f)),
            ("KettleNorth", ThemeParkToy.Kettle, new Vector3(8f, 0f, 34f)),
            ("Flower", ThemeParkToy.Flower, new Vector3(8f, 0f, 20f)));
        // Asking for the place of no guide gives the spot an unlisted guide walks to. It is left
        // unstarted so that the followers can be attached first.
        var guide = g.Guide("Guide", g.Reception.GetGuidePos(null!), start: false);
        var group = new List<Customer>();
        var served = new List<(ThemeParkToy Wanted, string Ride)>();
        foreach (var kind in new[] { ThemeParkToy.Kettle, ThemeParkToy.Flower, ThemeParkToy.Kettle })
        {
            var c = g.Idle(guide.Transform.Position);
            guide.ReserveFollowPosition(c, true);
            c.targetToyClass = kind;
            c.InThemeParkUnitRange += (ride, _) =>
            {
                // Only a ride of the kind the customer wants is logged, so a Kettle customer
                // brought within range of the Flower adds nothing.
                if (ride.ToyClass == c.targetToyClass)
                    served.Add((c.targetToyClass, ((BasicThemeParkUnit)ride).Name));
            };
            group.Add(c);
        }

        guide.StartGame();
        // Full from the start: it never joins the reception's list and sets off from its spot.
        Assert.True(g.StepUntil(() => guide.IsLeading, 5f));
        // The list keeps the followers' order without repeats, while the target goes by distance,
        // so the second entry can be served first.
        Assert.Equal([ThemeParkToy.Kettle, ThemeParkToy.Flower], guide.TargetToyTypes);
        Assert.Same(g.Rides["Flower"], guide.CurrentTargetToy);
        Assert.Empty(g.Reception.guides);

        Assert.True(g.StepUntil(() => guide.customers.Count == 2, 20f));
        Assert.Equal([ThemeParkToy.Kettle], guide.TargetToyTypes);
        Assert.Same(g.Rides["KettleNorth"], guide.CurrentTargetToy);
        Assert.True(g.StepUntil(() => guide.customers.Count == 0, 20f));
        Assert.Equal([(ThemeParkToy.Flower, "Flower"), (ThemeParkToy.Kettle, "KettleNorth"), (ThemeParkToy.Kettle, "KettleNorth")], served);

        Assert.True(g.StepUntil(() => g.Reception.guides.Contains(guide), 25f));
    }

    /// <summary>
    /// With the distances tied, the order of the followers decides. The Kettle is built first in
    /// both cases, so running both orders shows that the order of the rides does not matter.
    /// </summary>
    [Theory]
    [InlineData(ThemeParkToy.Kettle, ThemeParkToy.Flower)]
    [InlineData(ThemeParkToy.Flower, ThemeParkToy.Kettle)]
    public void At_equal_distance_the_kind_the_first_follower_wants_is_served_first(ThemeParkToy first, ThemeParkToy second)
    {
        // The guide stands on its spot (7, 8), ten units from either ride.
        using var g = new GuideFixture(
            ("Kettle", ThemeParkToy.Kettle, new Vector3(-3f, 0f, 8f)),
            ("Flower", ThemeParkToy.Flower, new Vector3(17f, 0f, 8f)));
        var guide = g.Guide("Guide", g.Reception.GetGuidePos(null!), capacity: 2, start: false);
        foreach (var kind in new[] { first, second })
        {
            var c = g.Idle(guide.Transform.Position);
            guide.ReserveFollowPosition(c, true);
            c.targetToyClass = kind;
        }

        guide.StartGame();
        Assert.True(g.StepUntil(() => guide.IsLeading, 2f));
        Assert.Equal([first, second], guide.TargetToyTypes);
        Assert.Equal(first, guide.CurrentTargetToy!.ToyClass);
    }

    [Fact]
    public void A_full_guide_whose_kind_has_no_open_ride_waits_beside_the_line_without_holding_up_the_guides_behind()
    {
        using var g = new GuideFixture(("Kettle", ThemeParkToy.Kettle, new Vector3(-8f, 0f, 22f)));
        var ride = g.Rides["Kettle"];
        // Set after the fixture has marked the ride as purchased, so the guide starts full with
        // nowhere to go.
        ride.state = UnitStateEnum.Locked;
        var stuck = g.Guide("Stuck", g.Reception.GetGuidePos(null!), capacity: 1, start: false);
        var c = g.Idle(stuck.Transform.Position);
        stuck.ReserveFollowPosition(c, true);
        c.targetToyClass = ThemeParkToy.Kettle;
        stuck.StartGame();
        var other = g.Guide("Other", new Vector3(9f, 0f, 12f), capacity: 1);

        g.Seconds(4f);
        Assert.Null(stuck.CurrentTargetToy);
        Assert.Equal([c], stuck.customers);
        // The stuck guide is full and never joins the list, so the free one holds the first place
        // and receives the next customer.
        Assert.Equal([other], g.Reception.guides);

        // The next customer still goes to the free guide.
        g.Visitor(0);
        Assert.True(g.StepUntil(() => other.customers.Count == 1, 5f));

        // Only the state field changes and nothing notifies the guide, so it has to keep looking
        // for an open ride while it waits.
        ride.state = UnitStateEnum.Purchased;
        Assert.True(g.StepUntil(() => stuck.CurrentTargetToy == ride, 2f));
        Assert.True(g.StepUntil(() => stuck.customers.Count == 0, 20f));
    }

    /// <summary>
    /// Set-up plays the initial feedback at the index of the level, so level 1 gives the counts 0,
    /// 1, 0. A level-up plays the entry at level − 1, so level 2 gives 0, 1.
    /// </summary>
    [Fact]
    public void Set_up_plays_the_levels_feedback_once_and_a_level_up_puts_the_last_set_up_back_before_showing_the_new_level()
    {
        using var g = new GuideFixture();
        Guide guide = null!;
        g.World.Build(() => guide = Prefabs.BuildGuide(g.World, "Guide", 3));
        guide.reception = g.Reception;
        var initial = guide.initialFeedbackPlayers;
        var levelUp = guide.levelUpFeedbackPlayers;
        var vest = Part(guide, "Vest").GameObject;
        var hat = Part(guide, "Hat").GameObject;

        guide.Initialize(1);
        Assert.True(guide.Initialized);
        Assert.Equal([0, 1, 0], initial.Select(p => p.PlayCount));
        Assert.True(vest.ActiveSelf);
        Assert.False(hat.ActiveSelf);

        // A second set-up does nothing.
        guide.Initialize(2);
        Assert.Equal([0, 1, 0], initial.Select(p => p.PlayCount));

        guide.LevelUp(2);
        Assert.Equal([0, 1], levelUp.Select(p => p.PlayCount));
        // The feedback from set-up must have stopped, or its effect would overlap with that of the
        // new level. The vest is on afterwards because level 2 shows both parts.
        Assert.False(initial[1].IsPlaying);
        Assert.True(vest.ActiveSelf);
        Assert.True(hat.ActiveSelf);
        Assert.True(Part(guide, "LevelBurst").GameObject.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // Past the last entry: still set up, nothing played.
        using var other = new GuideFixture();
        Guide late = null!;
        other.World.Build(() => late = Prefabs.BuildGuide(other.World, "Late", 3));
        late.Initialize(Prefabs.StaffLevels);
        Assert.True(late.Initialized);
        Assert.Equal(3, late.FollowPointCount);
        Assert.All(late.initialFeedbackPlayers, p => Assert.Equal(0, p.PlayCount));
        late.LevelUp(Prefabs.StaffLevels + 1);
        Assert.All(late.levelUpFeedbackPlayers, p => Assert.Equal(0, p.PlayCount));
    }
}
