namespace Orvane;

/// <summary>The tap-to-start overlay: gone with the first touch.</summary>
public class StarterUI : OrvaneObject
{
    public override void Init()
    {
        base.Init();
        GameController.Instance.InputController.TouchStart += OnTouchStart;
    }

    private void OnTouchStart()
    {
        GameController.Instance.InputController.TouchStart -= OnTouchStart;
        Destroy(GameObject);
    }
}
