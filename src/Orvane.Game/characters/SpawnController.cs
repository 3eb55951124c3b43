namespace Orvane;

/// <summary>Spawns customers into the park sections.</summary>
public class SpawnController : OrvaneObject
{
}
