/*
 * Runs tweens on a transform, and on plain variables through getters and setters, and checks the
 * values at chosen moments against results worked out by hand. Each test makes its own
 * TweenFixture, sets a starting value, creates the tween and steps time. Linear easing is set
 * where a value partway is checked, so that half the time means half the way. From has to be
 * called before the first step, because it changes where the tween starts and ends.
 */
namespace Orvane.Engine.Tests.Tweening;

public sealed class TransformTweenTests
{
    /// <summary>
    /// Each hop is a parabola: a quarter of the way through a single hop of power 4, the height is
    /// 4 × 4 × 0.25 × 0.75 = 3. With two hops, 0.25 is the top of the first and 0.5 is the landing
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 4f)]
    [InlineData(1, 0.25f, 3f)]
    [InlineData(2, 0.25f, 4f)]
    [InlineData(2, 0.5f, 0f)]
    public void A_jump_rises_its_power_above_the_straight_path_at_the_middle_of_each_hop(int jumps, float at, float height)
    {
        var f = new TweenFixture();
        f.Transform.Position = new Vector3(0, 1, 0);
        f.Transform.JumpTo(new Vector3(8, 1, 4), 4f, jumps, 1f).SetEase(Ease.Linear);
        f.Step(at);
        var p = f.Transform.Position;
        Assert.Equal(8f * at, p.X, 4);
        Assert.Equal(4f * at, p.Z, 4);
        // Start and end are both at y = 1, so the hop's height is simply added to 1.
        Assert.Equal(1f + height, p.Y, 4);
        f.Step(1f);
        Assert.Equal(new Vector3(8, 1, 4), f.Transform.Position);
    }

    [Fact]
    public void A_local_jump_moves_the_local_position_under_a_moved_parent()
    {
        var f = new TweenFixture();
        var child = new GameObject(f.World, "child").Transform;
        child.SetParent(f.Transform, false);
        f.Transform.Position = new Vector3(100, 0, 0);
        // A jump that worked in world space would leave the child's local x at -100, because the
        // parent stands at x = 100.
        child.LocalJumpTo(new Vector3(0, 2, 0), 1f, 1, 0.5f);
        f.Step(0.6f);
        Assert.Equal(new Vector3(0, 2, 0), child.LocalPosition);
        Assert.Equal(new Vector3(100, 2, 0), child.Position);
    }

    /// <summary>
    /// From 350 to 20 the short way is +30, so halfway is +15, which reads as 5. From 10 to 300 it
    /// is -70, so halfway is -35, which reads as 335.
    /// </summary>
    [Theory]
    [InlineData(350f, 20f, 15f, 5f)]
    [InlineData(10f, 300f, -35f, 335f)]
    [InlineData(0f, 90f, 45f, 45f)]
    public void A_rotation_takes_the_shortest_way(float fromYaw, float toYaw, float halfwayDelta, float halfwayYaw)
    {
        var f = new TweenFixture();
        f.Transform.EulerAngles = new Vector3(0, fromYaw, 0);
        f.Transform.RotateTo(new Vector3(0, toYaw, 0), 1f).SetEase(Ease.Linear);
        f.Step(0.5f);
        Assert.Equal(halfwayYaw, f.Transform.EulerAngles.Y, 2);
        Assert.Equal(halfwayDelta, MathUtil.DeltaAngle(fromYaw, f.Transform.EulerAngles.Y), 2);
        f.Step(0.5f);
        // Compares the rotations themselves, since one rotation can be written as different Euler
        // angles.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, toYaw, 0), f.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_look_at_tween_ends_facing_the_point()
    {
        var f = new TweenFixture();
        f.Transform.Position = new Vector3(1, 0, 1);
        // From (1, 0, 1) the point lies straight along +x, so the final forward is (1, 0, 0).
        f.Transform.LookAtTween(new Vector3(5, 0, 1), 0.4f);
        f.Step(0.5f);
        var forward = f.Transform.Forward;
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);
    }

    [Fact]
    public void A_scale_shake_moves_the_scale_and_returns_exactly_to_the_start()
    {
        var f = new TweenFixture();
        var start = new Vector3(1.5f, 0.5f, 2f);
        f.Transform.LocalScale = start;
        var done = 0;
        f.Transform.ShakeScale(0.5f, 0.3f, 10, 90f, true).OnComplete(() => done++);

        var maxOffset = 0f;
        // 24 steps of 0.02 make 0.48 seconds, so the shake of 0.5 is still running for the whole
        // loop and ends in the longer step after it.
        for (var i = 0; i < 24; i++)
        {
            f.Step(0.02f);
            var d = (f.Transform.LocalScale - start).Length();
            maxOffset = MathF.Max(maxOffset, d);
            // Each axis may move by up to 0.3, so the offset is at most 0.3 × √3, about 0.52, plus
            // a little for rounding.
            Assert.True(d <= 0.3f * MathF.Sqrt(3f) + 1e-4f);
        }

        Assert.True(maxOffset > 0.1f);
        f.Step(0.1f);
        // Compared without a tolerance: the end must put the stored start back, not a sum of
        // offsets that has drifted.
        Assert.Equal(start, f.Transform.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_killed_shake_with_completion_puts_the_start_scale_back()
    {
        var f = new TweenFixture();
        var t = f.Transform.ShakeScale(1f, new Vector3(0.5f, 0.5f, 0f), 20, 45f, false, ShakeRandomness.Harmonic);
        f.Step(0.13f);
        Assert.NotEqual(Vector3.One, f.Transform.LocalScale);
        // The kill comes at 0.13 of 1 second, while the scale is displaced, so completing it has
        // to restore the start rather than freeze the current offset.
        t.Kill(true);
        Assert.Equal(Vector3.One, f.Transform.LocalScale);
    }

    [Fact]
    public void From_plays_from_the_given_end_back_to_the_present_value_and_applies_it_at_once()
    {
        var f = new TweenFixture();
        f.Transform.LocalScale = new Vector3(2f);
        // From swaps the ends: the scale plays from 0 back to the present 2. It shows 0 at once
        // and through the delay, then 1 at one second and 2 at one and a half.
        f.Transform.ScaleTo(0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).From();
        Assert.Equal(Vector3.Zero, f.Transform.LocalScale);
        f.Step(0.5f);
        Assert.Equal(Vector3.Zero, f.Transform.LocalScale);
        f.Step(0.5f);
        Assert.Equal(new Vector3(1f), f.Transform.LocalScale);
        f.Step(0.5f);
        Assert.Equal(new Vector3(2f), f.Transform.LocalScale);
    }

    [Fact]
    public void From_a_value_starts_there_and_ends_at_the_present_value()
    {
        var f = new TweenFixture();
        f.Transform.Position = new Vector3(0, 0, 8);
        // The target of 99 is dropped: the tween runs from z = 4 to the present 8, so a quarter of
        // the way is 5.
        f.Transform.MoveTo(new Vector3(99, 99, 99), 1f).From(new Vector3(0, 0, 4)).SetEase(Ease.Linear);
        Assert.Equal(new Vector3(0, 0, 4), f.Transform.Position);
        f.Step(0.25f);
        Assert.Equal(5f, f.Transform.Position.Z, 5);
        f.Step(1f);
        Assert.Equal(new Vector3(0, 0, 8), f.Transform.Position);

        f.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The present yaw of 90 becomes the end and 30 the start, which puts the halfway yaw at
        // 60.
        f.Transform.RotateTo(Vector3.Zero, 1f).From(new Vector3(0, 30, 0)).SetEase(Ease.Linear);
        Assert.Equal(30f, f.Transform.EulerAngles.Y, 2);
        f.Step(0.5f);
        Assert.Equal(60f, f.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void From_after_the_start_is_refused()
    {
        var f = new TweenFixture();
        var t = f.Transform.MoveTo(Vector3.One, 1f);
        f.Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => t.From());
    }

    [Fact]
    public void Generic_tweens_drive_vector2_vector3_and_colour_setters()
    {
        var f = new TweenFixture();
        var anchored = new Vector2(10, 20);
        var v3 = Vector3.Zero;
        var colour = Color.Black;
        f.Tweens.To(() => anchored, v => anchored = v, new Vector2(30, 0), 1f).SetEase(Ease.Linear);
        f.Tweens.To(() => v3, v => v3 = v, new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear);
        f.Tweens.To(() => colour, c => colour = c, Color.White.WithAlpha(0f), 1f).SetEase(Ease.Linear);
        f.Step(0.5f);
        // Halfway, 10 to 30 gives 20 and 20 to 0 gives 10. The colour's alpha falls while its
        // other channels rise, and all meet at 0.5.
        Assert.Equal(new Vector2(20, 10), anchored);
        Assert.Equal(new Vector3(0, 2, 0), v3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
    }
}
