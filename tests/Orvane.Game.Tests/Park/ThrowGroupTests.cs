/*
 * Checks the cleaning of a carnival stall by the keeper: progress while on the pad, the reset of
 * cups and balls afterwards, and what is saved. Tests get a dirty stall either straight from the
 * fixture or by queueing a customer and waiting for its game to begin and then end. They move the
 * keeper with OnPad and OffPad and step the world, as progress grows only with stepped time. A
 * stall counts as clean before its cups are back, so IsClean and HasBalls are checked apart.
 */
namespace Orvane.Tests.Park;

public sealed class ThrowGroupTests
{
    private const float Dt = CarnivalFixture.Dt;

    [Theory]
    [InlineData(0.25f, 0.125f)]
    [InlineData(1.0f, 0.5f)]
    [InlineData(1.5f, 0.75f)]
    public void The_keeper_on_the_pad_cleans_half_a_stall_per_second_and_keeps_the_progress_when_leaving(float seconds, float progress)
    {
        using var f = new CarnivalFixture(dirtyStalls: [0]);
        var stall = f.Stall(0);
        f.OnPad(stall);
        // One frame lets the pad notice the keeper. It may already add some progress, so the start
        // value is read after it and the checks compare differences.
        f.Step(Dt);
        Assert.True(stall.IsPlayerCleaning);
        Assert.True(f.Keeper.isSweeping);

        var start = stall.clearProcess;
        f.Step(seconds);
        Assert.Equal(progress, stall.clearProcess - start, 2);
        Assert.Equal(stall.clearProcess, stall.cleanStatusImage!.FillAmount, 4);

        f.OffPad();
        f.Step(0.5f);
        Assert.False(stall.IsPlayerCleaning);
        Assert.False(f.Keeper.isSweeping);
        Assert.Equal(progress, stall.clearProcess - start, 2);
        Assert.False(stall.IsClean);
        // Partial progress lives in memory alone: the stored value stays 0 until the stall is
        // fully clean.
        Assert.Equal(0f, f.SavedOnDisk(0));
    }

    [Fact]
    public void Stepping_back_on_the_pad_finishes_the_rest_then_the_cups_fly_home_a_fifth_of_a_second_apart()
    {
        using var f = new CarnivalFixture(stalls: 1);
        var stall = f.Stall(0);
        // Home positions are taken before the game, while nothing has been thrown or knocked over
        // yet.
        var home = new Vector3[stall.cups.Length];
        for (var i = 0; i < home.Length; i++)
            home[i] = stall.cups[i].Position;
        var ballHome = new Vector3[stall.balls.Length];
        for (var i = 0; i < ballHome.Length; i++)
            ballHome[i] = stall.balls[i].Position;
        var c = f.Queue();
        // Waiting for the start first is needed, because the flag is also false before the game
        // and the second wait would end at once.
        Assert.True(f.StepUntil(() => c.inCarnivalGame, 1f));
        Assert.True(f.StepUntil(() => !c.inCarnivalGame, 10f));
        f.Step(1f);

        f.OnPad(stall);
        f.Step(1f);
        f.OffPad();
        f.Step(0.25f);
        // One second at half a stall per second gives 0.5, and the range allows for the frames
        // around stepping on and off.
        Assert.InRange(stall.clearProcess, 0.48f, 0.52f);

        f.OnPad(stall);
        // The remaining half takes about 1 s. Starting over from zero would take 2 s and miss the
        // 1.2 s limit.
        Assert.True(f.StepUntil(() => stall.IsClean, 1.2f));
        Assert.Equal(1f, stall.clearProcess);
        Assert.Equal(1f, f.SavedOnDisk(0));
        Assert.False(f.Keeper.isSweeping);
        Assert.False(stall.cleaningArea.GameObject.ActiveSelf);
        Assert.All(stall.cups, cup => Assert.True(cup.IsKinematic));
        Assert.Equal(0, stall.FallenCupsCount);
        Assert.Equal(0, stall.ThrownBallCount);

        // Resetting: clean already, ready only when the last cup has landed.
        var ready = (stall.cups.Length - 1) * ThrowGroup.ReturnStagger + ThrowGroup.ReturnTime;
        // A tenth of a second early, the first cup has landed while the last is still in the air,
        // which shows that they leave in turn. The 0.15 s step below then ends 0.05 s past the
        // landing.
        f.Step(ready - 0.1f);
        Assert.True(stall.IsClean);
        Assert.False(stall.HasBalls);
        Assert.True(Vector3.Distance(home[0], stall.cups[0].Position) < 1e-3f);
        Assert.True(Vector3.Distance(home[^1], stall.cups[^1].Position) > 1e-3f);
        f.Step(0.15f);
        Assert.True(stall.HasBalls);
        for (var i = 0; i < home.Length; i++)
            Assert.True(Vector3.Distance(home[i], stall.cups[i].Position) < 1e-3f, $"cup {i} is home");
        for (var i = 0; i < ballHome.Length; i++)
            Assert.True(Vector3.Distance(ballHome[i], stall.balls[i].Position) < 1e-3f, $"ball {i} is home");
    }

    [Fact]
    public void Closing_the_game_mid_clean_keeps_the_stall_dirty_and_the_next_run_cleans_it_from_zero()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-stall-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new CarnivalFixture(stalls: 1, dataPath: data))
            {
                var c = first.Queue();
                Assert.True(first.StepUntil(() => c.inCarnivalGame, 1f));
                Assert.True(first.StepUntil(() => !c.inCarnivalGame, 10f));
                first.OnPad(first.Stall(0));
                first.Step(1.5f);
                Assert.InRange(first.Stall(0).clearProcess, 0.7f, 0.8f);
                // Forces the save to disk before closing, so the zero in the next run is not just
                // the result of an unwritten file.
                first.World.Prefs.Flush();
            }

            using var again = new CarnivalFixture(stalls: 1, dataPath: data);
            var stall = again.Stall(0);
            Assert.Equal(0f, stall.clearProcess);
            Assert.False(stall.IsClean);
            Assert.True(stall.cleaningArea.GameObject.ActiveSelf);
            Assert.All(stall.cups, cup => Assert.False(cup.IsKinematic));
            again.OnPad(stall);
            again.Step(1.5f);
            // From zero, 1.5 s reaches only 0.75. Had the first run's 0.75 been kept, the stall
            // would be clean by now.
            Assert.False(stall.IsClean);
            Assert.True(again.StepUntil(() => stall.IsClean, 1f));
        }
        finally
        {
            // The second fixture is disposed on leaving the try block, before this delete. A
            // failed delete is ignored so that it cannot hide the test's own result.
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The keeper enters the pad before there is anything to clean, so cleaning has to start from
    /// being inside, not from a new step onto the pad.
    /// </summary>
    [Fact]
    public void A_keeper_already_standing_on_the_pad_when_the_game_ends_starts_cleaning()
    {
        using var f = new CarnivalFixture(stalls: 1);
        var stall = f.Stall(0);
        f.OnPad(stall);
        var c = f.Queue();
        Assert.True(f.StepUntil(() => c.inCarnivalGame, 1f));
        Assert.True(f.StepUntil(() => !c.inCarnivalGame, 10f));
        Assert.True(f.StepUntil(() => stall.IsPlayerCleaning, 0.2f));
        Assert.True(f.Keeper.isSweeping);
        Assert.True(f.StepUntil(() => stall.IsClean, Constants.Numbers.PLAYER_CLEAN_DURATION + 0.1f));
    }

    /// <summary>
    /// An occupied stall reports clean yet has no balls to offer, so neither flag alone tells
    /// whether it is free. With its pad switched off, a keeper standing there starts nothing.
    /// </summary>
    [Fact]
    public void A_stall_in_use_counts_as_clean_and_has_no_pad()
    {
        using var f = new CarnivalFixture(stalls: 1);
        var stall = f.Stall(0);
        f.Occupy(stall);
        Assert.True(stall.IsClean);
        Assert.False(stall.HasBalls);
        Assert.False(stall.cleaningArea.GameObject.ActiveSelf);
        f.OnPad(stall);
        f.Step(0.5f);
        Assert.False(stall.IsGettingCleaned);
    }
}
