/*
 * Holds one PartPose per body part as a plain value, so a caller can change its own copy freely.
 * Start from Identity, since a default FigurePose has all-zero quaternions, which are not
 * rotations. Blend mixes two poses part by part, and Get looks one up, giving the identity pose
 * for an undefined enum value.
 */
namespace Orvane.Engine;

/// <summary>The extra pose of each part of a figure for one drawn frame.</summary>
public struct FigurePose
{
    public PartPose Body;
    public PartPose Head;
    public PartPose LeftArm;
    public PartPose RightArm;
    public PartPose LeftLeg;
    public PartPose RightLeg;

    public static FigurePose Identity => new()
    {
        Body = PartPose.Identity,
        Head = PartPose.Identity,
        LeftArm = PartPose.Identity,
        RightArm = PartPose.Identity,
        LeftLeg = PartPose.Identity,
        RightLeg = PartPose.Identity,
    };

    public readonly PartPose Get(FigurePart part) => part switch
    {
        FigurePart.Body => Body,
        FigurePart.Head => Head,
        FigurePart.LeftArm => LeftArm,
        FigurePart.RightArm => RightArm,
        FigurePart.LeftLeg => LeftLeg,
        FigurePart.RightLeg => RightLeg,
        _ => PartPose.Identity,
    };

    /// <summary>
    /// At t = 0 the result is a, at t = 1 it is b.
    /// </summary>
    public static FigurePose Blend(in FigurePose a, in FigurePose b, float t) => new()
    {
        Body = PartPose.Blend(a.Body, b.Body, t),
        Head = PartPose.Blend(a.Head, b.Head, t),
        LeftArm = PartPose.Blend(a.LeftArm, b.LeftArm, t),
        RightArm = PartPose.Blend(a.RightArm, b.RightArm, t),
        LeftLeg = PartPose.Blend(a.LeftLeg, b.LeftLeg, t),
        RightLeg = PartPose.Blend(a.RightLeg, b.RightLeg, t),
    };
}
