using System.Numerics;

namespace Orvane.Engine;

/// <summary>Tweens on a transform; each is run by its world's <see cref="Tweens"/> and has the transform as its target.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenKind.Position, end, duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenKind.LocalPosition, end, duration);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="numJumps"/> hops, each rising <paramref name="jumpPower"/> above the eased straight path.</summary>
    public static Tween JumpTo(this Transform transform, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        var t = Manager(transform).Make(TweenKind.Jump, transform, null, null, duration);
        t.InitJump(end, jumpPower, numJumps);
        return new Tween(t);
    }

    public static Tween LocalJumpTo(this Transform transform, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        var t = Manager(transform).Make(TweenKind.LocalJump, transform, null, null, duration);
        t.InitJump(end, jumpPower, numJumps);
        return new Tween(t);
    }

    /// <summary>Turns the world rotation to the euler angles (degrees) the shortest way.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Rotation(transform, TweenKind.Rotation, MathUtil.FromEuler(eulerDegrees), duration);

    public static Tween RotateTo(this Transform transform, Quaternion end, float duration) =>
        Rotation(transform, TweenKind.Rotation, end, duration);

    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Rotation(transform, TweenKind.LocalRotation, MathUtil.FromEuler(eulerDegrees), duration);

    public static Tween LocalRotateTo(this Transform transform, Quaternion end, float duration) =>
        Rotation(transform, TweenKind.LocalRotation, end, duration);

    /// <summary>Turns to face <paramref name="worldPoint"/> (seen from where the transform is when the tween starts), y up.</summary>
    public static Tween LookAtTween(this Transform transform, Vector3 worldPoint, float duration)
    {
        var t = Manager(transform).Make(TweenKind.LookAt, transform, null, null, duration);
        t.InitLookAt(worldPoint);
        return new Tween(t);
    }

    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenKind.Scale, end, duration);

    public static Tween ScaleTo(this Transform transform, float end, float duration) =>
        Vector(transform, TweenKind.Scale, new Vector3(end), duration);

    /// <summary>
    /// Shakes the local scale about its start value, about <paramref name="vibrato"/> swings a second, each turning up to
    /// <paramref name="randomness"/> degrees from the reverse of the last; it ends exactly on the start scale. Easing does not apply.
    /// </summary>
    public static Tween ShakeScale(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        ShakeScale(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut, mode);

    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        var m = Manager(transform);
        var t = m.Make(TweenKind.ShakeScale, transform, null, null, duration);
        t.InitShake(strength, vibrato, randomness, fadeOut, mode, m.NextSeed());
        return new Tween(t);
    }

    /// <summary>Kills the tweens whose target is this transform (see <see cref="Tweens.Kill"/>).</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Manager(transform).Kill(transform, complete);

    /// <summary>Kills the tweens of this object, its transform and its components.</summary>
    public static int KillTweens(this GameObject gameObject, bool complete = false) => Tweens.For(gameObject.World).Kill(gameObject, complete);

    private static Tweens Manager(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.For(transform.GameObject.World);
    }

    private static Tween Vector(Transform transform, TweenKind kind, Vector3 end, float duration)
    {
        var t = Manager(transform).Make(kind, transform, null, null, duration);
        t.Init(new Vector4(end, 0f));
        return new Tween(t);
    }

    private static Tween Rotation(Transform transform, TweenKind kind, Quaternion end, float duration)
    {
        var t = Manager(transform).Make(kind, transform, null, null, duration);
        t.InitRotation(end);
        return new Tween(t);
    }
}
