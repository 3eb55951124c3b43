/*
 * Computes a pose from the animator's state, its bool parameters and a clock, and keeps nothing
 * between calls. Evaluate builds the base pose with StatePose, mixes in the previous state during
 * a cross-fade, then lays running, carrying and sweeping over it in that order. The order matters:
 * running and carrying replace whole parts, while sweeping blends over whatever they left.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Turns a figure's animator into a visible pose: the layer-0 state (blended through a cross-fade), running and
/// carrying from the parameters, and sweeping from layer 1 by its weight. Reads only; the renderer multiplies the
/// result into its drawing and never writes it back to the scene.
/// </summary>
public static class FigurePoser
{
    public const string IsRunning = "IsRunning";
    public const string IsCarrying = "IsCarrying";
    public const string Sweeping = "Sweeping";

    /// <summary>How far a seated figure's body drops below its standing height.</summary>
    public const float SitDrop = 0.35f;

    private const float StrideHz = 2.2f;
    private const float SweepHz = 1.4f;

    /// <summary>The pose at <paramref name="time"/> seconds (any steady clock, for the running and sweeping cycles).</summary>
    public static FigurePose Evaluate(Animator? animator, float time)
    {
        if (animator?.Controller == null)
            return FigurePose.Identity;

        var current = animator.GetCurrentStateInfo(0);
        var pose = StatePose(current);
        if (animator.IsInTransition(0))
        {
            // The old pose comes first, so a transition weight of 0 shows only the old state and 1
            // only the new.
            var previous = StatePose(animator.GetPreviousStateInfo(0));
            pose = FigurePose.Blend(previous, pose, animator.GetTransitionWeight(0));
        }

        // Only the new state is asked, and running is laid on after the blend, so the stride
        // starts or stops at once when a fade into or out of a seat begins.
        var free = IsFree(current.Name);
        if (free && ReadBool(animator, IsRunning))
            ApplyRunning(ref pose, time);
        // Carrying applies when seated too; while running it replaces the arm swing and leaves the
        // legs and body in stride.
        if (ReadBool(animator, IsCarrying))
        {
            pose.LeftArm = PartPose.Euler(-80f, 0f, -8f);
            pose.RightArm = PartPose.Euler(-80f, 0f, 8f);
        }

        if (animator.LayerCount > 1)
        {
            var w = animator.GetLayerWeight(1);
            if (w > 0f && ReadBool(animator, Sweeping))
                ApplySweeping(ref pose, time, w);
        }

        return pose;
    }

    /// <summary>
    /// The two names are the seated states, where ApplyRunning would overwrite the bent legs and
    /// lowered body that Sit sets.
    /// </summary>
    private static bool IsFree(string state) =>
        !string.Equals(state, "SittingIdle", StringComparison.Ordinal)
        && !string.Equals(state, "InRollerCoaster", StringComparison.Ordinal);

    private static FigurePose StatePose(AnimatorStateInfo info)
    {
        // Parts that a case leaves alone stay at identity.
        var pose = FigurePose.Identity;
        var n = info.ClipFraction;
        // One full sine per clip, so a loop joins without a jump: n = 0.25 gives 1 and n = 0.75
        // gives -1.
        var cycle = MathF.Sin(n * MathF.Tau);
        switch (info.Name)
        {
            case "SittingIdle":
                Sit(ref pose);
                pose.LeftArm = PartPose.Euler(-25f);
                pose.RightArm = PartPose.Euler(-25f);
                pose.Head = PartPose.Euler(3f * cycle);
                break;
            case "InRollerCoaster":
                Sit(ref pose);
                pose.LeftArm = PartPose.Euler(-160f, 0f, -15f - 12f * cycle);
                pose.RightArm = PartPose.Euler(-160f, 0f, 15f + 12f * cycle);
                pose.Head = PartPose.Euler(-10f);
                break;
            case "Throw":
                // Wind back, release at mid-clip, follow through, recover.
                var arm = n < 0.4f ? Lerp(0f, 150f, n / 0.4f)
                    : n < 0.6f ? Lerp(150f, -70f, (n - 0.4f) / 0.2f)
                    : Lerp(-70f, 0f, (n - 0.6f) / 0.4f);
                // The pitch is 150 at n = 0.4, 40 at n = 0.5, -70 at n = 0.6 and back to 0 at the
                // end.
                pose.RightArm = PartPose.Euler(arm);
                pose.Body = PartPose.Euler(0f, n < 0.4f ? Lerp(0f, 20f, n / 0.4f) : Lerp(20f, 0f, (n - 0.4f) / 0.6f));
                break;
            case "SpecialIdle_0":
                // Half a sine is 0 at both ends and 1 at mid-clip, so the stretch rises and falls
                // once.
                var stretch = MathF.Sin(n * MathF.PI);
                pose.LeftArm = PartPose.Euler(-170f * stretch, 0f, -10f * stretch);
                pose.RightArm = PartPose.Euler(-170f * stretch, 0f, 10f * stretch);
                pose.Body = new PartPose(Quaternion.Identity, new Vector3(0f, 0.04f * stretch, 0f));
                break;
            case "SpecialIdle_1":
                pose.Head = PartPose.Euler(10f * MathF.Sin(n * MathF.PI), 0f, 25f * cycle);
                break;
            default:
                // Idle and anything else: breathing.
                pose.Body = new PartPose(Quaternion.Identity, new Vector3(0f, 0.01f * cycle, 0f));
                pose.LeftArm = PartPose.Euler(0f, 0f, -3f - 2f * cycle);
                pose.RightArm = PartPose.Euler(0f, 0f, 3f + 2f * cycle);
                break;
        }

        return pose;
    }

    private static void Sit(ref FigurePose pose)
    {
        pose.Body = new PartPose(Quaternion.Identity, new Vector3(0f, -SitDrop, 0f));
        pose.LeftLeg = PartPose.Euler(-90f);
        pose.RightLeg = PartPose.Euler(-90f);
    }

    private static void ApplyRunning(ref FigurePose pose, float time)
    {
        // At 2.2 cycles a second one stride takes about 0.45 s; each arm swings against the leg on
        // its own side.
        var s = MathF.Sin(time * StrideHz * MathF.Tau);
        pose.LeftLeg = PartPose.Euler(-35f * s);
        pose.RightLeg = PartPose.Euler(35f * s);
        pose.LeftArm = PartPose.Euler(30f * s);
        pose.RightArm = PartPose.Euler(-30f * s);
        // The absolute value lifts the body twice per stride, once for each leg's forward swing.
        pose.Body = PartPose.Euler(8f, 0f, 0f, new Vector3(0f, 0.06f * MathF.Abs(s), 0f));
    }

    private static void ApplySweeping(ref FigurePose pose, float time, float weight)
    {
        var s = MathF.Sin(time * SweepHz * MathF.Tau);
        var left = PartPose.Euler(-50f, 25f * s, -10f);
        var right = PartPose.Euler(-40f, 25f * s, 10f);
        pose.LeftArm = PartPose.Blend(pose.LeftArm, left, weight);
        pose.RightArm = PartPose.Blend(pose.RightArm, right, weight);
        // The body's present offset is also the blend's target offset, so sweeping only turns the
        // body and keeps a seated drop or running bounce.
        pose.Body = PartPose.Blend(pose.Body, PartPose.Euler(10f, 8f * s, 0f, pose.Body.Offset), weight);
    }

    /// <summary>
    /// Checking name and type first makes a controller without such a bool read as false.
    /// </summary>
    private static bool ReadBool(Animator animator, string name) =>
        animator.HasParameter(name, AnimatorParameterType.Bool) && animator.GetBool(name);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
