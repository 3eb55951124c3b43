namespace Orvane;

/// <summary>Owner of every area of the park.</summary>
public sealed class AreaController : OrvaneObject
{
}
