/*
 * Pins down when tweens start, advance and complete, and which value they hold on each frame.
 * Tests create tweens on a TweenFixture and advance its world by chosen steps, then compare
 * values, Elapsed and the state flags with hand-computed results. Within a frame the expected
 * order is values first, then completion callbacks in creation order. The rest covers time
 * scaling, delays, zero durations, inactive or destroyed objects, and callbacks that throw.
 */
namespace Orvane.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    /// <summary>
    /// Each row gives the eased ratio at 25, 50 and 75 percent of the time. InQuad at 25 percent is
    /// 0.25 * 0.25 = 0.0625, so the value is 2 + 10 * 0.0625 = 2.625. The Back eases leave the 0 to
    /// 1 range, so OutBack at half time passes the end with about 12.877.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087697f, 1.064137f)]
    [InlineData(Ease.InBack, -0.064137f, -0.087698f, 0.182590f)]
    public void A_tween_sits_at_start_plus_span_times_the_eased_ratio(Ease ease, float at25, float at50, float at75)
    {
        var f = new TweenFixture();
        var value = 2f;
        // The getter reads the same variable the setter writes. The expected values therefore hold
        // only if the start, 2, is read once and not again on each frame.
        f.Tweens.To(() => value, v => value = v, 12f, 1f).SetEase(ease);

        var expected = new[] { at25, at50, at75 };
        for (var i = 0; i < 3; i++)
        {
            f.Step(0.25f);
            Assert.Equal(2f + 10f * expected[i], value, 3);
        }

        f.Step(0.25f);
        // No tolerance here: the last frame must give the end value itself, not a sum that comes
        // close to it.
        Assert.Equal(12f, value);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var f = new TweenFixture();
        var t = f.Transform.MoveTo(new Vector3(4, 0, 0), 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        f.Step(0.5f);
        // OutQuad at half time is 0.75, and 4 * 0.75 = 3; a linear tween would be at 2.
        Assert.Equal(3f, f.Transform.Position.X, 5);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_in_the_next_frame()
    {
        var f = new TweenFixture();
        var maker = f.Object.AddComponent<TweenMaker>();
        // The tween is made inside Update in this very step, so the step's 0.25 seconds must not
        // count towards it.
        f.Step(0.25f);
        Assert.NotNull(maker.Made);
        Assert.Equal(0f, f.Transform.Position.X);
        Assert.Equal(0f, maker.Made!.Value.Elapsed);

        f.Step(0.25f);
        Assert.Equal(0.25f, maker.Made.Value.Elapsed);
        Assert.Equal(1f, f.Transform.Position.X, 5);
    }

    [Fact]
    public void A_tween_reaches_exactly_its_end_and_completes_once_in_that_frame()
    {
        var f = new TweenFixture();
        var completions = 0;
        var end = new Vector3(1.1f, 2.3f, -0.7f);
        var t = f.Transform.MoveTo(end, 0.3f).OnComplete(() => completions++);

        // Only 0.2 of the 0.3 seconds have passed, so the tween is still running.
        f.Step(0.1f, 2);
        Assert.Equal(0, completions);
        Assert.True(t.IsActive);

        // A long frame overshoots the end: the value lands exactly on it.
        f.Step(0.5f);
        Assert.Equal(end, f.Transform.Position);
        Assert.Equal(1, completions);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        // The frames add up to 0.7 seconds, but Elapsed stops at the duration.
        Assert.Equal(0.3f, t.Elapsed);

        f.Step(0.1f, 3);
        Assert.Equal(1, completions);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_postpones_the_start_and_the_start_value_is_read_when_it_ends()
    {
        var f = new TweenFixture();
        f.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        f.Step(0.25f);
        // Moved halfway through the delay, so a start value read at creation would still be 0 and
        // give wrong positions below.
        f.Transform.Position = new Vector3(2, 0, 0);
        f.Step(0.25f);
        Assert.Equal(2f, f.Transform.Position.X, 5);

        f.Step(0.25f);
        // The delay used up the first 0.5 seconds. A quarter of the way from 2 to 10 is 2 + 8 *
        // 0.25 = 4.
        Assert.Equal(4f, f.Transform.Position.X, 4);
        f.Step(0.25f, 3);
        Assert.Equal(10f, f.Transform.Position.X);
    }

    [Fact]
    public void Tweens_run_on_scaled_time()
    {
        var f = new TweenFixture();
        f.World.Time.TimeScale = 0.5f;
        var t = f.Transform.MoveTo(Vector3.One, 1f);
        f.Step(0.5f);
        // A 0.5 second step at half speed counts as 0.25 seconds; at scale zero the next step adds
        // nothing.
        Assert.Equal(0.25f, t.Elapsed);
        f.World.Time.TimeScale = 0f;
        f.Step(0.5f);
        Assert.Equal(0.25f, t.Elapsed);
    }

    [Fact]
    public void Tweens_completing_together_call_back_in_creation_order_after_all_values_are_set()
    {
        var f = new TweenFixture();
        var other = new GameObject(f.World, "other").Transform;
        var order = new List<string>();
        // The durations are 0.2, 0.1 and 0.15, so ordering by end time would give second, third,
        // first. One 0.3 second step ends all three, and the list must still follow creation
        // order.
        f.Transform.MoveTo(new Vector3(5, 0, 0), 0.2f).OnComplete(() =>
        {
            order.Add("first");
            // The later tween already sits at its end when the earlier one's callback runs.
            Assert.Equal(new Vector3(0, 0, 9), other.Position);
        });
        other.MoveTo(new Vector3(0, 0, 9), 0.1f).OnComplete(() => order.Add("second"));
        f.Tweens.To(() => 0f, _ => { }, 1f, 0.15f).OnComplete(() => order.Add("third"));

        f.Step(0.3f);
        Assert.Equal(new[] { "first", "second", "third" }, order);
    }

    [Fact]
    public void A_tween_on_an_inactive_object_keeps_running()
    {
        var f = new TweenFixture();
        var done = false;
        f.Transform.ScaleTo(2f, 0.2f).OnComplete(() => done = true);
        // Deactivating the object must not pause the tween, so the 0.25 second step still carries
        // it past its 0.2 second end.
        f.Object.SetActive(false);
        f.Step(0.25f);
        Assert.True(done);
        Assert.Equal(new Vector3(2f), f.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_whose_object_was_destroyed_is_dropped_without_completing()
    {
        var f = new TweenFixture();
        var done = false;
        var t = f.Transform.MoveTo(Vector3.One, 0.2f).OnComplete(() => done = true);
        f.World.Destroy(f.Object);
        f.Step(0.1f);
        // This step goes past the 0.2 second duration, so a tween that was still held would
        // complete here and set the flag.
        f.Step(0.5f);
        Assert.False(done);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_later_callbacks_still_run()
    {
        var f = new TweenFixture();
        var ran = false;
        // The throwing tween is created first, so its callback runs before the one that must still
        // be reached.
        f.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        f.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => ran = true);
        f.Step(0.2f);
        Assert.True(ran);
        Assert.Contains(f.Logs.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_zero_duration_tween_jumps_to_its_end_in_the_next_frame()
    {
        var f = new TweenFixture();
        var done = 0;
        f.Transform.MoveTo(new Vector3(3, 0, 0), 0f).OnComplete(() => done++);
        // Even with no duration the value is not written at creation; the first step does that and
        // completes the tween.
        Assert.Equal(0f, f.Transform.Position.X);
        f.Step(0.016f);
        Assert.Equal(3f, f.Transform.Position.X);
        Assert.Equal(1, done);
    }

    private sealed class TweenMaker : Behaviour
    {
        public Tween? Made { get; private set; }

        protected internal override void Update()
        {
            // The null check limits this to the first Update. Without it each frame would start
            // another move and replace the handle under test.
            Made ??= Transform.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        }
    }
}
