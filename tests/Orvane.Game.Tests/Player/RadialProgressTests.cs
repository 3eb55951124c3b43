/*
 * Checks the progress ring's two ways of filling, the eased ratio and the timed loading bar, and
 * how hiding, resetting and deactivating interrupt them. The fixture instantiates the ring prefab
 * in a test world, counts its completion events and steps one frame. Tests then call the ring
 * directly and read fill and visibility between steps, so the exact frame of a change matters.
 */
namespace Orvane.Tests.Player;

public sealed class RadialProgressTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly RadialProgress Ring;
        public int Completions;

        public Fixture()
        {
            Ring = T.World.Instantiate(Prefabs.ProgressRing).GetComponent<RadialProgress>()!;
            // The counter is attached before any test acts, so completions raised inside a call
            // are counted too.
            Ring.ProgressComplete += () => Completions++;
            T.Step();
        }

        public float Fill => Ring.radialImage!.FillAmount;
        public bool Shown => Ring.radialImageCanvas!.Enabled;

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_fill_closes_a_quarter_of_the_gap_each_frame_from_the_frame_after_the_call()
    {
        using var f = new Fixture();
        f.Ring.SetRatio(0.5f, true);
        // The second call replaces the target and must not start a second easing, which would
        // close the gap twice a frame.
        f.Ring.SetRatio(1f, true);
        Assert.Equal(0f, f.Fill);
        var expected = 0f;
        for (var i = 0; i < 4; i++)
        {
            f.T.Step();
            // Toward 1 this runs 0.25, 0.4375, 0.5781, 0.6836, never quite arriving.
            expected += (1f - expected) * 0.25f;
            Assert.Equal(expected, f.Fill, 5);
        }

        // A direct set moves fill and target together; the easing then holds still.
        f.Ring.SetRatio(0.2f, false);
        f.T.Step(3);
        Assert.Equal(0.2f, f.Fill, 5);
        Assert.True(f.Ring.IsEasing);
    }

    [Theory]
    [InlineData(0.5f, 30, 31)]
    [InlineData(0.1f, 6, 7)]
    public void A_loading_bar_fills_over_its_duration_and_completes_once(float duration, int framesBefore, int framesToFull)
    {
        using var f = new Fixture();
        f.Ring.StartRoutine(f.Ring.AnimateLoadingBar(duration));
        Assert.True(f.Ring.loading);
        Assert.True(f.Shown);
        Assert.Equal(0f, f.Fill);

        f.T.Step(framesBefore / 2);
        // Halfway through 0.5 s this is 15 × (1/60) / 0.5 = 0.5.
        Assert.Equal(framesBefore / 2 * GameTestWorld.Frame / duration, f.Fill, 3);
        // Steps the remainder, 31 - 15 = 16 frames; the bar needs one frame beyond its 30 frames
        // of duration.
        f.T.Step(framesToFull - framesBefore / 2);
        Assert.Equal(1f, f.Fill);
        Assert.Equal(1, f.Completions);
        Assert.False(f.Shown);
        Assert.False(f.Ring.loading);
        f.T.Step(30);
        Assert.Equal(1, f.Completions);
    }

    [Fact]
    public void A_loading_bar_of_no_duration_completes_inside_the_start()
    {
        using var f = new Fixture();
        f.Ring.StartRoutine(f.Ring.AnimateLoadingBar(0f));
        // No frame has been stepped, so the whole routine ran inside StartRoutine.
        Assert.Equal(1, f.Completions);
        Assert.False(f.Shown);
        Assert.False(f.Ring.loading);
    }

    [Fact]
    public void Reset_stops_the_bar_and_the_easing_without_completion_and_easing_can_start_again()
    {
        using var f = new Fixture();
        f.Ring.SetRatio(1f, true);
        f.Ring.StartRoutine(f.Ring.AnimateLoadingBar(0.5f));
        f.T.Step(5);
        f.Ring.Reset();
        // Sixty frames go well past the bar's normal end at frame 31, so a routine that survived
        // the reset would show itself.
        f.T.Step(60);
        Assert.Equal(0, f.Completions);
        Assert.Equal(0f, f.Fill);
        Assert.False(f.Shown);
        Assert.False(f.Ring.loading);
        Assert.True(f.Ring.reseted);

        f.Ring.SetRatio(1f, true);
        f.T.Step();
        // A quarter after one frame means the easing started afresh from 0 toward 1.
        Assert.Equal(0.25f, f.Fill, 5);
    }

    [Fact]
    public void Hiding_shrinks_then_switches_off_and_stops_the_easing_and_a_show_undoes_it_at_once()
    {
        using var f = new Fixture();
        f.Ring.SetCanvasEnabled(true);
        f.Ring.SetRatio(1f, true);
        f.Ring.SetCanvasEnabled(false);
        // Six frames land inside the shrink, which is over within 16.
        f.T.Step(6);
        Assert.True(f.Shown);

        // A show in the middle of the shrink abandons it; the easing keeps going.
        f.Ring.SetCanvasEnabled(true);
        Assert.Equal(Vector3.One, f.Ring.Transform.LocalScale);
        // Waiting longer than a whole shrink proves the abandoned one can't switch the ring off
        // later.
        f.T.Step(30);
        Assert.True(f.Shown);
        Assert.Equal(Vector3.One, f.Ring.Transform.LocalScale);
        Assert.True(f.Ring.IsEasing);

        f.Ring.SetCanvasEnabled(false);
        f.T.Step(16);
        Assert.False(f.Shown);
        Assert.False(f.Ring.IsEasing);
        Assert.Equal(Vector3.Zero, f.Ring.Transform.LocalScale);
        // The target of 1 was never reached, so a fill that holds still shows that the easing has
        // stopped.
        var fill = f.Fill;
        f.T.Step(5);
        Assert.Equal(fill, f.Fill);
    }

    [Fact]
    public void A_deactivated_ring_starts_its_easing_again_on_the_next_animated_ratio()
    {
        using var f = new Fixture();
        f.Ring.SetRatio(1f, true);
        f.Ring.GameObject.SetActive(false);
        f.Ring.GameObject.SetActive(true);
        Assert.False(f.Ring.IsEasing);
        // No frame has passed since the first call, so the fill is still 0 and one step of the new
        // easing gives 0.25.
        f.Ring.SetRatio(1f, true);
        f.T.Step();
        Assert.Equal(0.25f, f.Fill, 5);
    }
}
