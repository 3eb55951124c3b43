namespace Orvane;

/// <summary>The park keeper.</summary>
public class PlayerController : OrvaneObject
{
}
