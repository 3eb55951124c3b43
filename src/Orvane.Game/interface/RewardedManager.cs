namespace Orvane;

/// <summary>The speed-boost offer cycle.</summary>
public class RewardedManager : OrvaneObject
{
    /// <summary>The offers' clock runs only while this is on; the shops and the tutorial switch it.</summary>
    public bool countingEnabled = true;
}
