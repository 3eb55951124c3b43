namespace Orvane.Desktop.Rendering;

/// <summary>
/// One figure's pose for the frame being drawn, and how it bends the matrices the renderer composes on its way down
/// the hierarchy. A part turns about its own pivot, so a mesh under it draws at
/// <c>mesh.Local × pose × part.Local × parentWorld</c> (row vectors, as System.Numerics composes them). The body's pose
/// also carries the parts standing beside it under the same parent, as if they hung from it: a sitting or leaning body
/// takes the head, arms and legs along. Parts under the body follow it through the hierarchy anyway.
/// </summary>
internal readonly struct PosedRig
{
    private readonly FigurePose _pose;
    private readonly Matrix4x4 _bodyCarry;

    public PosedRig(FigureRig rig, in FigurePose pose)
    {
        Rig = rig;
        _pose = pose;
        _bodyCarry = Matrix4x4.Identity;
        if (rig.Body is { } body)
        {
            // The body's turn and shift seen from its parent: into the body's space, pose, and back out.
            var local = body.LocalMatrix;
            if (Matrix4x4.Invert(local, out var inv))
                _bodyCarry = inv * pose.Body.ToMatrix() * local;
        }
    }

    /// <summary>The rig posed here; none for the plain walk outside any figure.</summary>
    public FigureRig? Rig { get; }

    /// <summary>The draw matrix of <paramref name="child"/>, given its parent's draw matrix.</summary>
    public Matrix4x4 ChildWorld(Engine.Transform child, in Matrix4x4 parentWorld)
    {
        var local = child.LocalMatrix;
        var rig = Rig;
        if (rig == null || !TryPart(rig, child, out var part))
            return local * parentWorld;
        var m = _pose.Get(part).ToMatrix() * local;
        var body = rig.Body;
        if (part != FigurePart.Body && body != null && ReferenceEquals(child.Parent, body.Parent))
            m *= _bodyCarry;
        return m * parentWorld;
    }

    private static bool TryPart(FigureRig rig, Engine.Transform t, out FigurePart part)
    {
        part = ReferenceEquals(t, rig.Body) ? FigurePart.Body
            : ReferenceEquals(t, rig.Head) ? FigurePart.Head
            : ReferenceEquals(t, rig.LeftArm) ? FigurePart.LeftArm
            : ReferenceEquals(t, rig.RightArm) ? FigurePart.RightArm
            : ReferenceEquals(t, rig.LeftLeg) ? FigurePart.LeftLeg
            : ReferenceEquals(t, rig.RightLeg) ? FigurePart.RightLeg
            : (FigurePart)(-1);
        return part >= 0;
    }
}
