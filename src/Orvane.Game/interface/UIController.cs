namespace Orvane;

/// <summary>Owner of the HUD and the settings panel.</summary>
public class UIController : OrvaneObject
{
}
