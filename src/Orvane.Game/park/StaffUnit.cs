namespace Orvane;

/// <summary>
/// A staff room: buying it brings its staff member into the park, and each level bought on its pads raises the
/// member's level. The member stays hidden until the room is bought and play has started.
/// </summary>
public sealed class StaffUnit : UpgradableUnit
{
    public const float FocusSize = 10f;

    public StaffBase staff = null!;

    public override void Init()
    {
        base.Init();
        staff.GameObject.SetActive(false);
    }

    /// <summary>A room bought in an earlier run starts its member at the first touch, at the saved level, with no focus.</summary>
    public override void StartGame()
    {
        base.StartGame();
        if (state == UnitStateEnum.Purchased)
            StartStaff();
    }

    public override void FirstUnlock()
    {
        PlayAppearAnimation();
        GameController.Instance.FocusCamera.FocusOn(staff.Transform, true, 0f, FocusSize);
        StartStaff();
    }

    public override void LevelUp()
    {
        base.LevelUp();
        World.Log.Info("Level up");
        staff.LevelUp(level);
        // In front of whatever the sequence queued for its next step.
        GameController.Instance.FocusCamera.FocusOn(staff.Transform, true, 0f, FocusSize);
    }

    private void StartStaff()
    {
        staff.GameObject.SetActive(true);
        staff.Initialize(level);
        staff.StartGame();
    }
}
