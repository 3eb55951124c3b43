namespace Orvane;

/// <summary>Spawns customers into the park sections.</summary>
public sealed class SpawnController : OrvaneObject
{
}
