namespace Orvane;

/// <summary>The speed-boost offer cycle.</summary>
public sealed class RewardedManager : OrvaneObject
{
}
