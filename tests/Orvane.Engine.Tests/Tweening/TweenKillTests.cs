/*
 * Checks what stopping a tween early does to its value, its state flags and its completion
 * callback. Each test builds its own TweenFixture, starts tweens through transform helpers or the
 * world's Tweens, steps the manual clock and then kills by handle, by transform or by object. More
 * frames usually follow the kill, because a callback that wrongly survived would only fire in a
 * later update. The last test checks instead that exceeding the configured capacity loses no tween
 * or sequence.
 */
namespace Orvane.Engine.Tests.Tweening;

public sealed class TweenKillTests
{
    [Fact]
    public void A_killed_tween_never_completes_and_stops_where_it_was()
    {
        var f = new TweenFixture();
        var done = false;
        var t = f.Transform.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        f.Step(0.5f);
        t.Kill();
        f.Step(1f, 3);
        Assert.False(done);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        // Half of a 1 second linear move to 4 had run at the kill, giving 4 * 0.5 = 2, and the
        // three later frames must not add to it.
        Assert.Equal(2f, f.Transform.Position.X, 5);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back_once()
    {
        var f = new TweenFixture();
        var done = 0;
        var t = f.Transform.MoveTo(new Vector3(4, 0, 0), 1f).SetDelay(3f).OnComplete(() => done++);
        // No frame has run and the 3 second delay is still ahead, so the jump to the end cannot
        // depend on the tween having started.
        t.Kill(true);
        Assert.Equal(new Vector3(4, 0, 0), f.Transform.Position);
        Assert.Equal(1, done);
        t.Kill(true);
        f.Step(5f);
        Assert.Equal(1, done);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// After a third of a second the linear move to 9 stands at 3. A plain kill leaves it there
    /// with no callbacks; a completing kill puts it at 9 and runs both the move's and the scale's
    /// callback.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 3f)]
    [InlineData(true, 2, 9f)]
    public void Killing_an_objects_tweens_leaves_other_objects_alone(bool complete, int callbacks, float x)
    {
        var f = new TweenFixture();
        var other = new GameObject(f.World, "other").Transform;
        var count = 0;
        var otherDone = false;
        f.Transform.MoveTo(new Vector3(9, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => count++);
        f.Transform.ScaleTo(3f, 1f).OnComplete(() => count++);
        other.MoveTo(Vector3.One, 1f).OnComplete(() => otherDone = true);
        f.Step(1f / 3f);

        Assert.Equal(2, f.Transform.KillTweens(complete));
        Assert.Equal(x, f.Transform.Position.X, 4);
        Assert.Equal(callbacks, count);
        Assert.False(f.Tweens.IsTweening(f.Transform));
        f.Step(1f);
        Assert.Equal(callbacks, count);
        Assert.True(otherDone);
    }

    [Fact]
    public void Killing_by_object_takes_the_tweens_of_its_transform_and_of_set_targets()
    {
        var f = new TweenFixture();
        var marker = f.Object.AddComponent<Marker>();
        f.Transform.ScaleTo(0f, 1f);
        f.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(marker);
        f.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget("unrelated");
        // The two are the scale on the object's transform and the tween whose target is its Marker
        // component. The tween with the string target survives as the one active tween.
        Assert.Equal(2, f.Object.KillTweens());
        Assert.Equal(1, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_callback_that_kills_a_tween_completing_in_the_same_frame_stops_its_callback()
    {
        var f = new TweenFixture();
        var secondRan = false;
        Tween? second = null;
        // The lambda captures the variable, not its present null, so by the time it runs it sees
        // the tween assigned on the next statement. Both tweens last 0.1 seconds and end in the
        // same 0.2 second step, so the kill lands between completion and the second callback.
        f.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => second?.Kill());
        second = f.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => secondRan = true);
        f.Step(0.2f);
        Assert.False(secondRan);
    }

    [Fact]
    public void A_hide_shrink_killed_by_a_show_never_hides()
    {
        // The shape of a widget's show/hide: the show kills the shrink without completing it.
        var f = new TweenFixture();
        var hidden = false;
        f.Transform.ScaleTo(0f, 0.25f).SetEase(Ease.InBack).OnComplete(() => hidden = true);
        f.Step(0.1f);
        f.Object.KillTweens();
        // The kill leaves the scale partway through the shrink, so the show has to restore it by
        // hand.
        f.Transform.LocalScale = Vector3.One;
        f.Step(0.5f);
        Assert.False(hidden);
        Assert.Equal(Vector3.One, f.Transform.LocalScale);
    }

    [Fact]
    public void The_capacity_never_drops_a_tween()
    {
        var f = new TweenFixture();
        // The loops below go far past both numbers, with 2000 jumps against 10 and 20 sequences
        // against 2, so the capacity must act as a starting size and not as a limit.
        f.Tweens.SetCapacity(10, 2);
        var done = 0;
        for (var i = 0; i < 2000; i++)
        {
            var t = new GameObject(f.World, "bill").Transform;
            t.JumpTo(new Vector3(i, 0, 0), 1f, 1, 0.15f).SetEase(Ease.Linear).OnComplete(() => done++);
        }

        var sequences = 0;
        for (var i = 0; i < 20; i++)
            f.Tweens.Sequence().AppendInterval(0.1f).OnComplete(() => sequences++);

        // Two frames add up to 0.2 seconds, past both the 0.15 second jumps and the 0.1 second
        // intervals.
        f.Step(0.1f, 2);
        Assert.Equal(2000, done);
        Assert.Equal(20, sequences);
    }

    private sealed class Marker : Component;
}
