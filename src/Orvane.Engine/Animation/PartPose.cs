using System.Numerics;

namespace Orvane.Engine;

/// <summary>An extra turn about a part's own origin, then a shift, both in the part's local space.</summary>
public readonly record struct PartPose(Quaternion Rotation, Vector3 Offset)
{
    public static PartPose Identity => new(Quaternion.Identity, Vector3.Zero);

    /// <summary>Drawn as <c>pose.ToMatrix() * part.LocalToWorldMatrix</c>.</summary>
    public Matrix4x4 ToMatrix() => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);

    public static PartPose Blend(PartPose a, PartPose b, float t) =>
        new(Quaternion.Slerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Offset, b.Offset, t));

    /// <summary>A turn about the part's x axis (negative swings a hanging limb forward), y and z, in degrees.</summary>
    public static PartPose Euler(float pitch, float yaw = 0f, float roll = 0f, Vector3 offset = default) =>
        new(MathUtil.FromEuler(pitch, yaw, roll), offset);
}
