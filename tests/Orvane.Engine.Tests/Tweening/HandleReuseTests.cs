/*
 * Ends a tween, sequence or routine, starts another that may take over its storage, then works the
 * old handle and checks that the new one runs on undisturbed. The tween and sequence tests step a
 * TweenFixture. The routine tests step a TestWorld with a Host, whose Steps field counts the work
 * done, so a routine stopped early or run twice changes the total. Ticks is a reusable body: its
 * Restart gives the body itself when it is free and another instance while it is running.
 */
using System.Collections;

namespace Orvane.Engine.Tests.Tweening;

/// <summary>Ended tweens, sequences and routines lend their storage to later ones: an old handle must stay inert.</summary>
public sealed class HandleReuseTests
{
    [Fact]
    public void A_tween_handle_kept_after_its_tween_ended_never_drives_the_tween_that_reuses_it()
    {
        var f = new TweenFixture();
        var old = f.Transform.MoveTo(new Vector3(1, 0, 0), 0.1f);
        // Stepping past the 0.1 second length ends the tween, so its storage is free before the
        // next one is made.
        f.Step(0.2f);
        Assert.True(old.IsComplete);

        var other = new GameObject(f.World, "other").Transform;
        var done = 0;
        var late = false;
        var fresh = other.ScaleTo(3f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Assert.NotEqual(old, fresh);
        Assert.False(old.IsActive);

        // Everything the old handle can do lands nowhere.
        old.SetDelay(10f).SetEase(Ease.InBack).SetTarget(f.Object).OnComplete(() => late = true).Kill(true);
        old.Kill();
        // Zero shows that SetTarget on the old handle did not tie the new tween to this object.
        Assert.Equal(0, f.Object.KillTweens());
        Assert.True(fresh.IsActive);
        Assert.Equal(0f, fresh.Delay);
        Assert.Equal(Ease.Linear, fresh.Ease);
        Assert.Same(other, fresh.Target);

        f.Step(0.5f);
        // Halfway from scale 1 to 3 is 2, so neither the delay nor the ease set through the old
        // handle reached this tween.
        Assert.Equal(2f, other.LocalScale.X, 5);
        f.Step(0.5f);
        Assert.Equal(1, done);
        Assert.False(late);
        // From throws on an ended handle, unlike the setters and Kill above, which are silently
        // ignored.
        Assert.Throws<InvalidOperationException>(() => old.From(Vector3.Zero));
    }

    [Fact]
    public void A_sequence_handle_kept_after_its_sequence_ended_never_drives_the_one_that_reuses_it()
    {
        var f = new TweenFixture();
        var old = f.Tweens.Sequence().AppendInterval(0.1f);
        f.Step(0.2f);
        Assert.True(old.IsComplete);

        var log = new List<string>();
        var fresh = f.Tweens.Sequence()
            .Append(f.Transform.MoveTo(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("call"))
            .OnComplete(() => log.Add("done"));
        Assert.NotEqual(old, fresh);

        old.Kill(true);
        old.Kill();
        old.SetDelay(5f).OnComplete(() => log.Add("late"));
        // Adding a part through an ended handle is refused outright. The duration check after it
        // shows that the new sequence did not grow by the interval.
        Assert.Throws<InvalidOperationException>(() => old.AppendInterval(1f));
        Assert.Equal(0.5f, fresh.Duration);

        f.Step(0.25f);
        Assert.Equal(1f, f.Transform.Position.X, 5);
        f.Step(0.5f);
        Assert.Equal(new[] { "call", "done" }, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_ended_in_the_frame_it_was_built_gives_its_tweens_back_once(bool complete)
    {
        var f = new TweenFixture();
        var s = f.Tweens.Sequence().Append(f.Transform.MoveTo(new Vector3(1, 0, 0), 0.5f));
        // The sequence is killed before any step has run, so its tween is given back without
        // having played; both kinds of kill have to do that just once.
        s.Kill(complete);
        f.Step(0.1f);

        // Two tweens made after it must not share one storage.
        var a = new GameObject(f.World, "a").Transform;
        var b = new GameObject(f.World, "b").Transform;
        // Storage given back twice could be handed to both of these tweens, and one would
        // overwrite the other. Halfway, 0 to 4 gives 2 and scale 1 to 3 gives 2, so both must have
        // run on their own.
        var ta = a.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        var tb = b.ScaleTo(3f, 1f).SetEase(Ease.Linear);
        Assert.NotEqual(ta, tb);
        f.Step(0.5f);
        Assert.Equal(2f, a.Position.X, 5);
        Assert.Equal(2f, b.LocalScale.X, 5);
        Assert.True(ta.IsActive);
        Assert.Empty(f.Logs.Errors);
    }

    [Fact]
    public void A_routine_handle_kept_after_its_routine_ended_never_stops_the_one_that_reuses_it()
    {
        using var t = new TestWorld();
        var host = new GameObject(t.World, "host").AddComponent<Host>();
        t.Step();
        var old = host.StartRoutine(host.Count(1));
        t.Step(3);
        Assert.False(old.IsRunning);

        var fresh = host.StartRoutine(host.Count(100));
        Assert.NotEqual(old, fresh);
        host.StopRoutine(old);
        t.Step(5);
        Assert.True(fresh.IsRunning);
        Assert.False(old.IsRunning);
        // The old handle still names its host after the routine has ended and another has started.
        Assert.Same(host, old.Host);
        // The first routine counts once. The second counts once when it is started and once in
        // each of the five steps, which makes 6.
        Assert.Equal(1 + 6, host.Steps);
    }

    [Fact]
    public void A_reusable_body_started_again_while_it_runs_starts_a_copy_and_leaves_the_running_one_alone()
    {
        using var t = new TestWorld();
        var host = new GameObject(t.World, "host").AddComponent<Host>();
        t.Step();
        var body = new Ticks(host, 3);
        host.StartRoutine(body.Restart());
        t.Step();
        // The body has not finished its three ticks, so Restart has to return another instance;
        // rewinding this one would cut its run short.
        var again = host.StartRoutine(body.Restart());
        t.Step(5);
        // Both ran their three ticks; the body is free again once neither runs.
        Assert.Equal(6, host.Steps);
        Assert.False(again.IsRunning);
        Assert.False(body.IsRunning);
        host.StartRoutine(body.Restart());
        Assert.True(body.IsRunning);
        // Stopping from outside must free the body as well, not only running to its end.
        host.StopAllRoutines();
        Assert.False(body.IsRunning);
    }

    [Fact]
    public void A_copy_made_while_a_body_ran_is_kept_and_started_again_by_a_later_overlapping_start()
    {
        using var t = new TestWorld();
        var host = new GameObject(t.World, "host").AddComponent<Host>();
        t.Step();
        var body = new Ticks(host, 3);
        host.StartRoutine(body.Restart());
        // Asked for while the body runs, so this is a second instance, which the body is expected
        // to remember.
        var copy = body.Restart();
        Assert.NotSame(body, copy);
        host.StartRoutine(copy);
        t.Step(5);

        // Overlapping again: the first start takes the body, the second the copy made before; a third makes another.
        host.StartRoutine(body.Restart());
        var second = body.Restart();
        Assert.Same(copy, second);
        host.StartRoutine(second);
        var third = body.Restart();
        Assert.NotSame(body, third);
        Assert.NotSame(copy, third);
        host.StartRoutine(third);
        t.Step(5);
        // Two runs in the first round and three in the second, each of 3 ticks, make 15.
        Assert.Equal(3 * 5, host.Steps);
        Assert.False(body.IsRunning || copy.IsRunning || third.IsRunning);
    }

    private sealed class Ticks(Host host, int count) : RoutineBody
    {
        /// <summary>
        /// The running count lives in the state passed by reference, not in a field. With a count
        /// of 3, states 0, 1 and 2 each tick and go on; the fourth call sees 3 and ends without
        /// ticking. A null wait resumes on the next frame.
        /// </summary>
        protected override bool Step(ref int state, out object? wait)
        {
            wait = null;
            if (state++ >= count)
                return false;
            host.Steps++;
            return true;
        }
    }

    private sealed class Host : Behaviour
    {
        public int Steps;

        /// <summary>
        /// Counts before yielding, so the first count happens as soon as the routine is first
        /// advanced.
        /// </summary>
        public IEnumerator Count(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Steps++;
                yield return null;
            }
        }
    }
}
