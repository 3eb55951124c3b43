/*
 * Checks when routines and delayed calls run, and what ends them. Make returns a world and a Host
 * whose methods note the frame and time at which they ran; tests start work on the host, step the
 * world and inspect those marks. A plain Step here lasts 0.1 s, which the expected frame counts
 * rely on. Both mechanisms belong to the host, but deactivating it ends its routines while its
 * delayed calls carry on.
 */
using System.Collections;

namespace Orvane.Engine.Tests.Core;

public sealed class WaitTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<(string What, int Frame, float Time)> Marks = new();

        /// <summary>
        /// Takes an argument, unlike Ping, which matters where a test hands its name to Invoke.
        /// </summary>
        public void Mark(string what) => Marks.Add((what, World.Time.FrameCount, World.Time.Time));

        public void Ping() => Mark("ping");

        public IEnumerator WaitThen(float seconds)
        {
            Mark("before");
            yield return new WaitForSeconds(seconds);
            Mark("after");
        }

        public IEnumerator Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Mark("frame");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Steps once so the host has already started before the test acts. The caller takes over the
    /// world and must dispose of it.
    /// </summary>
    private static (TestWorld, Host) Make()
    {
        var t = new TestWorld();
        var h = new GameObject(t.World, "host").AddComponent<Host>();
        t.Step();
        return (t, h);
    }

    [Fact]
    public void A_routines_first_step_runs_inside_the_call_that_starts_it()
    {
        var (t, h) = Make();
        using var _ = t;
        // The first mark comes from inside StartRoutine, and the second from the next frame.
        h.StartRoutine(h.Frames(3));
        Assert.Single(h.Marks);
        t.Step();
        Assert.Equal(2, h.Marks.Count);
    }

    [Fact]
    public void A_zero_second_delayed_call_runs_in_the_next_frame_never_inside_invoke()
    {
        var (t, h) = Make();
        using var _ = t;
        var frame = t.World.Time.FrameCount;
        h.Invoke(nameof(Host.Ping), 0f);
        Assert.Empty(h.Marks);
        t.Step();
        Assert.Equal(frame + 1, h.Marks.Single().Frame);
    }

    // Frames of 0.1 s: a wait of s seconds resumes on the first frame whose time is at or past its start plus s.
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.15f, 2)]
    [InlineData(0.3f, 3)]
    [InlineData(1f, 10)]
    public void A_wait_resumes_on_the_first_frame_at_or_past_its_end(float seconds, int framesLater)
    {
        var (t, h) = Make();
        using var _ = t;
        h.StartRoutine(h.WaitThen(seconds));
        var start = t.World.Time.FrameCount;
        // The limit of 20 frames ends the loop even if the wait never resumes. For 1 s, ten frames
        // of 0.1 s must count as enough, so rounding may not push the result to an eleventh.
        for (var i = 0; i < 20 && h.Marks.Count < 2; i++)
            t.Step();
        Assert.Equal(start + framesLater, h.Marks[1].Frame);
    }

    [Fact]
    public void Delayed_calls_use_scaled_time()
    {
        var (t, h) = Make();
        using var _ = t;
        // At half speed a frame adds only 0.05 s of scaled time, so a delay of 0.1 s is reached in
        // the second frame.
        t.World.Time.TimeScale = 0.5f;
        h.Invoke(nameof(Host.Ping), 0.1f);
        t.Step();
        Assert.Empty(h.Marks);
        t.Step();
        Assert.Single(h.Marks);
    }

    [Fact]
    public void Stopping_by_handle_stop_all_and_deactivating_the_host_end_routines()
    {
        var (t, h) = Make();
        using var _ = t;
        var a = h.StartRoutine(h.Frames(100));
        h.StopRoutine(a);
        Assert.False(a.IsRunning);

        var b = h.StartRoutine(h.Frames(100));
        var c = h.StartRoutine(h.Frames(100));
        h.StopAllRoutines();
        Assert.False(b.IsRunning || c.IsRunning);

        var d = h.StartRoutine(h.Frames(100));
        // Deactivation ends the routine for good: switching the host on again and stepping three
        // frames adds no further mark.
        h.GameObject.SetActive(false);
        Assert.False(d.IsRunning);
        var marks = h.Marks.Count;
        h.GameObject.SetActive(true);
        t.Step(3);
        Assert.Equal(marks, h.Marks.Count);
    }

    [Fact]
    public void Delayed_calls_survive_deactivation_and_die_with_the_object()
    {
        var (t, h) = Make();
        using var _ = t;
        h.Invoke(nameof(Host.Ping), 0.1f);
        h.GameObject.SetActive(false);
        t.Step();
        Assert.Single(h.Marks);

        // The host is still inactive here. The call would come due in the third frame, but
        // destruction at the end of the first removes it.
        h.Invoke(nameof(Host.Ping), 0.3f);
        t.World.Destroy(h.GameObject);
        t.Step(3);
        Assert.Single(h.Marks);
    }

    [Fact]
    public void Cancel_invoke_by_name_leaves_other_calls()
    {
        var (t, h) = Make();
        using var _ = t;
        h.Invoke(nameof(Host.Ping), 0.1f);
        // Mark needs an argument, so asking for it by name brings a warning and no mark. With Ping
        // cancelled as well, the list stays empty after both delays have passed.
        h.Invoke(nameof(Host.Mark), 0.1f);
        Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        h.CancelInvoke(nameof(Host.Ping));
        Assert.False(h.IsInvoking(nameof(Host.Ping)));
        t.Step(2);
        Assert.Empty(h.Marks);
    }

    [Fact]
    public void An_exception_in_a_routine_ends_only_that_routine()
    {
        var (t, h) = Make();
        using var _ = t;
        IEnumerator Bad()
        {
            // Yielding first moves the throw out of StartRoutine and into the world's step, where
            // it must end this routine only.
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        var bad = h.StartRoutine(Bad());
        var good = h.StartRoutine(h.Frames(5));
        t.Step();
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Contains(t.Log.Errors, e => e.Contains("bad step"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_nested_routine()
    {
        var (t, h) = Make();
        using var _ = t;
        IEnumerator Outer()
        {
            // Yielding another enumerator makes the outer routine wait until it has finished.
            // Frames(2) ends in the second step, so three steps are enough for the outer one to
            // resume.
            yield return h.Frames(2);
            h.Mark("outer done");
        }

        h.StartRoutine(Outer());
        t.Step(3);
        Assert.Equal("outer done", h.Marks.Last().What);
    }
}
