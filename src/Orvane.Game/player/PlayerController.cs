namespace Orvane;

/// <summary>The park keeper.</summary>
public class PlayerController : BaseEmployee
{
    public bool InputEnabled { get; private set; }

    public override void Init()
    {
        base.Init();
        SetInputEnabled(true);
    }

    /// <summary>The movement switch: last call wins, and the handler is never subscribed twice.</summary>
    public void SetInputEnabled(bool isEnabled)
    {
        var input = GameController.Instance.InputController;
        input.JoystickInput -= UpdateMovement;
        if (isEnabled)
            input.JoystickInput += UpdateMovement;
        InputEnabled = isEnabled;
    }

    public void UpdateMovement(Vector2 touchCenter, Vector2 direction)
    {
    }
}
