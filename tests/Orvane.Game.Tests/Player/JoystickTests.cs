/*
 * Checks the on-screen joystick: its size and resting place, how it follows a touch, and when it
 * is shown. Fixture sets the screen size, makes the stick from its prefab, joins it to an
 * InputController and steps once. The tests then send pointer events and step before they read the
 * result. The last test loads the whole game scene, to check the order of game start and stick.
 */
namespace Orvane.Tests.Player;

public sealed class JoystickTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameTestWorld T;
        public readonly InputController Input;
        public readonly Joystick Stick;

        public Fixture(int width = 1080, int height = 1920)
        {
            T = new GameTestWorld();
            // The screen size is set before the stick exists, because the stick keeps the radius
            // it first works out.
            T.World.Screen.Width = width;
            T.World.Screen.Height = height;
            Input = new GameObject(T.World, "InputController").AddComponent<InputController>();
            Stick = T.World.Instantiate(Prefabs.Joystick).GetComponent<Joystick>()!;
            // The link is made before the step, so that the stick can hand its radius over before
            // a test reads Input.JoystickRadius.
            Stick.inputController = Input;
            T.Step();
        }

        public Vector2 Background => Stick.background!.AnchoredPosition;
        public Vector2 Handle => Stick.handle!.AnchoredPosition;
        public bool Shown => Stick.mCanvas!.Enabled;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The radius is 5% of the shorter screen side: 54 for 1080 and 36 for 720, in both
    /// orientations. The resting place is half the width across and 30% of the height up, as in 0.3
    /// × 1920 = 576.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 54f, 540f, 576f)]
    [InlineData(1920, 1080, 54f, 960f, 324f)]
    [InlineData(720, 1280, 36f, 360f, 384f)]
    public void The_radius_and_resting_place_follow_the_screen_and_the_poller_gets_the_radius(int w, int h, float radius, float x, float y)
    {
        using var f = new Fixture(w, h);
        Assert.Equal(radius, f.Stick.JoystickRadius);
        Assert.Equal(radius, f.Input.JoystickRadius);
        Assert.Equal(new Vector2(2 * radius), f.Stick.background!.Size);
        Assert.Equal(new Vector2(x, y), f.Background);
        Assert.False(f.Shown);
    }

    [Fact]
    public void A_touch_shows_the_ring_under_the_finger_with_the_knob_at_the_offset_and_a_release_hides_it()
    {
        using var f = new Fixture();
        f.T.Press(new Vector2(300, 400));
        f.T.Step();
        Assert.True(f.Shown);
        Assert.Equal(new Vector2(300, 400), f.Background);
        Assert.Equal(Vector2.Zero, f.Handle);

        f.T.World.Input.MovePointer(new Vector2(327, 400));
        f.T.Step();
        // The finger is 327 - 300 = 27 units from the first touch, inside the radius of 54, so the
        // knob takes the offset unchanged.
        Assert.Equal(new Vector2(27, 0), f.Handle);

        // Far outside the ring the knob stays on its rim, and the ring stays where the finger first touched.
        f.T.World.Input.MovePointer(new Vector2(300, 1400));
        f.T.Step();
        Assert.Equal(new Vector2(300, 400), f.Background);
        // The finger is now 1000 units up, and the knob keeps that direction but is cut to the
        // radius of 54.
        Assert.True(Vector2.Distance(new Vector2(0, 54), f.Handle) < 1e-3f);

        f.T.Release(new Vector2(300, 1400));
        f.T.Step();
        Assert.False(f.Shown);
        Assert.Equal(new Vector2(540, 576), f.Background);
        Assert.Equal(Vector2.Zero, f.Handle);
    }

    [Fact]
    public void The_radius_is_kept_when_the_screen_changes_later()
    {
        using var f = new Fixture();
        // Worked out anew, the radius would be 20 for this width, so 54 shows that it was kept.
        f.T.World.Screen.Width = 400;
        f.T.Step();
        Assert.Equal(54f, f.Stick.JoystickRadius);
    }

    [Fact]
    public void In_the_game_scene_the_first_touch_starts_the_game_before_the_stick_shows()
    {
        using var t = new GameTestWorld();
        t.World.LoadSceneNow(1);
        t.Step();
        var controller = GameController.Instance;
        // The list is fetched once and read again after the touch, so the test needs it to change
        // in place as canvases are shown.
        var canvases = UISystem.For(t.World).Canvases;
        var seen = new List<string>();
        // The text is made inside the handler, so it records whether the stick was shown at the
        // moment the game started.
        controller.GameStarted += () => seen.Add($"started, stick shown {Shown(canvases)}");
        Assert.False(Shown(canvases));
        t.Press(new Vector2(200, 300));
        t.Step();
        Assert.Equal(["started, stick shown False"], seen);
        Assert.True(Shown(canvases));
        Assert.Equal(54f, GameController.Instance.InputController.JoystickRadius);
    }

    /// <summary>
    /// The stick counts as shown when the canvas list holds one with a Joystick on its object.
    /// </summary>
    private static bool Shown(IReadOnlyList<Canvas> canvases)
    {
        foreach (var c in canvases)
        {
            if (c.GetComponent<Joystick>() != null)
                return true;
        }

        return false;
    }
}
