namespace Orvane;

/// <summary>Turns the primary pointer into touch-start, joystick and touch-end events; the only reader of the touch screen.</summary>
public sealed class InputController : Behaviour
{
    public Action? TouchEnd;
    public Action? TouchStart;
    public Action<Vector2, Vector2>? JoystickInput;

    public bool InputEnabled = true;
    public float JoystickRadius;

    private Vector3 _touchCenter;

    // A press that landed on a widget belongs to it until its release: no joystick readings, no touch end.
    private bool _widgetTouch;

    protected override void Update()
    {
        if (!InputEnabled)
            return;
        var input = World.Input;

        if (input.PointerPressedThisFrame)
            _widgetTouch = input.PointerCapturedByUI;

        if (input.PointerPressedThisFrame && !_widgetTouch)
        {
            var p = input.PointerPosition;
            _touchCenter = new Vector3(p.X, p.Y, 0f);
            JoystickInput?.Invoke(new Vector2(p.X, p.Y), Vector2.Zero);
            TouchStart?.Invoke();
        }

        if (input.PointerHeld && !_widgetTouch && JoystickInput != null)
        {
            var c = new Vector2(_touchCenter.X, _touchCenter.Y);
            var d = input.PointerPosition - c;
            if (d.LengthSquared() > JoystickRadius * JoystickRadius)
                d = Vector2.Normalize(d) * JoystickRadius;
            JoystickInput?.Invoke(c, d / JoystickRadius);
        }

        if (input.PointerReleasedThisFrame)
        {
            // Lifting a finger that pressed a button must not also pay a pad the keeper stands on.
            if (!_widgetTouch)
                TouchEnd?.Invoke();
            _widgetTouch = false;
        }
    }
}
