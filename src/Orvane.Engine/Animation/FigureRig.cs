namespace Orvane.Engine;

/// <summary>The body-part transforms of a walking figure, for the renderer to pose. Set by the prefab.</summary>
public sealed class FigureRig : Component
{
    /// <summary>The animator whose state and parameters pose the figure; none: the first one on this object or above.</summary>
    public Animator? Animator { get; set; }
    public Transform? Body { get; set; }
    public Transform? Head { get; set; }
    public Transform? LeftArm { get; set; }
    public Transform? RightArm { get; set; }
    public Transform? LeftLeg { get; set; }
    public Transform? RightLeg { get; set; }

    public Animator? ResolveAnimator() => Animator ?? GetComponentInParent<Animator>();

    public Transform? GetPart(FigurePart part) => part switch
    {
        FigurePart.Body => Body,
        FigurePart.Head => Head,
        FigurePart.LeftArm => LeftArm,
        FigurePart.RightArm => RightArm,
        FigurePart.LeftLeg => LeftLeg,
        FigurePart.RightLeg => RightLeg,
        _ => null,
    };
}
