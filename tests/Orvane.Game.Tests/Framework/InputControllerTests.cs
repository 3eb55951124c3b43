/*
 * Drives InputController with simulated pointer input and checks which events it raises, in what
 * order and with what readings. Make builds a world with one controller and logs TouchStart,
 * TouchEnd and JoystickInput as text, so one list comparison covers both order and values. Pointer
 * calls only queue input; the controller reacts when the world is stepped, so each test alternates
 * the two. WidgetClaim plays the part of a user interface that takes the pointer first.
 */
namespace Orvane.Tests.Framework;

public sealed class InputControllerTests
{
    /// <summary>
    /// The first step is taken here so that the controller is running before a test sends input.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static (GameTestWorld, InputController, List<string>) Make(float radius = 100f)
    {
        var t = new GameTestWorld();
        var input = new GameObject(t.World, "input").AddComponent<InputController>();
        input.JoystickRadius = radius;
        var log = new List<string>();
        input.TouchStart += () => log.Add("start");
        input.TouchEnd += () => log.Add("end");
        // Logs the press point first and the scaled offset second; the format drops trailing
        // zeros, so half a radius reads 0.5.
        input.JoystickInput += (c, d) => log.Add($"joy {c.X:0.###},{c.Y:0.###} {d.X:0.###},{d.Y:0.###}");
        t.Step();
        return (t, input, log);
    }

    // Press at (500, 500), move to the finger position, radius 100; y grows upward from the bottom.
    [Theory]
    [InlineData(550f, 500f, "joy 500,500 0.5,0")]
    [InlineData(500f, 600f, "joy 500,500 0,1")]
    [InlineData(500f, 400f, "joy 500,500 0,-1")]
    [InlineData(560f, 580f, "joy 500,500 0.6,0.8")]
    [InlineData(700f, 500f, "joy 500,500 1,0")]
    [InlineData(800f, 900f, "joy 500,500 0.6,0.8")]
    public void Held_readings_are_the_offset_from_the_press_point_clamped_to_the_rim(float x, float y, string expected)
    {
        var (t, _, log) = Make();
        using var _ = t;
        t.Press(new Vector2(500, 500));
        t.Step();
        // The press frame has already logged its own zero reading and start; clearing leaves just
        // the held reading to compare.
        log.Clear();
        // For (800, 900) the offset is (300, 400) with length 500, beyond the radius of 100, so it
        // is cut to the rim and reads (0.6, 0.8).
        t.World.Input.MovePointer(new Vector2(x, y));
        t.Step();
        Assert.Equal(new[] { expected }, log);
    }

    [Fact]
    public void A_tap_inside_one_frame_raises_the_zero_reading_start_and_end_in_that_order()
    {
        var (t, _, log) = Make();
        using var _ = t;
        // Press and release both arrive before the single step, so neither may be lost and only
        // one joystick reading is raised.
        t.World.Input.Tap(new Vector2(20, 30));
        t.Step();
        Assert.Equal(new[] { "joy 20,30 0,0", "start", "end" }, log);
    }

    [Fact]
    public void While_input_is_disabled_nothing_is_raised_and_held_readings_later_use_the_old_press_point()
    {
        var (t, input, log) = Make();
        using var _ = t;
        t.Press(new Vector2(100, 100));
        t.Step();
        t.Release(new Vector2(100, 100));
        t.Step();
        input.InputEnabled = false;
        log.Clear();
        // This press happens while input is off and stays held, so its point is not recorded. The
        // later reading is taken from the old point: (150 - 100) / 100 = 0.5.
        t.Press(new Vector2(900, 900));
        t.Step();
        Assert.Empty(log);
        input.InputEnabled = true;
        t.World.Input.MovePointer(new Vector2(150, 100));
        t.Step();
        Assert.Equal(new[] { "joy 100,100 0.5,0" }, log);
    }

    [Fact]
    public void Without_joystick_subscribers_a_press_still_raises_touch_start()
    {
        // JoystickInput is left without a handler here, so raising it must cope with an empty
        // event and still go on to TouchStart.
        using var t = new GameTestWorld();
        var input = new GameObject(t.World, "input").AddComponent<InputController>();
        var starts = 0;
        input.TouchStart += () => starts++;
        t.Step();
        t.Press(new Vector2(1, 1));
        t.Step();
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_handler_that_removes_itself_during_the_raise_still_lets_the_others_run()
    {
        var (t, input, log) = Make();
        using var _ = t;
        void Once()
        {
            log.Add("once");
            input.TouchStart -= Once;
        }

        // Plain assignment puts Once ahead of the logging handler, so it removes itself while
        // another is still waiting. Delegates are immutable, so the raise in progress keeps its
        // full list.
        input.TouchStart = Once + input.TouchStart;
        t.Press(new Vector2(1, 1));
        t.Step();
        t.Release(new Vector2(1, 1));
        t.Step();
        t.Press(new Vector2(1, 1));
        t.Step();
        Assert.Equal(1, log.Count(l => l == "once"));
        Assert.Equal(2, log.Count(l => l == "start"));
    }

    // Stands in for the interface: claims every frame's pointer while on.
    private sealed class WidgetClaim : IFrameSystem
    {
        public bool On;
        private readonly World _world;

        public WidgetClaim(World world) => _world = world;

        public void Tick()
        {
            // The claim is made again on each tick, so turning On off is enough to stop it.
            if (On)
                _world.Input.PointerCapturedByUI = true;
        }
    }

    [Fact]
    public void A_press_a_widget_took_raises_nothing_until_its_release_and_the_next_touch_is_the_games()
    {
        var (t, _, log) = Make();
        using var _ = t;
        var claim = new WidgetClaim(t.World);
        t.World.AddFrameSystem(FrameOrder.Interface, claim);
        claim.On = true;
        t.Press(new Vector2(50, 50));
        t.Step();
        t.World.Input.MovePointer(new Vector2(90, 50));
        t.Step();
        t.Release(new Vector2(90, 50));
        t.Step();
        Assert.Empty(log);

        // The claim ends only after the release, so the next press counts as a new touch.
        claim.On = false;
        t.Press(new Vector2(10, 10));
        t.Step();
        t.Release(new Vector2(10, 10));
        t.Step();
        // The release frame raises one more zero reading before the end, unlike a tap, whose press
        // and release share a frame.
        Assert.Equal(new[] { "joy 10,10 0,0", "start", "joy 10,10 0,0", "end" }, log);
    }
}
