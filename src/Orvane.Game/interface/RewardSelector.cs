namespace Orvane;

/// <summary>An offer's reward, chosen by <see cref="rewardType"/> among the records it holds.</summary>
public sealed class RewardSelector : IReward
{
    public SpeedReward speedReward = new();
    public RewardType rewardType = RewardType.Speed;

    public float ActiveDuration => rewardType == RewardType.Speed ? speedReward.ActiveDuration : 0f;

    public string GetExplanation() => rewardType == RewardType.Speed ? speedReward.GetExplanation() : string.Empty;

    public void RewardPlayer()
    {
        if (rewardType == RewardType.Speed)
            speedReward.RewardPlayer();
    }

    /// <summary>A short label for the reward kind; the offer's header is <see cref="GetExplanation"/>.</summary>
    public string RewardExplanation() => rewardType == RewardType.Speed ? "Cart" : string.Empty;
}
