namespace Orvane;

/// <summary>The keeper's upgrades by name.</summary>
public sealed class IncrementalManager : OrvaneObject
{
}
