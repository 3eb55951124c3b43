/// <summary>What a boost offer gives: how long it lasts, the offer's header, and the giving.</summary>
public interface IReward
{
    float ActiveDuration { get; }

    string GetExplanation();

    void RewardPlayer();
}
