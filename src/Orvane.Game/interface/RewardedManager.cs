namespace Orvane;

/// <summary>The speed-boost offer cycle.</summary>
public class RewardedManager : OrvaneObject
{
}
