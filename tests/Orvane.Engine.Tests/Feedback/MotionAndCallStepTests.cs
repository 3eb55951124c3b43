/*
 * Checks how a feedback player runs motion tracks and delayed calls when its world is stepped in
 * fixed 0.1-second frames. xUnit builds a fresh instance for each test, so the world, player,
 * target and completion counter set up by the constructor start anew. A test adds a step, plays,
 * advances time through Frames, and then reads the target's transform or the counter.
 */
namespace Orvane.Engine.Tests.Feedback;

public sealed class MotionAndCallStepTests
{
    private const float Frame = 0.1f;

    private readonly World _world = new(new WorldOptions { LogSink = new CaptureLogSink() });
    private readonly FeedbackPlayer _player;
    private readonly Transform _target;
    private int _completions;

    public MotionAndCallStepTests()
    {
        _player = new GameObject(_world, "feedback").AddComponent<FeedbackPlayer>();
        _target = new GameObject(_world, "target").Transform;
        // The coordinates differ and none is zero, so a track that wrote its curve value as an
        // absolute position, or to the wrong axis, would be caught.
        _target.LocalPosition = new Vector3(1f, 2f, 3f);
        _player.Completed += () => _completions++;
        _world.Step(Frame);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            _world.Step(Frame);
    }

    [Fact]
    public void a_position_track_follows_its_curve_from_where_the_target_stood_and_ends_on_its_last_value()
    {
        _player.Add(new MotionTrackStep(_target, MotionChannel.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 4f), 1f));
        _player.Play();
        // Five frames reach 0.5 s, where the curve gives 2; added to the starting height of 2 that
        // makes 4.
        Frames(5);
        Assert.Equal(4f, _target.LocalPosition.Y, 3);
        Assert.Equal(1f, _target.LocalPosition.X, 5);
        // An eleventh frame takes the time clearly past the one-second length, whatever rounding
        // ten additions of 0.1f leave. The end value is 2 + 4 = 6.
        Frames(6);
        Assert.Equal(6f, _target.LocalPosition.Y, 4);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void a_turn_track_spins_about_the_targets_own_axis_and_a_second_play_carries_on_from_where_it_stopped()
    {
        // Tilted first: the spin must keep the tilt and turn only about the tilted axis.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        _target.LocalRotation = tilt;
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var forward = Vector3.Transform(Vector3.UnitZ, tilt);
        _player.Add(new MotionTrackStep(_target, MotionChannel.AngleY, AnimationCurve.Linear(0f, 0f, 1f, 90f), 1f));
        _player.Play();
        Frames(11);
        AssertClose(up, Vector3.Transform(Vector3.UnitY, _target.LocalRotation));
        Assert.Equal(0f, Vector3.Dot(forward, Vector3.Transform(Vector3.UnitZ, _target.LocalRotation)), 4);

        // The first play ended at 90 degrees and that pose is the new start, so another 90 degrees
        // points the Z axis backwards.
        _player.Play();
        Frames(11);
        AssertClose(up, Vector3.Transform(Vector3.UnitY, _target.LocalRotation));
        AssertClose(-forward, Vector3.Transform(Vector3.UnitZ, _target.LocalRotation));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void a_curve_that_comes_back_to_zero_leaves_the_target_in_its_rest_pose_and_force_initial_values_restores_a_stopped_one()
    {
        var swing = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 30f), new Keyframe(1f, 0f));
        _player.Add(new MotionTrackStep(_target, MotionChannel.AngleZ, swing, 1f));
        _player.Play();
        Frames(5);
        Assert.NotEqual(Quaternion.Identity, _target.LocalRotation);
        Frames(6);
        // q and -q are the same rotation, hence the absolute value of the dot product.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Identity, _target.LocalRotation)), 5);

        _player.Play();
        Frames(3);
        _player.ForceInitialValues();
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Identity, _target.LocalRotation)), 5);
        // Ten more frames would carry the second play past its end, so a count still at 1 shows
        // that it was stopped without completing.
        Frames(10);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void a_call_step_calls_once_at_its_delay_and_counts_in_the_timing_only_by_its_delay()
    {
        var calls = new List<int>();
        var call = _player.Add(new CallStep(() => calls.Add(_world.Time.FrameCount)) { Delay = 0.3f });
        Assert.Equal(0.3f, _player.TotalDuration, 5);
        _player.Play();
        // Two frames bring the time to 0.2 s; the third reaches the 0.3 s delay.
        Frames(2);
        Assert.Empty(calls);
        Frames(1);
        Assert.Single(calls);
        Frames(5);
        Assert.Single(calls);
        Assert.Equal(1, call.CallCount);
        Assert.Equal(1, _completions);
    }
}
