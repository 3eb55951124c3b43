namespace Orvane;

/// <summary>The customer and money-bill pools.</summary>
public sealed class PoolManager : OrvaneObject
{
}
