/*
 * Builds sequences of tweens, intervals and callbacks, steps them by chosen times, and checks both
 * the driven values and the order in which callbacks reach a log list. Parts are placed on the
 * timeline while the sequence is being built, before the first step. The tests cover normal play,
 * one oversized frame, both kinds of kill, a delay on the whole sequence, and the refusal of a
 * tween that already runs.
 */
namespace Orvane.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void Parts_play_on_the_timeline_as_appended_joined_and_inserted()
    {
        var f = new TweenFixture();
        var a = 0f;
        var b = 0f;
        var c = 0f;
        var log = new List<string>();
        // The timeline in seconds: a runs 0 to 1 with b beside it from 0 to 0.5, the inserted
        // tween runs 0.25 to 0.5, and the interval fills 1 to 1.5, where the callback sits. The
        // last tween waits out its own delay until 2 and ends at 3.
        var s = f.Tweens.Sequence()
            .Append(f.Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(f.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("call"))
            .Append(f.Tweens.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f))
            .Insert(0.25f, f.Tweens.To(() => 0f, _ => { }, 1f, 0.25f).OnComplete(() => log.Add("inserted")))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(3f, s.Duration);

        // Quarter and half seconds are exact in binary floating point, so the values can be
        // compared without a tolerance.
        f.Step(0.25f);
        Assert.Equal((0.25f, 0.5f), (a, b));
        f.Step(0.25f);
        Assert.Equal((0.5f, 1f), (a, b));
        Assert.Equal(new[] { "b", "inserted" }, log);

        f.Step(0.5f);
        Assert.Equal(1f, a);
        Assert.Equal(new[] { "b", "inserted", "a" }, log);

        f.Step(0.5f);
        Assert.Equal(new[] { "b", "inserted", "a", "call" }, log);
        Assert.Equal(0f, c);

        f.Step(0.5f);
        Assert.Equal(0f, c);
        f.Step(0.5f);
        Assert.Equal(0.5f, c);
        Assert.True(s.IsActive);
        f.Step(0.5f);
        Assert.Equal(1f, c);
        Assert.Equal("done", log[^1]);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void A_frame_that_jumps_past_the_whole_sequence_runs_every_part_in_order()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        f.Tweens.Sequence()
            .Append(f.Transform.MoveTo(new Vector3(1, 0, 0), 0.2f).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("call"))
            .Append(f.Transform.ScaleTo(2f, 0.2f).OnComplete(() => log.Add("scale")))
            .OnComplete(() => log.Add("done"));
        // One step of 5 seconds covers a sequence of 0.4. The parts still have to finish one after
        // another, with the callback between the two tweens.
        f.Step(5f);
        Assert.Equal(new[] { "move", "call", "scale", "done" }, log);
        Assert.Equal(new Vector3(1, 0, 0), f.Transform.Position);
        Assert.Equal(new Vector3(2f), f.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_killed_sequence_stops_its_tweens_and_a_completing_kill_finishes_them(bool complete)
    {
        var f = new TweenFixture();
        var log = new List<string>();
        var s = f.Tweens.Sequence()
            .Append(f.Transform.MoveTo(new Vector3(1, 0, 0), 1f).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("call"))
            .OnComplete(() => log.Add("done"));
        f.Step(0.5f);
        // The kill falls halfway through the move. A completing kill must also run the callback
        // that had not been reached; a plain one must leave the log empty even after two more
        // seconds.
        s.Kill(complete);
        f.Step(2f);
        Assert.Equal(complete ? new[] { "move", "call", "done" } : Array.Empty<string>(), log);
        Assert.Equal(complete ? 1f : f.Transform.Position.X, f.Transform.Position.X);
        Assert.True(complete || f.Transform.Position.X < 1f);
    }

    [Fact]
    public void A_sequence_delay_holds_every_part()
    {
        var f = new TweenFixture();
        var x = 0f;
        // The delay moves the whole timeline: nothing has changed at 1 second, and at 1.5 the
        // tween is half done.
        f.Tweens.Sequence().SetDelay(1f).Append(f.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear));
        f.Step(1f);
        Assert.Equal(0f, x);
        f.Step(0.5f);
        Assert.Equal(0.5f, x);
    }

    [Fact]
    public void A_running_tween_cannot_be_placed_in_a_sequence()
    {
        var f = new TweenFixture();
        var t = f.Transform.MoveTo(Vector3.One, 1f);
        // After this step the tween is playing on its own, so a sequence can no longer take
        // control of its time.
        f.Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => f.Tweens.Sequence().Append(t));
    }
}
