namespace Orvane;

/// <summary>The queue of camera focuses on points and objects.</summary>
public class FocusCamera : OrvaneObject
{
}
