namespace Orvane;

/// <summary>Owner of the HUD and the settings panel.</summary>
public sealed class UIController : OrvaneObject
{
}
