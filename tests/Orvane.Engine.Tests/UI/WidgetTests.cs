/*
 * Drives UI widgets through simulated pointer input and checks which of them react. The nested
 * Screen builds a world with a canvas, places widgets of a fixed size on it and turns a click into
 * two stepped frames. Most tests attach a counting listener, click at computed screen pixels and
 * compare the count. CaptureProbe watches from the game's side whether the UI has claimed the
 * pointer. The last two tests cover child placement by a layout group and the evaluation of
 * gradients and curves.
 */
namespace Orvane.Engine.Tests.UI;

public sealed class WidgetTests
{
    private sealed class Screen
    {
        public Screen()
        {
            World = new World(new WorldOptions { LogSink = Log });
            Canvas = new GameObject(World, "Canvas");
            Canvas.AddComponent<RectTransform>();
            Canvas.AddComponent<Canvas>();
        }

        public CaptureLogSink Log { get; } = new();
        public World World { get; }
        public GameObject Canvas { get; }

        /// <summary>
        /// Without a parent the widget goes under the canvas. It is 200 by 100 units and gets an
        /// Image before T is added, so T finds its rect and graphic in place. Later widgets become
        /// later siblings, which tests with overlapping widgets rely on.
        /// </summary>
        public T Widget<T>(string name, Vector2 anchoredPosition, Transform? parent = null)
            where T : Component, new()
        {
            var go = new GameObject(World, name);
            go.Transform.SetParent(parent ?? Canvas.Transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.AnchoredPosition = anchoredPosition;
            rt.SizeDelta = new Vector2(200f, 100f);
            go.AddComponent<Image>();
            return go.AddComponent<T>();
        }

        /// <summary>A press in one frame and a release in the next, at screen pixels.</summary>
        public void Click(Vector2 at, Vector2? releaseAt = null)
        {
            // Press and release each get their own step, so game code can see them in separate
            // frames. Passing releaseAt lets the pointer leave the widget before it is released.
            World.Input.PointerDown(at);
            World.Step(0.02f);
            World.Input.PointerUp(releaseAt ?? at);
            World.Step(0.02f);
        }
    }

    /// <summary>
    /// Middle of a 1080 by 1920 screen. A widget at anchored position zero reaches 100 pixels to
    /// either side of it and 50 up and down.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void a_click_on_a_button_calls_its_listeners_and_the_press_is_kept_from_the_game()
    {
        var s = new Screen();
        var button = s.Widget<Button>("Buy", Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var capturedInUpdate = new List<bool>();
        s.World.Build(() => new GameObject(s.World, "Poller").AddComponent(new CaptureProbe(capturedInUpdate)));

        // The offset of 90, 40 lies just inside the button's half size of 100, 50, so this tests
        // its real extent and not only its centre.
        s.Click(Centre + new Vector2(90f, 40f));

        Assert.Equal(1, clicks);
        // One entry comes from the press frame and one from the release frame. Both must be true,
        // so the capture has to hold through the release and be set before Update runs.
        Assert.Equal(new[] { true, true }, capturedInUpdate);
    }

    [Fact]
    public void a_press_beside_the_button_is_left_to_the_game()
    {
        var s = new Screen();
        var button = s.Widget<Button>("Buy", Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // 120 to the right is 20 pixels past the button's edge.
        s.World.Input.PointerDown(Centre + new Vector2(120f, 0f));
        s.World.Step(0.02f);
        Assert.False(s.World.Input.PointerCapturedByUI);
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group off")]
    [InlineData("released elsewhere")]
    [InlineData("covered")]
    public void a_button_ignores_clicks_it_should_not_take(string case_)
    {
        var s = new Screen();
        var button = s.Widget<Button>("Buy", Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var release = Centre;
        switch (case_)
        {
            case "button off":
                button.Interactable = false;
                break;
            case "group off":
                // The group sits on the canvas, the button's parent, so being switched off must
                // reach down to children.
                s.Canvas.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "released elsewhere":
                // The press still lands on the button, but the release is 400 pixels up, far
                // outside its half height of 50.
                release = Centre + new Vector2(0f, 400f);
                break;
            case "covered":
                // The panel is created after the button at the same place and size, so it lies on
                // top and takes the pointer.
                s.Widget<Image>("Panel", Vector2.Zero);
                break;
        }

        s.Click(Centre, release);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void a_quick_tap_inside_one_frame_still_clicks()
    {
        var s = new Screen();
        var button = s.Widget<Button>("Buy", Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Press and release both arrive before the single step, so a button that only compared
        // pointer state between frames would miss the tap.
        s.World.Input.Tap(Centre);
        s.World.Step(0.02f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void a_canvas_group_that_lets_the_pointer_through_exposes_what_is_under_it()
    {
        var s = new Screen();
        var under = s.Widget<Button>("Under", Vector2.Zero);
        var over = s.Widget<Button>("Over", Vector2.Zero);
        // The second button covers the first completely. With raycasts let through on its group,
        // the click must reach the one below.
        over.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        s.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void a_toggle_raises_value_changed_only_when_its_value_changes()
    {
        var s = new Screen();
        var toggle = s.Widget<Toggle>("Sound", Vector2.Zero);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // The toggle starts on, so assigning true is no change and raises nothing.
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(true);
        Assert.Empty(seen);

        // The click turns it off and reports false, and assigning false again is silent. The value
        // then goes back to true without notice, which makes the following assignment silent too,
        // and the second click reports false again.
        s.Click(Centre);
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        s.Click(Centre);

        // Only the two clicks changed it.
        Assert.Equal(new[] { false, false }, seen);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void the_screen_canvas_scales_the_reference_layout_to_the_window()
    {
        var s = new Screen();
        s.World.Screen.Width = 540;
        s.World.Screen.Height = 960;
        var corner = s.Widget<Button>("Settings", new Vector2(-120f, -80f));
        var rt = corner.GetComponent<RectTransform>()!;
        // With both anchors at the top-right corner, the offset of -120, -80 is measured from
        // there and not from the canvas centre.
        rt.SetAnchors(Vector2.One, Vector2.One);
        var clicks = 0;
        corner.OnClick.AddListener(() => clicks++);

        // Half-size window: the 200×100 button centred 120, 80 units in from the top-right corner.
        s.Click(new Vector2(540f - 60f, 960f - 40f));
        Assert.Equal(1, clicks);
        // 540 is half of the reference width of 1080 and 960 half of the height of 1920, so both
        // axes agree on 0.5.
        Assert.Equal(0.5f, s.Canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
    }

    [Fact]
    public void a_button_on_a_world_space_canvas_is_clicked_where_the_camera_shows_it()
    {
        var s = new Screen();
        var camObject = new GameObject(s.World, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        // From 10 up and 10 back, a pitch of 45 degrees looks at the world origin. The board has
        // the same pitch, so it lies parallel to the camera's image plane.
        camObject.Transform.Position = new Vector3(0f, 10f, -10f);
        camObject.Transform.EulerAngles = new Vector3(45f, 0f, 0f);

        var board = new GameObject(s.World, "Board");
        board.Transform.Position = new Vector3(3f, 1f, 2f);
        board.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        // At this scale the 400 unit board is 4 world units wide.
        board.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        board.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 400f);
        board.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var button = s.Widget<Button>("Upgrade", new Vector2(100f, 0f), board.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The button's centre is 100 canvas units (one world unit) right of the board's centre.
        var at = cam.WorldToScreenPoint(board.Transform.TransformPoint(new Vector3(100f, 0f, 0f)));
        s.Click(new Vector2(at.X, at.Y));
        Assert.Equal(1, clicks);

        // The button covers 0 to 200 across the board, so a point at -100 is on the board but off
        // the button, and the count must stay at one.
        var beside = cam.WorldToScreenPoint(board.Transform.TransformPoint(new Vector3(-100f, 0f, 0f)));
        s.Click(new Vector2(beside.X, beside.Y));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void a_layout_group_lines_up_copies_under_it_in_child_order()
    {
        var s = new Screen();
        var list = new GameObject(s.World, "List");
        list.Transform.SetParent(s.Canvas.Transform, false);
        var listRect = list.AddComponent<RectTransform>();
        listRect.SizeDelta = new Vector2(600f, 800f);
        var layout = list.AddComponent<LayoutGroup>();
        layout.Direction = LayoutDirection.Vertical;
        layout.Spacing = new Vector2(0f, 20f);
        var items = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
            items.Add(s.Widget<Button>("Item" + i, Vector2.Zero, list.Transform).GetComponent<RectTransform>()!);
        // Positions are read only after a frame, which gives the group its chance to place the
        // children.
        s.World.Step(0.02f);

        // 100 high with 20 between: centres at -50, -170, -290 below the top edge.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector2(0f, 1f), items[i].AnchorMin);
            // The items were created at zero, so these numbers come from the group. The x of 100
            // is half an item's width, measured from the top-left anchor.
            Assert.Equal(new Vector2(100f, -50f - 120f * i), items[i].AnchoredPosition);
        }
    }

    [Fact]
    public void gradients_and_curves_pass_through_their_keys_and_hold_past_the_ends()
    {
        // Red runs from 0 to 1 while alpha runs from 1 to 0, so both must be 0.5 in the middle,
        // which shows that alpha is blended as well.
        var g = Gradient.Between(Color.Black, Color.White.WithAlpha(0f));
        Assert.Equal(0.5f, g.Evaluate(0.5f).R, 4);
        Assert.Equal(0.5f, g.Evaluate(0.5f).A, 4);
        Assert.Equal(Color.Black, g.Evaluate(-1f));

        var c = AnimationCurve.EaseInOut(0f, 0f, 2f, 10f);
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(5f, c.Evaluate(1f), 4);
        // A straight line from 0 to 10 over 2 seconds would be at exactly 1 here, so a smaller
        // value proves the slow start.
        Assert.True(c.Evaluate(0.2f) < 1f, "eases in");
        Assert.Equal(10f, c.Evaluate(3f));
        Assert.Equal(7.5f, AnimationCurve.Linear(0f, 5f, 1f, 10f).Evaluate(0.5f), 4);
    }

    private sealed class CaptureProbe : Behaviour
    {
        private readonly List<bool> _seen;

        public CaptureProbe(List<bool> seen) => _seen = seen;

        protected internal override void Update()
        {
            // Frames without a press or release add nothing, so the list's length is the number of
            // pointer frames seen.
            if (World.Input.PointerPressedThisFrame || World.Input.PointerReleasedThisFrame)
                _seen.Add(World.Input.PointerCapturedByUI);
        }
    }
}
