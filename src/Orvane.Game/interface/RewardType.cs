namespace Orvane;

/// <summary>The kinds of reward a boost offer can give.</summary>
public enum RewardType
{
    Speed = 0,
}
