/*
 * Checks the hired cleaner in a running carnival: choosing a dirty stall, walking there, sweeping
 * it and going home. CarnivalFixture sets up the park, places the cleaner and dirties chosen
 * stalls; tests then advance it by fixed frames of Dt, or until a condition holds within a time
 * limit. Several tests add the keeper or a customer, because they share stalls with the cleaner
 * and change its speed, its turn or its target. The final test measures memory allocated per frame
 * through the Frames helper.
 */
using Orvane.Tests.Park;

namespace Orvane.Tests.Characters;

public sealed class CleanerTests
{
    private static readonly Vector3 Home = ParkCleaner.Home;

    [Fact]
    public void With_no_dirty_stall_the_cleaner_stays_home_searching_every_frame()
    {
        using var f = new CarnivalFixture(cleanerAt: Home + new Vector3(0f, 0f, -2f));
        var cleaner = f.Cleaner!;
        f.Step(2f);
        Assert.Null(cleaner.Target);
        Assert.True(General.GetTopDownDistance(cleaner.Transform.Position, cleaner.StartPos) <= Cleaner.ArriveDistance);

        // A stall in use counts as clean.
        f.Occupy(f.Stall(2));
        f.Step(0.5f);
        Assert.Null(cleaner.Target);
    }

    [Fact]
    public void The_cleaner_walks_to_a_dirty_stall_sweeps_it_clean_at_its_own_rate_and_walks_home()
    {
        using var f = new CarnivalFixture(cleanerAt: Home, dirtyStalls: [1]);
        var cleaner = f.Cleaner!;
        var stall = f.Stall(1);
        f.Step(Dt);
        Assert.Same(stall, cleaner.Target);
        Assert.True(f.StepUntil(() => stall.IsEmployeeCleaning, 10f));
        Assert.True(General.GetTopDownDistance(cleaner.Transform.Position, stall.CleanPos) <= Cleaner.ArriveDistance);
        Assert.True(cleaner.isSweeping);

        var start = stall.clearProcess;
        f.Step(1.5f);
        // Progress is a share of the whole job, so 1.5 seconds add 1.5 divided by the cleaner's
        // duration. The difference is compared because sweeping had already begun when the start
        // was read.
        Assert.Equal(1.5f / Prefabs.CleanerCleaningDuration, stall.clearProcess - start, 2);
        Assert.True(f.StepUntil(() => stall.IsClean, 2f));
        // The finished state must have reached the save as well as the stall in memory.
        Assert.Equal(1f, f.SavedOnDisk(1));
        f.Step(Dt);
        Assert.False(cleaner.isSweeping);
        Assert.Null(cleaner.Target);
        Assert.True(f.StepUntil(() => General.GetTopDownDistance(cleaner.Transform.Position, Home) <= Cleaner.ArriveDistance, 10f));
    }

    /// <summary>
    /// From 6.4 the distances are 1.4 to stall 0 and 1.6 to stall 1, so 0 wins; from 6.6 it is the
    /// other way round. At 6.5 both are 1.5 away and the later stall is taken.
    /// </summary>
    [Theory]
    [InlineData(6.5f, 1)]
    [InlineData(6.4f, 0)]
    [InlineData(6.6f, 1)]
    public void The_nearest_dirty_stall_is_chosen_and_at_equal_distance_the_later_one(float x, int chosen)
    {
        // Stalls 0 and 1 stand at x 5 and 8: x 6.5 is as far from both.
        using var f = new CarnivalFixture(cleanerAt: new Vector3(x, 0f, 66f), dirtyStalls: [0, 1]);
        f.Step(Dt);
        Assert.Same(f.Stall(chosen), f.Cleaner!.Target);
    }

    [Fact]
    public void While_a_cleaner_cleans_stall_0_the_keeper_on_stall_2_waits_its_turn()
    {
        using var f = new CarnivalFixture(cleanerAt: new Vector3(5f, 0f, 66f), dirtyStalls: [0, 2]);
        var first = f.Stall(0);
        var second = f.Stall(2);
        Assert.True(f.StepUntil(() => first.IsEmployeeCleaning, 10f));
        f.OnPad(second);
        f.Step(0.5f);
        // The keeper already counts as cleaning and shows the sweeping state, yet progress stays
        // at zero while the other stall is being cleaned.
        Assert.True(second.IsPlayerCleaning);
        Assert.True(f.Keeper.isSweeping);
        Assert.Equal(0f, second.clearProcess);

        // The 600 frame limit keeps a stall that never gets clean from hanging the test. The frame
        // that finishes the first stall ends the loop, so the second is checked once more below.
        for (var i = 0; i < 600 && !first.IsClean; i++)
        {
            f.Step(Dt);
            if (!first.IsClean)
                Assert.Equal(0f, second.clearProcess);
        }

        Assert.True(first.IsClean);
        Assert.Equal(0f, second.clearProcess);
        f.Step(Dt);
        // Waiting saves up no progress: the first frame after the turn comes adds a single frame's
        // share at the keeper's rate.
        Assert.Equal(Dt / Constants.Numbers.PLAYER_CLEAN_DURATION, second.clearProcess, 4);
    }

    [Fact]
    public void A_cleaner_joining_the_keeper_cleans_at_the_keepers_rate_until_the_keeper_leaves()
    {
        using var f = new CarnivalFixture(cleanerAt: new Vector3(5f, 0f, 66f), dirtyStalls: [0]);
        var stall = f.Stall(0);
        Assert.True(f.StepUntil(() => stall.IsEmployeeCleaning, 10f));
        f.OnPad(stall);
        // One frame passes before each reading, so the keeper's arrival or departure has taken
        // effect and the half second measured has a single rate.
        f.Step(Dt);
        var a = stall.clearProcess;
        f.Step(0.5f);
        Assert.Equal(0.5f / Constants.Numbers.PLAYER_CLEAN_DURATION, stall.clearProcess - a, 2);
        f.OffPad();
        f.Step(Dt);
        var b = stall.clearProcess;
        f.Step(0.5f);
        Assert.Equal(0.5f / Prefabs.CleanerCleaningDuration, stall.clearProcess - b, 2);
    }

    [Fact]
    public void A_cleaner_arriving_at_a_stall_cleaned_or_taken_meanwhile_turns_home_and_leaves_the_stall_alone()
    {
        // The cleaner starts far from the stall, which leaves time for the keeper and a customer
        // to act before it arrives.
        using var f = new CarnivalFixture(cleanerAt: new Vector3(24f, 0f, 52f), stalls: 2, dirtyStalls: [0]);
        var cleaner = f.Cleaner!;
        var stall = f.Stall(0);
        f.Step(Dt);
        Assert.Same(stall, cleaner.Target);

        // The keeper cleans it and a customer takes it while the cleaner is still on its way.
        f.OnPad(stall);
        Assert.True(f.StepUntil(() => stall.HasBalls, 4f));
        f.OffPad();
        // With stall 1 taken and only two stalls built, the queued customer has to go to stall 0.
        f.Occupy(f.Stall(1));
        var c = f.Queue();
        Assert.True(f.StepUntil(() => c.inCarnivalGame, 2f));
        // The cleaner does not drop its target on the way, so the change is noticed only on
        // arrival.
        Assert.Same(stall, cleaner.Target);

        // Stays at -1 unless the cleaner sweeps; otherwise it holds the last such frame, which a
        // failed assertion then shows.
        var sweptAt = -1;
        for (var i = 0; i < 600 && cleaner.Target != null; i++)
        {
            f.Step(Dt);
            if (cleaner.isSweeping)
                sweptAt = i;
        }

        Assert.Null(cleaner.Target);
        Assert.Equal(-1, sweptAt);
        Assert.False(stall.IsGettingCleaned);
        Assert.True(stall.IsOccupied);
        Assert.Equal(0f, stall.clearProcess);

        // The customer's game runs to its end as if no cleaner had come.
        Assert.True(f.StepUntil(() => !c.inCarnivalGame, 10f));
        Assert.False(stall.IsClean);
    }

    [Fact]
    public void A_cleaner_searching_walking_and_sweeping_allocates_nothing_per_frame()
    {
        using var f = new CarnivalFixture(cleanerAt: new Vector3(24f, 0f, 52f), dirtyStalls: [0]);
        var cleaner = f.Cleaner!;
        var stall = f.Stall(0);

        // Let the runtime settle its compiled code on the way, then count frames of walking and of sweeping.
        f.Step(1f);
        var walking = Frames(f, 60);
        Assert.True(f.StepUntil(() => stall.IsEmployeeCleaning, 15f));
        f.Step(0.2f);
        var sweeping = Frames(f, 60);
        Assert.True(cleaner.isSweeping);
        // The stall is still dirty after the count, so the sweeping sample was not cut short by
        // the job being finished.
        Assert.False(stall.IsClean);

        // The runtime's own one-off work (code tiering under a loaded test run) may land in a single frame;
        // anything the frames themselves allocate would show in every frame.
        Assert.True(walking.Count(b => b != 0) <= 1, string.Join(",", walking));
        Assert.True(sweeping.Count(b => b != 0) <= 1, string.Join(",", sweeping));
    }

    private static long[] Frames(CarnivalFixture f, int count)
    {
        // The array is created before the first reading, so its own memory is not counted. The
        // counter covers the current thread only, so each entry is what one Step allocated on it.
        var bytes = new long[count];
        for (var k = 0; k < count; k++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(Dt);
            bytes[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return bytes;
    }

    private const float Dt = CarnivalFixture.Dt;
}
