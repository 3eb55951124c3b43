namespace Orvane;

/// <summary>Owner of every area of the park.</summary>
public class AreaController : OrvaneObject
{
}
