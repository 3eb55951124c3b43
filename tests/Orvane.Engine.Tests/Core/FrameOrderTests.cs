/*
 * Pins down the order in which a world runs callbacks within a frame, and what is put off to a
 * later point: starts, delayed calls, destruction and scene changes. Tests attach Recorder
 * behaviours, which write their callbacks to a list, then step a TestWorld and compare the list
 * with the exact expected sequence. Logs are often cleared between steps so that a comparison
 * covers one frame only. Other tests cover fixed step counts, faults in callbacks, prefabs,
 * messages and seeded random numbers.
 */
using System.Collections;

namespace Orvane.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_starts_fixed_steps_updates_delayed_calls_routines_late_updates_and_destroys_in_that_order()
    {
        using var t = new TestWorld();
        Recorder r = null!;
        t.World.Build(() =>
        {
            r = new GameObject(t.World, "A").AddComponent<Recorder>();
            r.RecordFixed = true;
        });
        var log = r.Log;
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, log);
        log.Clear();

        // A step of 0.02 s is exactly one fixed step, so FixedUpdate appears once, after Start and
        // before Update.
        t.World.Step(0.02f);
        Assert.Equal(new[] { "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate" }, log);

        log.Clear();
        // These three requests are made between frames. Only the routine acts at once, up to its
        // first yield, which is why the log holds Routine0 alone. The zero-delay call and the
        // destruction both wait for the next step.
        r.Invoke(nameof(Recorder.Delayed), 0f);
        r.StartRoutine(r.Routine());
        t.World.Destroy(r.GameObject);
        Assert.Equal(new[] { "r:Routine0" }, log);
        log.Clear();

        t.World.Step(0.02f);
        // The object still gets a full frame, including its delayed call and the rest of its
        // routine, before the pending destruction disables and destroys it.
        Assert.Equal(new[] { "r:FixedUpdate", "r:Update", "r:Delayed", "r:Routine1", "r:LateUpdate", "r:OnDisable", "r:OnDestroy" }, log);
        Assert.True(r.GameObject.IsDestroyed);
    }

    [Fact]
    public void At_scene_load_every_wake_up_runs_before_any_start_and_starts_before_the_first_update()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        t.World.AddScene(new Scene("s", w =>
        {
            // Log and Label are set after AddComponent, yet the wake-ups are recorded under "a"
            // and "b" in the shared list. Waking must therefore wait until the scene's delegate
            // has returned.
            var a = new GameObject(w, "A").AddComponent<Recorder>();
            a.Log = log;
            a.Label = "a";
            var b = new GameObject(w, "B").AddComponent<Recorder>();
            b.Log = log;
            b.Label = "b";
        }));
        t.World.LoadSceneNow(0);
        t.World.Step(0.01f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "a:Start", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, log);
    }

    /// <summary>
    /// Fixed steps are 0.02 s long and leftover time carries over. A frame of 0.05 s holds two
    /// whole steps, 0.2 s would hold ten but is cut to five, and two frames of 0.01 s add up to
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.2f, 1, 5)]
    [InlineData(0.01f, 2, 1)]
    public void Fixed_steps_run_at_fifty_hertz_and_at_most_five_a_frame(float dt, int frames, int expectedFixed)
    {
        using var t = new TestWorld();
        var r = new GameObject(t.World, "A").AddComponent<Recorder>();
        r.RecordFixed = true;
        t.Step(frames, dt);
        Assert.Equal(expectedFixed, r.Log.Count(l => l == "r:FixedUpdate"));
    }

    [Fact]
    public void An_object_activated_later_wakes_on_activation_and_starts_at_the_top_of_the_next_frame()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var go = new GameObject(t.World, "late");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Log = log;
        // On an inactive object the component gets no callback, not even Awake, however many
        // frames pass.
        t.Step(2);
        Assert.Empty(log);

        var trigger = new GameObject(t.World, "trigger").AddComponent<Recorder>();
        trigger.Label = "t";
        trigger.Log = log;
        t.Step();
        log.Clear();
        // Activation happens in the middle of the update phase. Awake and OnEnable run inside
        // SetActive, but the newcomer gets neither Update nor LateUpdate in this frame because its
        // Start has not run yet.
        trigger.OnUpdate = _ => go.SetActive(true);
        t.Step();
        Assert.Equal(new[] { "t:Update", "r:Awake", "r:OnEnable", "t:LateUpdate" }, log);
        trigger.OnUpdate = null;
        log.Clear();
        t.Step();
        // r was added before the trigger but now updates after it, so the order follows when
        // behaviours became active, not when they were created.
        Assert.Equal(new[] { "r:Start", "t:Update", "r:Update", "t:LateUpdate", "r:LateUpdate" }, log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children_first()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var parent = new GameObject(t.World, "P");
        var child = new GameObject(t.World, "C");
        child.Transform.SetParent(parent.Transform);
        var p = parent.AddComponent<Recorder>();
        p.Label = "p";
        p.Log = log;
        var c = child.AddComponent<Recorder>();
        c.Label = "c";
        c.Log = log;
        t.Step();
        log.Clear();
        // Destroy is called during Update, so the object is still alive straight after the call,
        // and parent and child both get their LateUpdate before teardown.
        p.OnUpdate = self =>
        {
            t.World.Destroy(self.GameObject);
            Assert.False(self.GameObject.IsDestroyed);
        };
        t.Step();
        Assert.Equal(new[] { "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate", "c:OnDisable", "c:OnDestroy", "p:OnDisable", "p:OnDestroy" }, log);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, t.World.RootObjects);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        var a = new GameObject(t.World, "A").AddComponent<Recorder>();
        var b = new GameObject(t.World, "B").AddComponent<Recorder>();
        // The Recorder logs "Update" before it calls this hook. The throw ends only a's Update: b,
        // which comes later, still updates, and a still gets its LateUpdate.
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        t.Step();
        Assert.Contains("r:Update", b.Log);
        Assert.Contains("r:LateUpdate", a.Log);
        Assert.Contains(t.Log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_updates_and_is_enabled_again_without_a_second_start()
    {
        using var t = new TestWorld();
        var r = new GameObject(t.World, "A").AddComponent<Recorder>();
        t.Step();
        r.Enabled = false;
        // Clearing after the switch drops whatever the setter itself recorded, so the empty check
        // covers the disabled frame alone.
        r.Log.Clear();
        t.Step();
        Assert.Empty(r.Log);
        r.Enabled = true;
        t.Step();
        // Enabling again brings OnEnable and updates, but no second Awake or Start.
        Assert.Equal(new[] { "r:OnEnable", "r:Update", "r:LateUpdate" }, r.Log);
    }

    [Fact]
    public void Load_scene_replaces_the_scene_at_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        t.World.AddScene(new Scene("a", w => new GameObject(w, "first")));
        t.World.AddScene(new Scene("b", w => new GameObject(w, "second")));
        t.World.LoadSceneNow(0);
        // LoadScene only records the request. The first scene's object stays a root until the step
        // ends, whereas LoadSceneNow above took effect immediately.
        t.World.LoadScene(1);
        Assert.Equal("first", t.World.RootObjects.Single().Name);
        t.Step();
        Assert.Equal("second", t.World.RootObjects.Single().Name);
        Assert.Equal(1, t.World.ActiveSceneIndex);
    }

    [Fact]
    public void Instantiate_builds_a_fresh_copy_and_wakes_it_after_its_fields_are_set()
    {
        using var t = new TestWorld();
        // A prefab is a delegate that builds the object, so two Instantiate calls give two
        // separate trees. The copy wakes after the delegate returns, which is why its first entry
        // already carries the label "wired".
        var prefab = new Prefab("thing", w =>
        {
            var go = new GameObject(w, "thing");
            var r = go.AddComponent<Recorder>();
            r.Label = "wired";
            var child = new GameObject(w, "child");
            child.Transform.SetParent(go.Transform, false);
            return go;
        });
        var a = t.World.Instantiate(prefab);
        var b = t.World.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal("wired:Awake", a.GetComponent<Recorder>()!.Log[0]);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Equal(1, b.Transform.ChildCount);
    }

    [Fact]
    public void A_message_runs_on_every_component_that_has_the_method_and_a_missing_receiver_does_nothing()
    {
        using var t = new TestWorld();
        var go = new GameObject(t.World, "A");
        var r1 = go.AddComponent<Recorder>();
        var r2 = go.AddComponent<Recorder>();
        go.SendMessage(nameof(Recorder.Delayed));
        // A name that no component has must pass silently; the empty error log below proves it.
        go.SendMessage("NoSuchMethod");
        Assert.Contains("r:Delayed", r1.Log);
        Assert.Contains("r:Delayed", r2.Log);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void Two_worlds_with_one_seed_draw_the_same_numbers()
    {
        var a = new World(new WorldOptions { Seed = 42, LogSink = new NullLogSink() });
        var b = new World(new WorldOptions { Seed = 42, LogSink = new NullLogSink() });
        for (var i = 0; i < 20; i++)
        {
            // Float and integer draws alternate so that both kinds must advance the two generators
            // in step. One extra draw in either world would shift the numbers that follow.
            Assert.Equal(a.Random.Range(0f, 10f), b.Random.Range(0f, 10f));
            Assert.Equal(a.Random.Range(0, 7), b.Random.Range(0, 7));
        }
    }

    internal static IEnumerator Nothing()
    {
        yield break;
    }
}
