namespace Orvane;

/// <summary>The tap-to-start overlay: gone with the first touch.</summary>
public class StarterUI : OrvaneObject
{
    private Action? _onFirstTouch;

    public override void Init()
    {
        base.Init();
        _onFirstTouch ??= OnFirstTouch;
        GameController.Instance.InputController.TouchStart += _onFirstTouch;
    }

    /// <summary>Subscribed before the game controller's own handler, so the overlay is gone before the game starts.</summary>
    public void OnFirstTouch()
    {
        GameController.Instance.InputController.TouchStart -= _onFirstTouch;
        Destroy(GameObject);
    }
}
