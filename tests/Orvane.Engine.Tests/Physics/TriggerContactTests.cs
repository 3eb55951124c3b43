/*
 * Drives a physics scene by hand and checks which trigger enter and exit messages reach the
 * behaviours on the touching objects. Most tests start from Setup, which places a trigger pad and
 * a walker well apart, then attach a ContactLog before the steps that matter, since it records
 * only what it hears while attached. They move the walker by writing its position or switch
 * something on or off, and let FixedSteps find the result. The recorded strings are then compared
 * whole, so a missing, extra or misplaced message fails the test.
 */
namespace Orvane.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    [Fact]
    public void Walking_in_and_out_raises_one_enter_and_one_exit_on_both_objects()
    {
        var (s, pad, walker) = Setup();
        var padLog = pad.GameObject.AddComponent<ContactLog>();
        var walkerLog = walker.GameObject.AddComponent<ContactLog>();

        s.FixedSteps(2);
        // The walker comes from x = 5 to within the pad, which is centred on x = 0. The next move,
        // to 0.2, stays inside it, so the steps after it must add no second enter.
        walker.Transform.Position = new Vector3(0.8f, 0.5f, 0);
        s.FixedSteps(3);
        walker.Transform.Position = new Vector3(0.2f, 0.5f, 0);
        s.FixedSteps(2);
        walker.Transform.Position = new Vector3(5, 0.5f, 0);
        s.FixedSteps(2);

        Assert.Equal(new[] { "enter Walker", "exit Walker" }, padLog.Events);
        Assert.Equal(new[] { "enter Pad", "exit Pad" }, walkerLog.Events);
    }

    /// <summary>
    /// Each value picks one way of altering an overlap. The enum is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Change
    {
        TriggerSwitchedOn,
        ColliderDisabledThenEnabled,
        ObjectDeactivatedThenActivated,
        DisabledAndEnabledBetweenSteps,
        OtherColliderDestroyed,
    }

    /// <summary>
    /// The expected text is the pad's events joined with a bar, so "enter Walker|enter Walker"
    /// means a second enter arrived with no exit between the two.
    /// </summary>
    [Theory]
    [InlineData(Change.TriggerSwitchedOn, "enter Walker")]
    [InlineData(Change.ColliderDisabledThenEnabled, "enter Walker|enter Walker")]
    [InlineData(Change.ObjectDeactivatedThenActivated, "enter Walker|enter Walker")]
    [InlineData(Change.DisabledAndEnabledBetweenSteps, "enter Walker|enter Walker")]
    [InlineData(Change.OtherColliderDestroyed, "enter Walker")]
    public void Switching_things_while_overlapping_raises_enters_but_never_an_exit(Change change, string expected)
    {
        var (s, pad, walker) = Setup();
        var log = pad.GameObject.AddComponent<ContactLog>();
        // The log lives on a child when the pad's own object is switched off, so it still hears.
        walker.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        // Here the overlap has to begin as an ordinary contact, so the trigger flag goes off
        // before the first step. The empty log checked below then proves that the later enter
        // comes from the switch alone.
        if (change == Change.TriggerSwitchedOn)
            pad.IsTrigger = false;
        s.FixedSteps(2);

        switch (change)
        {
            case Change.TriggerSwitchedOn:
                Assert.Empty(log.Events);
                pad.IsTrigger = true;
                s.FixedSteps(2);
                break;
            case Change.ColliderDisabledThenEnabled:
                pad.Enabled = false;
                s.FixedSteps(2);
                pad.Enabled = true;
                s.FixedSteps(2);
                break;
            case Change.ObjectDeactivatedThenActivated:
                // The walker's object goes inactive, not the pad's, so the log on the pad stays
                // active throughout.
                walker.GameObject.SetActive(false);
                s.FixedSteps(2);
                walker.GameObject.SetActive(true);
                s.FixedSteps(2);
                break;
            case Change.DisabledAndEnabledBetweenSteps:
                // No step runs between these two lines, yet a second enter is expected. Switching
                // the collider off must therefore end the contact by itself, without a step having
                // to see it disabled.
                pad.Enabled = false;
                pad.Enabled = true;
                s.FixedSteps(2);
                break;
            case Change.OtherColliderDestroyed:
                s.World.Destroy(walker.GameObject);
                // The extra steps give a late exit for the destroyed walker a chance to show up.
                s.FixedSteps(3);
                break;
        }

        Assert.Equal(expected, string.Join("|", log.Events));
    }

    [Fact]
    public void Pairs_of_non_triggers_raise_nothing_and_trigger_pairs_are_reported_once()
    {
        var s = new PhysicsScene();
        var a = s.Sphere("A", Vector3.Zero, 1f);
        var b = s.Sphere("B", new Vector3(1, 0, 0), 1f);
        var logA = a.GameObject.AddComponent<ContactLog>();
        s.FixedSteps(2);
        Assert.Empty(logA.Events);

        // With both colliders as triggers the pair could be found from either side, so A must
        // still hear only one enter.
        a.IsTrigger = true;
        b.IsTrigger = true;
        s.FixedSteps(2);
        Assert.Equal(new[] { "enter B" }, logA.Events);
    }

    [Fact]
    public void Callbacks_come_in_collider_creation_order_exits_first()
    {
        var s = new PhysicsScene();
        var order = new List<string>();
        var walker = s.Sphere("Walker", new Vector3(0.75f, 0.5f, 0), 1f);
        // The pads are created in the order East, West, Middle, which differs from their order
        // along x, so sorting by position would give another result.
        foreach (var (name, x) in new[] { ("East", 3f), ("West", 0f), ("Middle", 1.5f) })
        {
            var pad = s.Box(name, new Vector3(x, 0.5f, 0), Vector3.One);
            pad.IsTrigger = true;
            // One list shared by the pads keeps the order of messages between them, which separate
            // Events lists would lose.
            pad.GameObject.AddComponent<ContactLog>().Shared = order;
        }

        s.FixedSteps(1);
        // The walker was 0.75 from West and Middle; now it is 0.75 from Middle and East and 2.25
        // from West. East was created first, yet its enter must follow West's exit, because exits
        // go before enters within a step.
        walker.Transform.Position = new Vector3(2.25f, 0.5f, 0);
        s.FixedSteps(1);

        Assert.Equal(new[] { "West enter Walker", "Middle enter Walker", "West exit Walker", "East enter Walker" }, order);
    }

    [Fact]
    public void A_callback_switching_off_a_later_pair_stops_its_enter_and_a_throwing_callback_is_logged()
    {
        var s = new PhysicsScene();
        var walker = s.Sphere("Walker", new Vector3(0, 0.5f, 0), 0.3f);
        var first = s.Box("First", new Vector3(0, 0.5f, 0), Vector3.One);
        first.IsTrigger = true;
        var second = s.Box("Second", new Vector3(0.2f, 0.5f, 0), Vector3.One);
        second.IsTrigger = true;
        var firstLog = first.GameObject.AddComponent<ContactLog>();
        // Both pads overlap the walker in the same step, and First was created earlier, so its
        // callback runs while Second's enter is still pending. The throw comes after the
        // switch-off, so one step tests both effects.
        firstLog.OnEnter = _ =>
        {
            second.Enabled = false;
            throw new InvalidOperationException("boom");
        };
        var secondLog = second.GameObject.AddComponent<ContactLog>();

        s.FixedSteps(1);

        Assert.Equal(new[] { "enter Walker" }, firstLog.Events);
        Assert.Empty(secondLog.Events);
        // FixedSteps returned normally, so the exception has to be found in the scene's log
        // instead.
        Assert.Contains(s.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabled_behaviours_hear_no_contacts()
    {
        var (s, pad, walker) = Setup();
        var log = pad.GameObject.AddComponent<ContactLog>();
        // Only the listening behaviour is disabled; the pad's collider stays on and the overlap is
        // real.
        log.Enabled = false;
        walker.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        s.FixedSteps(2);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Ignored_layer_pairs_raise_nothing()
    {
        var (s, pad, walker) = Setup();
        walker.GameObject.Layer = 9;
        // The pad's layer is not set anywhere, so the test counts on new objects being on layer 0.
        s.Physics.IgnoreLayerCollision(0, 9);
        var log = pad.GameObject.AddComponent<ContactLog>();
        walker.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        s.FixedSteps(2);
        Assert.Empty(log.Events);
    }

    /// <summary>
    /// Returns without stepping, so a test can still add logs, change layers or clear the trigger
    /// flag before the scene first looks for contacts.
    /// </summary>
    private static (PhysicsScene S, BoxCollider Pad, CapsuleCollider Walker) Setup()
    {
        var s = new PhysicsScene();
        var pad = s.Box("Pad", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        pad.IsTrigger = true;
        var walker = s.Capsule("Walker", new Vector3(5, 0.5f, 0), 0.3f, 1f);
        return (s, pad, walker);
    }

    private sealed class ContactLog : Behaviour
    {
        public List<string> Events { get; } = new();
        public List<string>? Shared { get; set; }
        public Action<Collider>? OnEnter { get; set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Recorded before OnEnter runs, so the event is kept even when that callback throws.
            Events.Add($"enter {other.Name}");
            Shared?.Add($"{Name} enter {other.Name}");
            OnEnter?.Invoke(other);
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            Events.Add($"exit {other.Name}");
            Shared?.Add($"{Name} exit {other.Name}");
        }
    }
}
