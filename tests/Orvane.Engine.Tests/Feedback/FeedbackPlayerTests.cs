/*
 * Runs a FeedbackPlayer through simulated frames and checks when its steps act, when it completes,
 * and how it stops, restarts and restores its targets. The constructor sets up a world, a
 * recording sound backend, a player, a target object and a completion counter. Tests then add
 * steps, call Play and advance time with Frames. After a Play made between frames, n calls to Step
 * mean n × 0.1 s on the timeline. Small fakes stand in for particle effects, and one test builds
 * its own world to try other frame rates.
 */
namespace Orvane.Engine.Tests.Feedback;

public sealed class FeedbackPlayerTests
{
    private const float Frame = 0.1f;
    /// <summary>
    /// 2205 samples at 22050 per second last 0.1 s, exactly one frame.
    /// </summary>
    private static readonly SoundClip TenthOfASecond = SoundClip.FromSamples("tick", new short[2205], 22050);

    private readonly World _world = new(new WorldOptions { LogSink = new CaptureLogSink() });
    private readonly RecordingAudioBackend _audio = new();
    private readonly FeedbackPlayer _player;
    private readonly GameObject _target;
    private int _completions;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the world and the counter never carry
    /// over. The recording backend is put in place before any sound is played, and the closing step
    /// lets the player start up, so a later Play begins between frames.
    /// </summary>
    public FeedbackPlayerTests()
    {
        SoundManager.For(_world).SetBackend(_audio);
        _player = new GameObject(_world, "feedback").AddComponent<FeedbackPlayer>();
        _target = new GameObject(_world, "target");
        _player.Completed += () => _completions++;
        _world.Step(Frame);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            _world.Step(Frame);
    }

    [Fact]
    public void steps_act_at_their_delays_and_the_player_completes_after_the_last()
    {
        var particles = new CountingParticles();
        _player.Add(new SoundStep(TenthOfASecond));
        _player.Add(new ActivationStep(_target, false) { Delay = 0.3f });
        _player.Add(new ParticleStep(particles) { Delay = 0.5f });
        _player.Add(new HapticStep { Delay = 0.5f, Length = 0.25f });
        // The total is the latest end among the steps, not the sum of their lengths: the haptic
        // step ends at 0.5 + 0.25 = 0.75 s.
        Assert.Equal(0.75f, _player.TotalDuration, 5);

        _player.Play();
        // A step without delay acts inside Play itself, before any frame has run.
        Assert.Single(_audio.Effects);
        // At 0.2 s the step due at 0.3 s must still be waiting; the next frame sets it off.
        Frames(2);
        Assert.True(_target.ActiveSelf);
        Frames(1);
        Assert.False(_target.ActiveSelf);
        Frames(1);
        Assert.Equal(0, particles.Plays);
        Frames(1);
        Assert.Equal(1, particles.Plays);
        Assert.Equal(1, Haptics.For(_world).Count);
        // This reaches 0.7 s, just short of the end at 0.75 s. The following frame, at 0.8 s, is
        // the first one past it and completes the play.
        Frames(2);
        Assert.True(_player.IsPlaying);
        Assert.Equal(0, _completions);
        Frames(1);
        Assert.False(_player.IsPlaying);
        Assert.Equal(1, _completions);
        // Ten more frames show that completion is raised once and that no step acts again.
        Frames(10);
        Assert.Equal(1, _completions);
        Assert.Single(_audio.Effects);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_player_with_nothing_to_wait_for_completes_in_the_next_frame_not_inside_play(bool withInstantStep)
    {
        if (withInstantStep)
            _player.Add(new ActivationStep(_target, false));
        _player.Play();
        Assert.Equal(0, _completions);
        Assert.True(_player.IsPlaying);
        // The instant step has already acted inside Play, although completion still waits for the
        // next frame. A caller can therefore rely on Completed never arriving before Play returns.
        Assert.Equal(!withInstantStep, _target.ActiveSelf);
        Frames(1);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void a_play_started_inside_a_frame_counts_time_from_the_next_frame()
    {
        // The starter updates before the player it starts, so the player's own update still comes in that frame.
        var starter = new GameObject(_world, "starter").AddComponent<PlayOnUpdate>();
        var player = new GameObject(_world, "late").AddComponent<FeedbackPlayer>();
        player.Add(new HapticStep { Length = 0.2f });
        var completions = 0;
        player.Completed += () => completions++;
        starter.Player = player;
        // In this frame the starter's Update calls Play, and the player's own Update follows.
        // Elapsed must still be 0, or the frame that was already running would be counted. The
        // haptic step of 0.2 s then needs two more frames.
        Frames(1);
        Assert.True(player.IsPlaying);
        Assert.Equal(0f, player.Elapsed);
        Frames(1);
        Assert.Equal(0, completions);
        Frames(1);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void playing_again_restarts_the_timeline_without_completing_the_first_play()
    {
        _player.Add(new SoundStep(TenthOfASecond));
        _player.Add(new ActivationStep(_target, false) { Delay = 0.4f });
        _player.Play();
        Frames(3);
        // At 0.3 s the step due at 0.4 s has not acted. Playing again sets the clock back to zero
        // and repeats the sound, so three more frames reach only 0.3 s of the second play, and the
        // first play never completes.
        _player.Play();
        Assert.Equal(2, _audio.Effects.Count);
        Frames(3);
        Assert.True(_target.ActiveSelf);
        Assert.Equal(0, _completions);
        Frames(1);
        Assert.False(_target.ActiveSelf);
        Assert.Equal(1, _completions);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(60)]
    [InlineData(20)]
    public void a_step_begins_and_the_player_completes_in_the_frame_a_routine_waiting_as_long_resumes(int hz)
    {
        // A ride's feedback: a step 2 s in and an end at 20 s, against the waits of a routine started with it.
        var dt = 1f / hz;
        var world = new World(new WorldOptions { LogSink = new CaptureLogSink() });
        var target = new GameObject(world, "target");
        var player = new GameObject(world, "feedback").AddComponent<FeedbackPlayer>();
        player.Add(new ActivationStep(target, false) { Delay = 2f });
        // This step ends at 2 + 18 = 20 s and so decides when the player completes.
        player.Add(new HapticStep { Delay = 2f, Length = 18f });
        int completedIn = 0, routineBegan = 0, routineEnded = 0, stepBegan = 0;
        player.Completed += () => completedIn = world.Time.FrameCount;
        world.Step(dt);
        player.Play();
        // Started right after Play and before the next step, so the routine's waits and the
        // player's timeline count from the same moment.
        player.StartRoutine(Wait(world, 2f, 18f, f => routineBegan = f, f => routineEnded = f));
        for (var i = 0; i < 22 * hz; i++)
        {
            world.Step(dt);
            // Notes only the first frame in which the target is seen switched off.
            if (stepBegan == 0 && !target.ActiveSelf)
                stepBegan = world.Time.FrameCount;
        }

        // The leading 1 is the step made before Play. At 60 Hz the step begins in frame 121 and
        // the play ends in frame 1201. A frame length of 1/60 s has no exact float value, so the
        // player and the routine must agree in spite of rounding.
        Assert.Equal(1 + 2 * hz, routineBegan);
        Assert.Equal(routineBegan, stepBegan);
        Assert.Equal(1 + 20 * hz, routineEnded);
        Assert.Equal(routineEnded, completedIn);
    }

    /// <summary>
    /// The second wait begins in the frame in which the first resumes, so the two together end at
    /// 20 s after the start.
    /// </summary>
    private static System.Collections.IEnumerator Wait(World world, float first, float second, Action<int> began, Action<int> ended)
    {
        yield return new WaitForSeconds(first);
        began(world.Time.FrameCount);
        yield return new WaitForSeconds(second);
        ended(world.Time.FrameCount);
    }

    [Fact]
    public void a_stopped_player_never_completes_and_acts_no_more()
    {
        _player.Add(new ActivationStep(_target, false) { Delay = 0.3f });
        _player.Play();
        Frames(1);
        // Stopped at 0.1 s, before the step at 0.3 s is due, so the target stays active and
        // completion is never raised.
        _player.Stop();
        Assert.False(_player.IsPlaying);
        Frames(10);
        Assert.Equal(0, _completions);
        Assert.True(_target.ActiveSelf);
    }

    [Fact]
    public void deactivating_the_player_stops_it_without_completion()
    {
        _player.Add(new HapticStep { Length = 0.3f });
        _player.Play();
        Frames(1);
        _player.GameObject.SetActive(false);
        Assert.False(_player.IsPlaying);
        // Play on an inactive object must do nothing. Activating the object afterwards neither
        // resumes the old play nor starts this one.
        _player.Play();
        Assert.False(_player.IsPlaying);
        _player.GameObject.SetActive(true);
        Frames(10);
        Assert.Equal(0, _completions);
    }

    [Fact]
    public void a_completion_handler_may_play_the_player_again()
    {
        _player.Add(new HapticStep { Length = 0.2f });
        var replays = 0;
        _player.Completed += () =>
        {
            // Only the first completion replays; without the counter the handler would restart the
            // player for ever. The player must have finished its own bookkeeping before it raises
            // Completed, or it would wipe out the play started here.
            if (replays++ == 0)
                _player.Play();
        };
        _player.Play();
        Frames(2);
        Assert.Equal(1, _completions);
        Assert.True(_player.IsPlaying);
        Frames(2);
        Assert.Equal(2, _completions);
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void force_initial_values_puts_every_target_back_and_stops()
    {
        var particles = new CountingParticles();
        // This object starts inactive and is switched on, the reverse of the target. Restoring
        // must therefore use recorded values rather than one fixed state.
        var other = new GameObject(_world, "other");
        other.SetActive(false);
        _target.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        _player.Add(new ActivationStep(_target, false));
        _player.Add(new ActivationStep(other, true));
        _player.Add(new ScaleToStep(_target.Transform, new Vector3(5f, 5f, 5f)) { Length = 0.2f });
        _player.Add(new ParticleStep(particles));
        // Due at 1 s, this step keeps the player running when the values are forced back at 0.3 s,
        // so the call has a play to stop.
        _player.Add(new HapticStep { Delay = 1f });
        _player.Play();
        Frames(3);
        Assert.Equal(new Vector3(5f, 5f, 5f), _target.Transform.LocalScale);

        _player.ForceInitialValues();
        Assert.False(_player.IsPlaying);
        Assert.True(_target.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.Equal(new Vector3(2f, 2f, 2f), _target.Transform.LocalScale);
        Assert.Equal(1, particles.Stops);
        Frames(20);
        Assert.Equal(0, _completions);
    }

    [Fact]
    public void a_step_added_after_a_play_keeps_the_others_initial_values()
    {
        _player.Add(new ActivationStep(_target, false));
        _player.Play();
        Frames(1);
        var other = new GameObject(_world, "other");
        // By now the target is already switched off. Adding a step must not record initial values
        // anew for the existing ones, or the target would be "restored" to inactive.
        _player.Add(new ActivationStep(other, false));
        _player.ForceInitialValues();
        Assert.True(_target.ActiveSelf);
        Assert.True(other.ActiveSelf);
    }

    [Fact]
    public void a_particle_step_sets_off_the_engine_particle_system()
    {
        var system = _target.AddComponent<ParticleSystem>();
        _player.Add(new ParticleStep(system) { Delay = 0.1f });
        _player.Play();
        // The delay holds the engine's particle system back until the next frame, and restoring
        // the initial values stops it again.
        Assert.False(system.IsPlaying);
        Frames(1);
        Assert.True(system.IsPlaying);
        _player.ForceInitialValues();
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void a_scale_punch_swells_to_its_peak_halfway_and_settles_at_rest()
    {
        var t = _target.Transform;
        t.LocalScale = new Vector3(2f, 1f, 2f);
        _player.Add(new ScalePunchStep(t) { Length = 0.4f, PeakScale = new Vector3(1.5f, 1.5f, 1.5f) });
        _player.Play();
        // Two frames are half of 0.4 s, where the resting scale is multiplied by the peak for each
        // axis: (2, 1, 2) × 1.5 = (3, 1.5, 3).
        Frames(2);
        AssertNear(new Vector3(3f, 1.5f, 3f), t.LocalScale);
        Frames(1);
        // Replayed at 0.3 s, in the middle of the punch. The step must go back to the resting
        // scale first; if it took the current scale as its rest, the object would grow with every
        // replay.
        _player.Play();
        AssertNear(new Vector3(2f, 1f, 2f), t.LocalScale);
        Frames(2);
        AssertNear(new Vector3(3f, 1.5f, 3f), t.LocalScale);
        Frames(2);
        // Compared exactly, unlike the values on the way: the punch must end on the stored resting
        // scale, so no rounding error builds up over repeated plays.
        Assert.Equal(new Vector3(2f, 1f, 2f), t.LocalScale);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void a_faulty_step_is_logged_and_the_rest_still_completes()
    {
        _player.Add(new ParticleStep(new ThrowingParticles()));
        _player.Add(new ActivationStep(_target, false) { Delay = 0.1f });
        // The faulty step has no delay, so it throws during this call. The exception must not
        // reach the caller or keep the later step from acting.
        _player.Play();
        Frames(1);
        Assert.False(_target.ActiveSelf);
        Frames(1);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void a_playing_player_allocates_nothing_per_frame()
    {
        // Lengths of 100 s keep both scale steps running through the measured frames, and the
        // haptic step at 50 s is never reached.
        _player.Add(new ScalePunchStep(_target.Transform) { Length = 100f });
        _player.Add(new ScaleToStep(_target.Transform, Vector3.One) { Length = 100f });
        _player.Add(new HapticStep { Delay = 50f });
        _player.Play();
        // These frames let one-time allocations happen before the count is read.
        Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The replay lies inside the measured stretch, so restarting must not allocate either.
        _player.Play();
        Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class CountingParticles : IParticlePlayer
    {
        public int Plays { get; private set; }
        public int Stops { get; private set; }
        public void Play() => Plays++;
        public void Stop() => Stops++;
    }

    private sealed class ThrowingParticles : IParticlePlayer
    {
        public void Play() => throw new InvalidOperationException("broken emitter");
        public void Stop() { }
    }

    private sealed class PlayOnUpdate : Behaviour
    {
        public FeedbackPlayer? Player { get; set; }

        protected internal override void Update()
        {
            // Player is null until a test assigns it. The PlayCount check limits this to a single
            // play; without it the player would be started again after completing.
            if (Player != null && !Player.IsPlaying && Player.PlayCount == 0)
                Player.Play();
        }
    }
}
