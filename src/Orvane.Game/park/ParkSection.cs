namespace Orvane;

/// <summary>A piece of the park bought once; it then shows its unlocked objects.</summary>
public sealed class ParkSection : Unit
{
}
