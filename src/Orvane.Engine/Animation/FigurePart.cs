/*
 * Keys the switches that pick one part's pose or transform.
 */
namespace Orvane.Engine;

public enum FigurePart
{
    Body,
    Head,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
}
