/*
 * Checks the poses that FigurePoser.Evaluate derives from an animator's flags, current state, fade
 * and layer weights at a given time. Tests set up an AnimatorFixture, evaluate a pose directly and
 * compare pitch angles or offsets. IsCarrying starts out true in the fixture, so tests that need
 * free arms turn it off first.
 */
namespace Orvane.Engine.Tests.Animation;

public sealed class FigurePoserTests
{
    /// <summary>
    /// DeltaAngle brings the angle into the signed range around zero, so a pitch that reads as 280
    /// degrees becomes -80 and can be compared directly.
    /// </summary>
    private static float Pitch(PartPose p) => MathUtil.DeltaAngle(0f, MathUtil.ToEuler(p.Rotation).X);

    [Fact]
    public void Running_swings_the_legs_against_each_other_and_bobs_the_body()
    {
        var f = new AnimatorFixture();
        f.Animator.SetBool("IsCarrying", false);
        f.Animator.SetBool("IsRunning", true);
        var pose = FigurePoser.Evaluate(f.Animator, 0.1f);
        Assert.True(MathF.Abs(Pitch(pose.LeftLeg)) > 10f);
        // Opposite legs must mirror each other, compared to two decimals because the angles pass
        // through quaternions.
        Assert.Equal(-Pitch(pose.LeftLeg), Pitch(pose.RightLeg), 2);
        Assert.True(pose.Body.Offset.Y > 0f);

        f.Animator.SetBool("IsRunning", false);
        var still = FigurePoser.Evaluate(f.Animator, 0.1f);
        Assert.Equal(PartPose.Identity, still.LeftLeg);
    }

    [Fact]
    public void Carrying_holds_both_arms_forward_while_running()
    {
        var f = new AnimatorFixture();
        f.Animator.SetBool("IsRunning", true);
        var pose = FigurePoser.Evaluate(f.Animator, 0.3f);
        Assert.Equal(-80f, Pitch(pose.LeftArm), 1);
        Assert.Equal(-80f, Pitch(pose.RightArm), 1);
    }

    [Fact]
    public void Sitting_lowers_the_body_and_folds_the_legs_and_a_cross_fade_blends_into_it()
    {
        var f = new AnimatorFixture();
        f.Animator.SetBool("IsRunning", true);
        f.Step(0.1f);
        f.Animator.CrossFade("SittingIdle", 0.5f);
        f.Step(0.1f);
        // The fade lasts 0.5 of Idle's 2 s, which is 1 s. The step before it only starts the fade,
        // so this one brings the weight to 0.5.
        f.Step(0.5f);
        var half = FigurePoser.Evaluate(f.Animator, 0f);
        f.Step(1f);
        var seated = FigurePoser.Evaluate(f.Animator, 0f);
        Assert.Equal(-0.35f, seated.Body.Offset.Y, 4);
        Assert.Equal(-90f, Pitch(seated.LeftLeg), 1);
        // Half of the seated -90 degrees. This relies on the running legs having no swing at time
        // 0, which is why the pose is evaluated there.
        Assert.Equal(-45f, Pitch(half.LeftLeg), 1);
    }

    [Fact]
    public void Sweeping_shows_only_with_its_flag_and_layer_weight()
    {
        var f = new AnimatorFixture();
        f.Animator.SetBool("IsCarrying", false);
        var plain = FigurePoser.Evaluate(f.Animator, 0.2f);
        f.Animator.SetBool("Sweeping", true);
        f.Animator.SetLayerWeight(1, 0f);
        // With the layer weight at 0 the whole pose must equal the plain one, even though the flag
        // is on.
        Assert.Equal(plain, FigurePoser.Evaluate(f.Animator, 0.2f));
        f.Animator.SetLayerWeight(1, 1f);
        var sweeping = FigurePoser.Evaluate(f.Animator, 0.2f);
        Assert.True(Pitch(sweeping.LeftArm) < -30f);
    }

    [Fact]
    public void The_throw_winds_back_before_release_and_follows_through_after()
    {
        var f = new AnimatorFixture();
        f.Animator.SetBool("IsCarrying", false);
        f.Step(0.1f);
        // The clip's throw event is at 0.5, so 0.4 samples the wind-up and 0.6 the follow-through.
        // Play sets the time at once, so no step is needed.
        f.Animator.Play("Throw", 0, 0.4f);
        var windUp = FigurePoser.Evaluate(f.Animator, 0f);
        f.Animator.Play("Throw", 0, 0.6f);
        var release = FigurePoser.Evaluate(f.Animator, 0f);
        // Measures the total rotation, because an arm turned by more than 90 degrees may not read
        // back as a single pitch angle.
        Assert.True(MathUtil.Angle(windUp.RightArm.Rotation, Quaternion.Identity) > 120f);
        Assert.Equal(-70f, Pitch(release.RightArm), 1);
    }

    [Fact]
    public void A_figure_without_an_animator_keeps_its_modelled_pose()
    {
        Assert.Equal(FigurePose.Identity.Body, FigurePoser.Evaluate(null, 1f).Body);
    }
}
