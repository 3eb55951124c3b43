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

    protected override void Update()
    {
        if (!InputEnabled)
            return;
        var input = World.Input;

        // A press that a widget took (a button) is not a joystick touch.
        if (input.PointerPressedThisFrame && !input.PointerCapturedByUI)
        {
            var p = input.PointerPosition;
            _touchCenter = new Vector3(p.X, p.Y, 0f);
            JoystickInput?.Invoke(new Vector2(p.X, p.Y), Vector2.Zero);
            TouchStart?.Invoke();
        }

        if (input.PointerHeld && JoystickInput != null)
        {
            var c = new Vector2(_touchCenter.X, _touchCenter.Y);
            var d = input.PointerPosition - c;
            if (d.LengthSquared() > JoystickRadius * JoystickRadius)
                d = Vector2.Normalize(d) * JoystickRadius;
            JoystickInput?.Invoke(c, d / JoystickRadius);
        }

        if (input.PointerReleasedThisFrame)
            TouchEnd?.Invoke();
    }
}
