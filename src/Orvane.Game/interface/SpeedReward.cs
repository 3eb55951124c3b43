namespace Orvane;

/// <summary>A speed boost: the keeper drives for <see cref="duration"/> seconds and the HUD counts it down.</summary>
public sealed class SpeedReward : IReward
{
    public float duration = 60f;
    public SpeedBuffType speedBuffType = SpeedBuffType.Car;

    private SpeedBuffType _explainedType;
    private string? _explanation;

    public float ActiveDuration => duration;

    /// <summary>"Drive Car?" for the car.</summary>
    public string GetExplanation()
    {
        if (_explanation == null || _explainedType != speedBuffType)
        {
            _explainedType = speedBuffType;
            _explanation = "Drive " + speedBuffType + "?";
        }

        return _explanation;
    }

    public void RewardPlayer()
    {
        var controller = GameController.Instance;
        controller.Player.ActivateSpeedBuff(duration, speedBuffType);
        controller.UIController.Hud.CartTimer.Activate(duration);
    }
}
