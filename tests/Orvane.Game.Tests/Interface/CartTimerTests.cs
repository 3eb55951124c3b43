/*
 * Follows the boost timer through its life: activation, sliding in from x = 250 to 0, counting
 * down with text, fill and colour, and sliding out again. The tests take a timer from an interface
 * fixture, activate it and step time, then read the state it shows. Further cases cover repeated
 * activation, early deactivation, the text format and memory use between text changes.
 */
namespace Orvane.Tests.Interface;

public sealed class CartTimerTests
{
    private static float X(CartTimer t) => t.GetComponent<RectTransform>()!.AnchoredPosition.X;

    [Fact]
    public void A_one_minute_boost_counts_down_slides_in_and_slides_out_a_frame_after_reaching_zero()
    {
        using var f = new InterfaceFixture();
        var t = f.Timer;
        Assert.Equal(250f, X(t));
        Assert.False(t.IsActive);

        t.Activate(60f);
        // The first step runs inside Activate, and the text rounds down.
        Assert.True(t.IsActive);
        // Slightly less than 60 s remains after that first step, so rounding down gives 59 and not
        // 1m 0s.
        Assert.Equal("0m 59s", t.remainingTimeText.Text);
        Assert.True(t.fill.FillAmount < 1f);

        f.StepSeconds(0.3f);
        Assert.Equal(0f, X(t), 3);

        f.StepSeconds(29.7f);
        // The fill is the share of time left: 30 of 60 seconds is 0.5.
        Assert.Equal(0.5f, t.fill.FillAmount, 2);
        Assert.Equal(t.gradient.Evaluate(t.fill.FillAmount), t.fill.Color);
        Assert.Equal("0m 29s", t.remainingTimeText.Text);

        var frames = 0;
        // The frame limit ends the loop if the countdown never reaches zero.
        while (t.CurrentDuration > 0f && frames++ < 10_000)
            f.Step();
        Assert.Equal("0m 0s", t.remainingTimeText.Text);
        Assert.Equal(0f, t.fill.FillAmount);
        Assert.Equal(t.gradient.Evaluate(0f), t.fill.Color);
        // Reaching zero and switching off are separate frames, so the timer is still active here.
        Assert.True(t.IsActive);

        f.Step();
        Assert.False(t.IsActive);
        f.StepSeconds(0.3f);
        Assert.Equal(250f, X(t), 3);
    }

    [Fact]
    public void Activating_while_a_countdown_runs_neither_restarts_it_nor_adds_time()
    {
        using var f = new InterfaceFixture();
        var t = f.Timer;
        t.Activate(60f);
        f.StepSeconds(10f);
        var left = t.CurrentDuration;

        // A shorter and a longer request are both tried, since either could replace the running
        // time.
        t.Activate(30f);
        t.Activate(120f);
        Assert.Equal(left, t.CurrentDuration);
        Assert.Equal(60f, t.TotalDuration);
    }

    [Fact]
    public void A_boost_cut_short_and_started_again_counts_at_the_normal_rate()
    {
        using var f = new InterfaceFixture();
        var t = f.Timer;
        t.Activate(20f);
        f.StepSeconds(1f);
        t.Deactivate();
        Assert.False(t.IsActive);
        // A second call on a timer that is already off must do no harm.
        t.Deactivate();

        t.Activate(20f);
        f.StepSeconds(5f);
        // Had the first countdown kept running beside the new one, time would fall twice as fast
        // and about 10 s would be left.
        Assert.Equal(15f, t.CurrentDuration, 1);
        // The new slide in wins over the slide out that was still under way.
        Assert.Equal(0f, X(t), 3);
    }

    [Fact]
    public void A_second_boost_after_the_first_has_run_down_shows_again()
    {
        using var f = new InterfaceFixture();
        var t = f.Timer;
        t.Activate(2f);
        f.StepSeconds(3f);
        Assert.False(t.IsActive);
        Assert.Equal(250f, X(t), 3);

        t.Activate(90f);
        Assert.Equal("1m 29s", t.remainingTimeText.Text);
        Assert.Equal(90f, t.TotalDuration);
        f.StepSeconds(1f);
        Assert.Equal(0f, X(t), 3);
        Assert.Equal("1m 28s", t.remainingTimeText.Text);
    }

    /// <summary>
    /// Fractions are cut off, never rounded up: 59.99 shows 59 s. Minutes do not roll over into
    /// hours, so 3600 shows 60m.
    /// </summary>
    [Theory]
    [InlineData(60f, "1m 0s")]
    [InlineData(59.99f, "0m 59s")]
    [InlineData(5.9f, "0m 5s")]
    [InlineData(0.4f, "0m 0s")]
    [InlineData(0f, "0m 0s")]
    [InlineData(125.5f, "2m 5s")]
    [InlineData(3600f, "60m 0s")]
    public void The_countdown_text_shows_whole_minutes_and_seconds_without_leading_zeros(float seconds, string text) =>
        Assert.Equal(text, CartTimer.FormatTime(seconds));

    [Fact]
    public void Counting_down_allocates_nothing_between_the_text_changes()
    {
        using var f = new InterfaceFixture();
        var t = f.Timer;
        t.Activate(60f);
        f.StepSeconds(1f);

        // From just after a whole second to just before the next: only the fill changes.
        while (t.CurrentDuration % 1f < 0.9f)
            f.Step();
        f.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // At 60 frames per second this is about 0.67 s, which fits before the next whole second,
        // so no new text is built.
        f.Step(40);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
