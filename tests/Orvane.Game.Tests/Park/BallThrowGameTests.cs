/*
 * Checks the ball throwing game from the line to the exit: the customer at the head is given a
 * ready stall, pays, throws the balls and leaves the stall dirty until it is cleaned.
 * CarnivalFixture builds the game with its stalls and line, and the tests queue customers, step
 * the world and compare the stall's state with what SavedOnDisk reads back. A saved 0 stands for a
 * dirty stall, 1 for a cleaned one and -1 for one with nothing saved.
 */
namespace Orvane.Tests.Park;

public sealed class BallThrowGameTests
{
    [Fact]
    public void A_customer_at_the_head_takes_a_free_stall_throws_every_ball_and_leaves_it_dirty()
    {
        using var f = new CarnivalFixture(stalls: 1);
        var stall = f.Stall(0);
        var c = f.Queue();
        Assert.True(f.StepUntil(() => c.inCarnivalGame, 1f));

        Assert.False(c.inQueue);
        Assert.True(c.inCarnivalGame);
        Assert.True(stall.IsOccupied);
        Assert.Same(c, stall.CurrentCustomer);
        Assert.True(stall.IsClean);
        Assert.False(stall.HasBalls);
        // The stall is saved as dirty the moment the game starts, although IsClean is still true
        // in memory, so a park closed in mid-game comes back with a stall to clean.
        Assert.Equal(0f, f.SavedOnDisk(0));
        Assert.Equal(stall.standPoint.Position.X, c.Transform.Position.X, 3);
        Assert.Equal(stall.standPoint.Position.Z, c.Transform.Position.Z, 3);

        var thrown = new List<int>();
        for (var i = 0; i < 600 && c.inCarnivalGame; i++)
        {
            // Compares the count around each step, so two balls thrown in one frame would leave a
            // gap in the list and fail the check for 1, 2, 3.
            var before = stall.ThrownBallCount;
            f.Step(Dt);
            if (stall.ThrownBallCount != before)
                thrown.Add(stall.ThrownBallCount);
        }

        Assert.Equal([1, 2, 3], thrown);
        Assert.False(c.inCarnivalGame);
        Assert.False(stall.IsOccupied);
        Assert.False(stall.IsClean);
        Assert.False(stall.HasBalls);
        Assert.True(stall.cleaningArea.GameObject.ActiveSelf);
        Assert.True(c.NavAgent!.Enabled);

        // Three impacts knock three to six cups, always the last ones of the array first.
        Assert.InRange(stall.FallenCupsCount, 3, 6);
        // Standing cups are kinematic and fallen ones are not. With four down, the last four of
        // the array must be loose and all before them still fixed.
        for (var i = 0; i < stall.cups.Length; i++)
            Assert.Equal(i < stall.cups.Length - stall.FallenCupsCount, stall.cups[i].IsKinematic);

        // Every ball bounced back to the floor in front of the cups.
        f.Step(0.5f);
        foreach (var ball in stall.balls)
        {
            Assert.Same(stall.ballParent, ball.Parent);
            Assert.Equal(0f, ball.Position.Y, 3);
            // The lower bound is a bounce of 0.5 at 45 degrees, which measures about 0.354 along
            // Z; the upper is one of 1.5 straight back.
            var back = stall.ballHitPoint.Position.Z - ball.Position.Z;
            Assert.InRange(back, 0.5f * MathF.Cos(MathF.PI / 4f) - 1e-3f, 1.5f + 1e-3f);
        }
    }

    /// <summary>
    /// One bill per full ten of the price, with the rest dropped: 25 gives 2 and 9 gives none. The
    /// bills are registered as the game starts and counted as money within the next second.
    /// </summary>
    [Theory]
    [InlineData(30, 3)]
    [InlineData(25, 2)]
    [InlineData(10, 1)]
    [InlineData(9, 0)]
    [InlineData(0, 0)]
    public void A_game_drops_its_price_in_bills_as_it_starts(int price, int bills)
    {
        using var f = new CarnivalFixture(price: price);
        var c = f.Queue();
        Assert.True(f.StepUntil(() => c.inCarnivalGame, 1f));
        Assert.Equal(bills, f.Game.moneyCollectArea.CollectableMoneys.Count);
        f.Step(1f);
        Assert.Equal(bills, f.Game.moneyCollectArea.MoneyCount);
    }

    /// <summary>
    /// Stall 1 is taken, so the choice is between 0 and 2. Sixteen seeds are tried so that both
    /// turn up, which a rule of always taking the first ready stall would not manage.
    /// </summary>
    [Fact]
    public void The_front_customer_gets_one_of_the_ready_stalls_at_random_and_its_key_is_zero_at_once()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 16; seed++)
        {
            using var f = new CarnivalFixture(seed, stalls: 3);
            f.Occupy(f.Stall(1));
            var c = f.Queue();
            Assert.True(f.StepUntil(() => c.inCarnivalGame, 1f));
            // Also asks for inCarnivalGame because stall 1 is occupied too and must not be
            // mistaken for the choice.
            var chosen = Array.FindIndex(f.Game.throwGroups, s => s.CurrentCustomer != null && s.CurrentCustomer.inCarnivalGame);
            Assert.NotEqual(1, chosen);
            Assert.Equal(0f, f.SavedOnDisk(chosen));
            // With 1 ruled out, 2 minus the chosen index is the other ready stall, for which
            // nothing may have been saved.
            Assert.Equal(-1f, f.SavedOnDisk(2 - chosen));
            seen.Add(chosen);
        }

        Assert.Equal([0, 2], seen.Order());
    }

    /// <summary>
    /// Follows the customer's own state machine instead of placing it in the line. The same state
    /// covers both waiting and playing, and it changes to CSExiting only after the game.
    /// </summary>
    [Fact]
    public void A_visitor_with_the_carnival_on_its_list_joins_the_line_plays_and_heads_for_the_exit()
    {
        using var f = new CarnivalFixture(stalls: 2);
        var reception = new GameObject(f.World, "Reception").AddComponent<CustomerQueue>();
        reception.Transform.Position = new Vector3(0f, 0f, 60f);
        reception.Init();
        var exit = new GameObject(f.World, "Exit").Transform;
        exit.Position = new Vector3(0f, 0f, 52f);

        var c = f.C.PoolManager.GetNewCustomer();
        reception.Join(c);
        c.exitTransform = exit;
        c.Initialize([Customer.CustomerActions.CarnivalGame]);
        c.NavAgent!.Warp(new Vector3(0f, 0f, 60f));
        c.ConfigureVisualsRandom();
        reception.LeaveQueue();
        f.Step(Dt);
        Assert.IsType<CSGoingToCarnivalGame>(c.stateMachine.CurrentState);
        Assert.True(f.Game.customerQueue.Contains(c));

        Assert.True(f.StepUntil(() => c.inCarnivalGame, 10f));
        Assert.IsType<CSGoingToCarnivalGame>(c.stateMachine.CurrentState);
        Assert.True(f.StepUntil(() => c.stateMachine.CurrentState is CSExiting, 10f));
        Assert.DoesNotContain(f.Game.throwGroups, g => g.IsOccupied);
        Assert.True(f.StepUntil(() => !c.GameObject.ActiveSelf, 15f), "the visitor never left");
    }

    [Fact]
    public void With_no_ready_stall_the_customer_waits_at_the_head_and_the_line_still_takes_customers()
    {
        using var f = new CarnivalFixture(stalls: 2);
        f.Occupy(f.Stall(0));
        f.Occupy(f.Stall(1));
        var c = f.Queue();
        f.Step(0.5f);
        Assert.True(c.inQueue);
        Assert.False(c.inCarnivalGame);
        Assert.True(f.Game.IsAvailable);
        // The waiting customer plus these four make a line of five, which closes the game to
        // others.
        for (var i = 0; i < 4; i++)
            f.Queue(f.Game.customerQueue.PlaceOf(i + 1));
        Assert.False(f.Game.IsAvailable);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_game_is_open_only_when_bought_and_its_line_has_room(bool purchased, bool lineFull, bool open)
    {
        using var f = new CarnivalFixture(purchased: purchased);
        if (lineFull)
        {
            for (var i = 0; i < ParkCarnival.QueueLimit; i++)
                f.Game.customerQueue.Join(f.C.PoolManager.GetNewCustomer());
        }

        Assert.Equal(open, f.Game.IsAvailable);
        // The line is set up even when the game has not been bought.
        Assert.True(f.Game.customerQueue.Initialized);
    }

    [Fact]
    public void A_stall_saved_dirty_starts_with_its_cups_down_and_its_pad_open_and_is_not_given_out_until_cleaned()
    {
        using var f = new CarnivalFixture(stalls: 2, dirtyStalls: [0]);
        var dirty = f.Stall(0);
        Assert.Equal(0f, dirty.clearProcess);
        Assert.False(dirty.IsClean);
        Assert.False(dirty.HasBalls);
        Assert.True(dirty.cleaningArea.GameObject.ActiveSelf);
        Assert.Equal(dirty.cups.Length, dirty.FallenCupsCount);
        Assert.All(dirty.cups, cup => Assert.False(cup.IsKinematic));
        Assert.True(f.Stall(1).HasBalls);
        Assert.False(f.Stall(1).cleaningArea.GameObject.ActiveSelf);

        // With the clean stall taken, only the dirty one is left, so the customer has to keep
        // waiting at the head.
        f.Occupy(f.Stall(1));
        var c = f.Queue();
        f.Step(0.5f);
        Assert.True(c.inQueue);

        f.OnPad(dirty);
        Assert.True(f.StepUntil(() => dirty.IsClean, 3f));
        // The cleaning is saved as 1 before the waiting customer takes the stall, which turns it
        // back to 0.
        Assert.Equal(1f, f.SavedOnDisk(0));
        Assert.True(f.StepUntil(() => c.inCarnivalGame, 3f));
        Assert.Same(c, dirty.CurrentCustomer);
        Assert.Equal(0f, f.SavedOnDisk(0));
    }

    private const float Dt = CarnivalFixture.Dt;
}
