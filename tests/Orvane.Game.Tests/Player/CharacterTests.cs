/*
 * Checks how a figure is sent to a target, when its running and carrying flags change, and what
 * Init starts. MoveAndCheckDist remembers the target, passes a new one to the nav mesh agent and
 * answers whether the figure is within the threshold, measured top-down. The frame step then walks
 * the agent, compares positions and updates the running flag and the moved callback. The running
 * flag outlasts the movement by two frames, so several tests step once before moving the figure to
 * begin from a known state.
 */
namespace Orvane.Tests.Player;

public sealed class CharacterTests
{
    /// <summary>
    /// Names one path through MoveAndCheckDist per value; the arranging switch and the checking
    /// switch below both depend on it.
    /// </summary>
    public enum Branch
    {
        NoAgent,
        NewTargetInReach,
        NewTargetOutOfReach,
        NewTargetFromOffTheMesh,
        NoMeshAtAll,
        SameTargetAgainstTheAgentsDestination,
        SameTargetAfterTheDestinationMoved,
        /// <summary>
        /// The remembered target starts at zero, so a first request for zero counts as a repeat and
        /// sends the agent nowhere.
        /// </summary>
        FirstCallAtTheOrigin,
    }

    // Figure at (1, 0, 1); (4, 7, 5) is 5 away top-down, whatever its height.
    [Theory]
    [InlineData(Branch.NoAgent, 100f, false)]
    [InlineData(Branch.NewTargetInReach, 5f, true)]
    [InlineData(Branch.NewTargetOutOfReach, 4.99f, false)]
    [InlineData(Branch.NewTargetFromOffTheMesh, 0.5f, false)]
    [InlineData(Branch.NoMeshAtAll, 100f, false)]
    [InlineData(Branch.SameTargetAgainstTheAgentsDestination, 5f, true)]
    [InlineData(Branch.SameTargetAfterTheDestinationMoved, 1f, true)]
    [InlineData(Branch.FirstCallAtTheOrigin, 100f, true)]
    public void Move_and_check_dist_answers_and_touches_the_agent_by_branch(Branch branch, float threshold, bool expected)
    {
        using var f = new FigureFixture(ground: branch != Branch.NoMeshAtAll);
        // The ground ends at x = 10, so x = 30 lies well off the mesh.
        var start = branch == Branch.NewTargetFromOffTheMesh ? new Vector3(30, 0, 0) : new Vector3(1, 0, 1);
        var w = f.Figure<Walker>("Walker", start);
        // Held separately because one branch clears the figure's own reference.
        var agent = w.navMeshAgent!;
        var target = new Vector3(4, 7, 5);
        switch (branch)
        {
            case Branch.NoAgent:
                w.navMeshAgent = null;
                break;
            case Branch.SameTargetAgainstTheAgentsDestination:
                // The first call makes the target a known one. Stopping the agent afterwards
                // leaves a mark, since sending a new target clears IsStopped.
                w.MoveAndCheckDist(target, 0f);
                agent.IsStopped = true;
                break;
            case Branch.SameTargetAfterTheDestinationMoved:
                w.MoveAndCheckDist(target, 0f);
                // One unit from the figure, while the requested target is 5 away. A threshold of 1
                // answers true only if a repeated target is measured against the agent's
                // destination.
                agent.Destination = new Vector3(1, 0, 2);
                agent.IsStopped = true;
                break;
            case Branch.FirstCallAtTheOrigin:
                target = Vector3.Zero;
                agent.IsStopped = true;
                break;
        }

        Assert.Equal(expected, w.MoveAndCheckDist(target, threshold));
        // The target is remembered unchanged, height 7 included, even with no agent or no mesh.
        Assert.Equal(target, w.LastMoveTarget);

        switch (branch)
        {
            case Branch.NewTargetInReach or Branch.NewTargetOutOfReach:
                // The destination lands on the ground, so the height of 7 is gone here.
                Assert.Equal(new Vector3(4, 0, 5), agent.Destination);
                Assert.False(agent.IsStopped);
                Assert.True(agent.HasPath);
                break;
            case Branch.NewTargetFromOffTheMesh:
                // Put on the nearest mesh point first, then sent on its way.
                Assert.True(agent.IsOnNavMesh);
                Assert.True(w.Transform.Position.X <= 10f && w.Transform.Position.X > 9f);
                Assert.True(agent.HasPath);
                break;
            case Branch.NoMeshAtAll:
                Assert.False(agent.HasPath);
                // Without a mesh there is no nearest point to be put on, so the figure must not be
                // moved.
                Assert.Equal(start, w.Transform.Position);
                break;
            case Branch.SameTargetAgainstTheAgentsDestination or Branch.SameTargetAfterTheDestinationMoved or Branch.FirstCallAtTheOrigin:
                // Nothing was sent: whatever stopped the agent still holds.
                Assert.True(agent.IsStopped);
                if (branch == Branch.SameTargetAfterTheDestinationMoved)
                    Assert.Equal(new Vector3(1, 0, 2), agent.Destination);
                break;
        }
    }

    [Fact]
    public void A_figure_handed_a_moving_point_every_frame_walks_to_it_and_arrives()
    {
        using var f = new FigureFixture();
        var w = f.Figure<Walker>("Walker", new Vector3(-8, 0, -8));
        w.navMeshAgent!.Speed = 6f;
        var goal = new GameObject(f.World, "Goal").Transform;
        goal.Position = new Vector3(6, 0, 0);
        var arrived = false;
        for (var frame = 0; frame < 600 && !arrived; frame++)
        {
            // The goal sways between z = -4 and 4, so nearly every call carries a new target.
            // Being redirected each frame must not keep the agent from making progress.
            goal.Position = new Vector3(6, 0, 4f * MathF.Sin(frame * 0.01f));
            arrived = w.MoveAndCheckDist(goal.Position, 0.3f);
            f.T.Step();
        }

        Assert.True(arrived);
    }

    [Fact]
    public void The_running_flag_holds_for_two_frames_after_the_last_move_and_falls_in_the_third()
    {
        using var f = new FigureFixture();
        var w = f.Figure<Walker>("Walker", new Vector3(1, 0, 1));
        // Takes in the spawn position, so the warp below is the first movement seen.
        f.T.Step();
        Assert.False(FigureFixture.Running(w));

        // A warp counts as movement as much as walking does.
        w.Transform.Position += new Vector3(0.5f, 0, 0);
        var seen = new List<(bool Running, int Moved)>();
        for (var i = 0; i < 4; i++)
        {
            f.T.Step();
            seen.Add((FigureFixture.Running(w), w.MovedCalls));
        }

        // The frame of the warp and the two after it report running, and the fourth does not. The
        // moved count stays at 1 because the callback runs for real movement and not for the
        // frames the flag is held.
        Assert.Equal([(true, 1), (true, 1), (true, 1), (false, 1)], seen);
    }

    [Fact]
    public void Movement_below_the_threshold_does_not_count()
    {
        using var f = new FigureFixture();
        var w = f.Figure<Walker>("Walker", new Vector3(1, 0, 1));
        f.T.Step();
        // Floats near 1 are about 0.00000012 apart, so the position does change; it is the
        // threshold that ignores it, not rounding.
        w.Transform.Position += new Vector3(0.000009f, 0, 0);
        f.T.Step();
        Assert.False(FigureFixture.Running(w));
        Assert.Equal(0, w.MovedCalls);
    }

    [Fact]
    public void Carrying_follows_the_prop_count()
    {
        using var f = new FigureFixture();
        var w = f.Figure<Walker>("Walker", Vector3.Zero);
        w.PropHolder!.AddProp(f.Roll());
        // No frame is stepped in this test, so the flag must follow the holder's changes directly.
        Assert.True(FigureFixture.Carrying(w));
        w.PropHolder.AddProp(f.Roll());
        w.PropHolder.GetProp(out _);
        // Two props were added and one taken; the flag falls when the count reaches 0, not at the
        // first removal.
        Assert.True(FigureFixture.Carrying(w));
        w.PropHolder.GetProp(out _);
        Assert.False(FigureFixture.Carrying(w));
    }

    [Fact]
    public void With_the_default_animation_mode_off_nothing_is_written_and_moved_never_runs()
    {
        using var f = new FigureFixture();
        var w = f.Figure<Walker>("Walker", new Vector3(1, 0, 1));
        w.defaultAnimModeEnabled = false;
        var animator = w.CharacterAnimator!;
        // Set by hand with no props held. The loop below ends each round at zero props, so any
        // write from the figure would turn this to false.
        animator.SetBool(Constants.AnimatorVariables.IS_CARRYING, true);
        w.MoveAndCheckDist(new Vector3(8, 0, 8), 0.1f);
        for (var i = 0; i < 30; i++)
        {
            f.T.Step();
            w.PropHolder!.AddProp(f.Roll());
            w.PropHolder.GetProp(out _);
        }

        // Shows that the agent really walked, so the untouched running flag and moved count mean
        // something.
        Assert.NotEqual(new Vector3(1, 0, 1), w.Transform.Position);
        Assert.False(FigureFixture.Running(w));
        Assert.True(FigureFixture.Carrying(w));
        Assert.Equal(0, w.MovedCalls);
    }

    [Fact]
    public void Before_init_a_figure_keeps_no_bookkeeping()
    {
        using var f = new FigureFixture();
        var w = f.Figure<Walker>("Walker", new Vector3(1, 0, 1), init: false);
        f.T.Step();
        // A full unit on each axis is far past the movement threshold, so the missing Init is what
        // keeps the count at 0.
        w.Transform.Position += Vector3.One;
        f.T.Step();
        Assert.Equal(0, w.MovedCalls);
        Assert.False(FigureFixture.Running(w));
    }

    [Fact]
    public void Init_again_starts_the_window_afresh()
    {
        using var f = new FigureFixture();
        var w = f.Figure<Walker>("Walker", new Vector3(1, 0, 1));
        w.Transform.Position += Vector3.UnitX;
        f.T.Step();
        Assert.True(w.IsRunning);
        // Without a reset, the movement one frame ago would keep the figure running for two more
        // frames. The property answers at once, while the animator flag is read after the next
        // step.
        w.Init();
        Assert.False(w.IsRunning);
        f.T.Step();
        Assert.False(FigureFixture.Running(w));
    }
}
