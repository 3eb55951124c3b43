namespace Orvane;

/// <summary>The unlock sequence: opens the pads of the current step.</summary>
public class UnlockController : OrvaneObject
{
}
