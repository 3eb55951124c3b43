/*
 * Pins down the animator's behaviour: parameters, state entry, playback time, cross-fades, layer
 * weights, clip events and allocations. Most tests build an AnimatorFixture, step its world and
 * compare exact values. One timing rule runs through them: a state started by Play or CrossFade
 * spends the next step at its starting time, and only later steps move it forward. That is why
 * many tests take a short step first, whose length does not count.
 */
namespace Orvane.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    [Fact]
    public void Parameters_start_at_their_defaults_and_enumerate_in_order_with_their_types()
    {
        var f = new AnimatorFixture();
        var a = f.Animator;
        Assert.Equal(
            new[] { ("IsRunning", AnimatorParameterType.Bool), ("IsCarrying", AnimatorParameterType.Bool), ("Variant", AnimatorParameterType.Float), ("Level", AnimatorParameterType.Int), ("Sweeping", AnimatorParameterType.Bool) },
            a.Parameters.Select(p => (p.Name, p.Type)));
        Assert.False(a.GetBool("IsRunning"));
        Assert.True(a.GetBool("IsCarrying"));
        Assert.Equal(0.5f, a.GetFloat("Variant"));
        Assert.Equal(3, a.GetInteger("Level"));

        a.SetBool("IsRunning", true);
        a.SetFloat("Variant", 1f);
        a.SetInteger("Level", int.MaxValue);
        Assert.True(a.GetBool("IsRunning"));
        Assert.Equal(1f, a.GetFloat("Variant"));
        Assert.Equal(int.MaxValue, a.GetInteger("Level"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_and_change_nothing()
    {
        var f = new AnimatorFixture();
        f.Animator.SetBool("IsJumping", true);
        // Level is an int, so setting it as a float is a type mismatch and its default of 3 must
        // survive.
        f.Animator.SetFloat("Level", 9f);
        Assert.False(f.Animator.GetBool("IsJumping"));
        Assert.Equal(3, f.Animator.GetInteger("Level"));
        // The two setters and the GetBool of an unknown name each warn once; the valid GetInteger
        // adds nothing.
        Assert.Equal(3, f.Warnings.Count());
        Assert.Contains(f.Warnings, w => w.Contains("IsJumping"));
    }

    [Fact]
    public void Each_layer_starts_in_its_first_state_or_its_named_default_and_enters_it_once()
    {
        var f = new AnimatorFixture(c => c.AddLayer("Extra").AddState("A", 1f, true).AddBehaviour(new Recorder()));
        f.Controller.BaseLayer.SetDefaultState("Walk");
        // Assigning the controller again restarts its layers, which is how the changed default
        // takes effect.
        f.Animator.Controller = f.Controller;
        Assert.Equal("Walk", f.Animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("Sweep", f.Animator.GetCurrentStateInfo(1).Name);
        Assert.Equal("A", f.Animator.GetCurrentStateInfo(2).Name);
        f.Step(0.1f, 3);
        // Idle was current after the fixture's own assignment, but no frame ran before Walk
        // replaced it. Entries are reported during a step, so Idle never appears, and three steps
        // still give one entry.
        Assert.Equal(new[] { ("Walk", 0f, 0) }, f.Entries.Entered);
    }

    [Fact]
    public void Play_starts_a_state_at_a_normalised_time_that_counts_from_the_next_frame()
    {
        var f = new AnimatorFixture();
        f.Step(0.1f);
        f.Animator.Play("Idle", 0, 0.25f);
        var info = f.Animator.GetCurrentStateInfo(0);
        Assert.Equal(("Idle", 0.25f, 2f, true), (info.Name, info.NormalizedTime, info.Length, info.Loop));

        // The first step after Play leaves the time at 0.25. The second adds 0.5 s of a 2 s clip,
        // which is 0.25, and gives 0.5.
        f.Step(0.5f);
        Assert.Equal(0.25f, f.Animator.GetCurrentStateInfo(0).NormalizedTime);
        f.Step(0.5f);
        Assert.Equal(0.5f, f.Animator.GetCurrentStateInfo(0).NormalizedTime);
        // Three more steps add 0.75 and reach 1.25. NormalizedTime keeps counting whole loops,
        // while ClipFraction holds only the part inside the current loop, 0.25.
        f.Step(0.5f, 3);
        var looped = f.Animator.GetCurrentStateInfo(0);
        Assert.Equal(1.25f, looped.NormalizedTime);
        Assert.Equal(0.25f, looped.ClipFraction);
        Assert.Equal(("Idle", 0.25f, 0), f.Entries.Entered[^1]);
    }

    [Fact]
    public void Entering_a_state_calls_its_behaviours_once_per_entry()
    {
        var f = new AnimatorFixture();
        f.Step(0.1f);
        f.Animator.Play("Walk");
        // Replaces Walk before any frame has run, so Walk's entry is never reported.
        f.Animator.Play("Throw");
        f.Step(0.1f, 2);
        // Playing the current state again restarts it and counts as a new entry.
        f.Animator.Play("Throw");
        f.Step(0.1f);
        // Unlike Play, a cross-fade to the state that is already current adds no entry.
        f.Animator.CrossFade("Throw", 0.2f);
        f.Step(0.1f);
        f.Animator.CrossFade("Walk", 0.2f);
        f.Step(0.1f, 3);
        Assert.Equal(new[] { "Idle", "Throw", "Throw", "Walk" }, f.Entries.Entered.Select(e => e.State));
    }

    [Fact]
    public void A_cross_fade_moves_the_weight_over_its_normalised_duration_of_the_old_state()
    {
        var f = new AnimatorFixture();
        f.Step(0.1f);
        // The duration is a fraction of the old state's length: 0.25 of Idle's 2 s makes a fade of
        // 0.5 s.
        f.Animator.CrossFade("SittingIdle", 0.25f);
        Assert.Equal("SittingIdle", f.Animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("Idle", f.Animator.GetPreviousStateInfo(0).Name);
        Assert.True(f.Animator.IsInTransition(0));

        // This first step only starts the fade, so the weight is still 0.
        f.Step(0.125f);
        Assert.Equal(0f, f.Animator.GetTransitionWeight(0));
        var weights = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            f.Step(0.125f);
            weights.Add(f.Animator.GetTransitionWeight(0));
        }

        // Each step is 0.125 s of a 0.5 s fade, so the weight grows by 0.25. These fractions are
        // exact in binary, which allows comparing floats without a tolerance.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, weights);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(string.Empty, f.Animator.GetPreviousStateInfo(0).Name);
        // The new state's clock runs during the fade: four steps of 0.125 s are half of its 1 s
        // clip.
        Assert.Equal(0.5f, f.Animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Play_cuts_a_running_cross_fade()
    {
        var f = new AnimatorFixture();
        f.Step(0.1f);
        f.Animator.CrossFade("Walk", 0.5f);
        f.Step(0.1f, 2);
        f.Animator.Play("Throw");
        Assert.False(f.Animator.IsInTransition(0));
        // With no fade running, the current state has the full weight of 1.
        Assert.Equal(1f, f.Animator.GetTransitionWeight(0));
    }

    [Fact]
    public void Layer_weights_keep_the_base_layer_full_and_clamp_the_others()
    {
        var f = new AnimatorFixture();
        Assert.Equal(1f, f.Animator.GetLayerWeight(0));
        Assert.Equal(0.25f, f.Animator.GetLayerWeight(1));
        f.Animator.SetLayerWeight(1, 1f);
        // The base layer ignores this and stays at 1.
        f.Animator.SetLayerWeight(0, 0f);
        Assert.Equal((1f, 1f), (f.Animator.GetLayerWeight(0), f.Animator.GetLayerWeight(1)));
        f.Animator.SetLayerWeight(1, 3f);
        Assert.Equal(1f, f.Animator.GetLayerWeight(1));
        f.Animator.SetLayerWeight(1, -1f);
        Assert.Equal(0f, f.Animator.GetLayerWeight(1));
        f.Animator.SetLayerWeight(5, 1f);
        // Only layer 5, which does not exist, warns. Clamped values and the attempt on the base
        // layer are silent.
        Assert.Single(f.Warnings);
    }

    [Fact]
    public void Unknown_states_warn_and_leave_the_layer_as_it_was()
    {
        var f = new AnimatorFixture();
        f.Animator.Play("Dance");
        // Layer 1 holds only Sweep, so the lookup fails there too and gives the second warning.
        f.Animator.CrossFade("Dance", 0.2f, 1);
        Assert.Equal("Idle", f.Animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(2, f.Warnings.Count());
        Assert.True(f.Animator.HasState("Sweep", 1));
        // Without a layer argument the search covers the base layer only, and Sweep lives in layer
        // 1.
        Assert.False(f.Animator.HasState("Sweep"));
    }

    [Fact]
    public void Clip_lengths_are_found_by_clip_name_and_a_missing_clip_is_an_error()
    {
        var f = new AnimatorFixture();
        // The clip name is what counts: ArmStretch belongs to the state SpecialIdle_0.
        Assert.Equal(3f, f.Animator.GetClipLength("ArmStretch"));
        Assert.Equal(1f, f.Animator.GetClipLength("Throw"));
        Assert.Throws<ArgumentException>(() => f.Animator.GetClipLength("NeckStretch"));
    }

    /// <summary>
    /// The event sits at 0.5 s of a 1 s clip. The rows reach it in small steps, land on it exactly,
    /// pass it slightly, and jump far beyond the clip's end; each must give one call.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4, 1)]
    [InlineData(0.5f, 1, 1)]
    [InlineData(0.6f, 1, 1)]
    [InlineData(5f, 1, 1)]
    public void A_clip_event_fires_once_per_play_of_a_clip_that_does_not_loop(float dt, int frames, int expected)
    {
        var f = new AnimatorFixture();
        f.Step(0.1f);
        f.Animator.Play("Throw");
        f.Step(0.1f);
        f.Step(dt, frames);
        Assert.Equal(expected, f.Events.Throws);
        // Three more seconds on a finished clip must not fire the event again.
        f.Step(1f, 3);
        Assert.Equal(expected, f.Events.Throws);
    }

    /// <summary>
    /// The event falls due at 0.5, 1.5 and 2.5 s. Two seconds contain two of these, 2.5 s lands on
    /// the third and counts it, and 2.4 s stops just short.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 8, 2)]
    [InlineData(2f, 1, 2)]
    [InlineData(2.5f, 1, 3)]
    [InlineData(2.4f, 1, 2)]
    public void A_looping_clip_fires_its_event_once_per_loop_even_when_a_frame_jumps_past(float dt, int frames, int expected)
    {
        var f = new AnimatorFixture(c => c.BaseLayer.AddState("Juggle", new AnimationClip("Juggle", 1f, true).AddEvent(0.5f, "OnThrowMoment")));
        f.Step(0.1f);
        f.Animator.Play("Juggle");
        f.Step(0.1f);
        f.Step(dt, frames);
        Assert.Equal(expected, f.Events.Throws);
    }

    [Fact]
    public void An_event_at_the_clip_start_fires_on_entry_and_at_each_loop()
    {
        var f = new AnimatorFixture(c => c.BaseLayer.AddState("Juggle", new AnimationClip("Juggle", 1f, true).AddEvent(0f, "OnThrowMoment")));
        f.Step(0.1f);
        f.Animator.Play("Juggle");
        f.Step(0.1f);
        f.Step(0.25f);
        Assert.Equal(1, f.Events.Throws);
        // Brings the clip to 0.75 s, still in the first loop, so the count stays at 1. The next
        // quarter reaches 1 s and fires the second event, and four more reach 2 s and fire the
        // third.
        f.Step(0.25f, 2);
        Assert.Equal(1, f.Events.Throws);
        f.Step(0.25f);
        Assert.Equal(2, f.Events.Throws);
        f.Step(0.25f, 4);
        Assert.Equal(3, f.Events.Throws);
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_events_of_the_old_one()
    {
        var f = new AnimatorFixture();
        f.Throw.AddEvent(0.7f, nameof(AnimatorFixture.Receiver.OnThrowMoment));
        f.Events.OnThrow = () => f.Animator.Play("Idle");
        f.Step(0.1f);
        f.Animator.Play("Throw");
        f.Step(0.1f);
        // One step covers both events, at 0.5 and 0.7. The first handler plays Idle, so the second
        // event must be dropped; otherwise the count would be 2.
        f.Step(1f);
        Assert.Equal(1, f.Events.Throws);
        Assert.Equal("Idle", f.Animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_disabled_animator_holds_still_and_keeps_its_state_when_enabled_again()
    {
        var f = new AnimatorFixture();
        f.Step(0.1f);
        f.Animator.Play("Walk", 0, 0.5f);
        f.Step(0.1f);
        f.Object.SetActive(false);
        // While the object is inactive this half second must not reach the clip, so Walk is still
        // at 0.5 afterwards.
        f.Step(0.5f);
        f.Object.SetActive(true);
        Assert.Equal(("Walk", 0.5f), (f.Animator.GetCurrentStateInfo(0).Name, f.Animator.GetCurrentStateInfo(0).NormalizedTime));
        f.Animator.Speed = 2f;
        // At speed 2, a step of 0.125 s counts as 0.25 s of the 1 s clip and moves it from 0.5 to
        // 0.75.
        f.Step(0.125f);
        Assert.Equal(0.75f, f.Animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Driving_a_hundred_animators_allocates_nothing_per_frame()
    {
        var f = new AnimatorFixture();
        var animators = new List<Animator>();
        for (var i = 0; i < 100; i++)
        {
            var a = new GameObject(f.World, "a").AddComponent<Animator>();
            a.Controller = f.Controller;
            animators.Add(a);
        }

        var pose = default(FigurePose);
        void Frame(int n)
        {
            foreach (var a in animators)
            {
                // Switching the flag each frame drives both the running and the standing pose
                // through the measurement.
                a.SetBool("IsRunning", n % 2 == 0);
                a.SetFloat("Variant", n);
                pose = FigurePoser.Evaluate(a, n * 0.016f);
            }

            f.Step(0.016f);
        }

        // Warm-up frames take first-use allocations, such as caches and entry callbacks, out of
        // the measured part.
        for (var i = 0; i < 5; i++)
            Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Frame(i);
        // The counter covers this thread only and the limit is exactly zero, so even one small
        // boxed value or enumerator in a frame fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(default, pose);
    }

    /// <summary>
    /// Overrides nothing and is not the fixture's counter, so entering state A leaves Entries with
    /// base-layer entries only.
    /// </summary>
    private sealed class Recorder : AnimatorStateBehaviour;
}
