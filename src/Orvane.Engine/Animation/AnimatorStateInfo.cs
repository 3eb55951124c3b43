namespace Orvane.Engine;

/// <summary>Where a layer is: its state, the time in clip lengths (past 1 after loops), the clip's length and loop flag.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    /// <summary>The place within the clip, in [0, 1]: wrapped for a loop, held at 1 for a clip that has ended.</summary>
    public float ClipFraction => Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : Math.Clamp(NormalizedTime, 0f, 1f);
}
