using Orvane;

/// <summary>
/// The floating stick: hidden until a finger touches, then a ring under the touch point with a knob that follows the
/// finger. It only draws what the input poller reports, and hands the poller its radius at start.
/// </summary>
public sealed class Joystick : Behaviour
{
    public Canvas? mCanvas;
    public float joysticRatio = 0.1f;
    public RectTransform? background;
    public RectTransform? handle;
    public InputController? inputController;

    private Vector2 _defaultPos;

    /// <summary>The stick's radius in screen pixels, set once at start.</summary>
    public float JoystickRadius { get; set; }

    /// <summary>Where the background rests while hidden.</summary>
    public Vector2 DefaultPosition => _defaultPos;

    protected override void Start()
    {
        var screen = World.Screen;
        var m = Math.Min(screen.Width, screen.Height);
        JoystickRadius = joysticRatio * m * 0.5f;
        if (background != null)
            background.Size = new Vector2(2f * JoystickRadius, 2f * JoystickRadius);
        if (inputController != null)
            inputController.JoystickRadius = JoystickRadius;
        _defaultPos = new Vector2(screen.Width * 0.5f, screen.Height * 0.3f);
        if (background != null)
            background.AnchoredPosition = _defaultPos;
        if (inputController != null)
        {
            inputController.JoystickInput += UpdateJoystickState;
            inputController.TouchEnd += OnTouchEnd;
            inputController.TouchStart += OnTouchStart;
        }

        SetShown(false);
    }

    public void OnTouchStart() => SetShown(true);

    public void UpdateJoystickState(Vector2 backgroundPos, Vector2 direction)
    {
        if (background != null)
            background.AnchoredPosition = backgroundPos;
        if (handle != null)
            handle.AnchoredPosition = direction * JoystickRadius;
    }

    public void OnTouchEnd()
    {
        if (background != null)
            background.AnchoredPosition = _defaultPos;
        if (handle != null)
            handle.AnchoredPosition = Vector2.Zero;
        SetShown(false);
    }

    private void SetShown(bool shown)
    {
        if (mCanvas != null)
            mCanvas.Enabled = shown;
    }
}
