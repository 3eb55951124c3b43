/*
 * Checks the small scene behaviours frame by frame: billboards, rotators, kept rotations, random
 * animation starts and variants, numbered animation events, and cameras switched by key. Objects
 * are set up inside World.Build and then advanced with Step, whose optional second argument is the
 * frame length in seconds. Rotations are mostly compared by the angle between them, because equal
 * rotations can differ in sign and rounding. Random behaviours run in a seeded world so that
 * results repeat. The camera tests share CameraRig, which turns the active flags into a string of
 * digits, so that a timeline reads as one line.
 */
namespace Orvane.Tests.Framework;

public sealed class SceneBehaviourTests
{
    private static float AngleBetween(Quaternion a, Quaternion b) => MathUtil.Angle(a, b);

    [Theory]
    [InlineData(0f, 30f, false)]
    [InlineData(55f, -120f, false)]
    [InlineData(0f, 30f, true)]
    [InlineData(0f, 180f, true)]
    [InlineData(55f, 45f, true)]
    public void A_billboard_takes_the_cameras_rotation_and_when_flipped_faces_back_at_it(float pitch, float yaw, bool flip)
    {
        using var t = new GameTestWorld();
        Camera cam = null!;
        LookAtCamera board = null!;
        t.World.Build(() =>
        {
            cam = new GameObject(t.World, "Main Camera").AddComponent<Camera>();
            cam.GameObject.Tag = Camera.MainCameraTag;
            var parent = new GameObject(t.World, "sign");
            parent.Transform.EulerAngles = new Vector3(0, 70, 10);
            var child = new GameObject(t.World, "label");
            child.Transform.SetParent(parent.Transform);
            board = child.AddComponent<LookAtCamera>();
            board.flip = flip;
        });
        // The first step lets the billboard start with the camera in its old pose, so the change
        // below proves that it follows and does not copy once.
        t.Step();
        // The camera moves after start: the billboard follows it every frame.
        cam.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        t.Step();

        var rotation = board.Transform.Rotation;
        if (!flip)
        {
            Assert.True(AngleBetween(cam.Transform.Rotation, rotation) < 0.01f);
            return;
        }

        // The facing direction alone leaves roll open, so the Up check that follows rules out a
        // billboard that faces the camera upside down.
        Assert.True(Vector3.Distance(-cam.Transform.Forward, board.Transform.Forward) < 1e-4f);
        Assert.True(board.Transform.Up.Y > 0f);
        if (pitch == 0f)
        {
            // Multiplying on the right applies the half turn about the camera's own up axis. The
            // full rotation is compared only in the rows where the camera is level.
            var halfTurn = cam.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            Assert.True(AngleBetween(halfTurn, rotation) < 0.01f);
        }
    }

    [Fact]
    public void A_billboard_without_a_main_camera_stays_as_it_is()
    {
        using var t = new GameTestWorld();
        LookAtCamera board = null!;
        t.World.Build(() =>
        {
            board = new GameObject(t.World, "label").AddComponent<LookAtCamera>();
            board.Transform.EulerAngles = new Vector3(0, 40, 0);
        });
        t.Step(3);
        Assert.Equal(40f, board.Transform.EulerAngles.Y, 3);
        // A missing camera is an accepted state: the billboard neither turns nor logs an error.
        Assert.Empty(t.Log.Errors);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 3f)]
    [InlineData(0f, -45f, 0f, 2f)]
    [InlineData(30f, 0f, 0f, 1f)]
    public void A_rotator_turns_by_its_degrees_per_second_of_frame_time(float x, float y, float z, float seconds)
    {
        using var t = new GameTestWorld();
        Rotator r = null!;
        t.World.Build(() =>
        {
            r = new GameObject(t.World, "wheel").AddComponent<Rotator>();
            r.dimensions = new Vector3(x, y, z);
        });
        // The default step is a sixtieth of a second, so 3 seconds is 180 frames.
        t.Step((int)Math.Round(seconds * 60));

        // 90 degrees per second over 3 seconds is 270 degrees. Each row turns about a single axis,
        // so many small turns add up to this one rotation.
        var expected = MathUtil.FromEuler(new Vector3(x, y, z) * seconds);
        Assert.True(AngleBetween(expected, r.Transform.Rotation) < 0.05f, $"{AngleBetween(expected, r.Transform.Rotation)}°");
    }

    [Fact]
    public void A_rotator_stands_still_while_time_is_stopped()
    {
        using var t = new GameTestWorld();
        Rotator r = null!;
        t.World.Build(() =>
        {
            r = new GameObject(t.World, "wheel").AddComponent<Rotator>();
            r.dimensions = new Vector3(0, 90, 0);
        });
        t.World.Time.TimeScale = 0f;
        t.Step(30);
        // Exact equality works here because no turn at all may be applied, not even a tiny one.
        Assert.Equal(Quaternion.Identity, r.Transform.Rotation);
    }

    [Fact]
    public void A_child_keeps_the_world_rotation_it_woke_with_while_its_parent_spins()
    {
        using var t = new GameTestWorld();
        Transform child = null!;
        t.World.Build(() =>
        {
            var parent = new GameObject(t.World, "carousel");
            parent.AddComponent<Rotator>().dimensions = new Vector3(0, 120, 0);
            var c = new GameObject(t.World, "rider");
            c.Transform.SetParent(parent.Transform);
            // The rotation is set before the component is added, since the value it has on waking
            // is the one that is kept.
            c.Transform.EulerAngles = new Vector3(0, 15, 0);
            c.AddComponent<KeepWorldRotation>();
            child = c.Transform;
        });
        // Over 40 frames the parent turns about 80 degrees, so a rider that merely followed it
        // would soon leave 15.
        for (var i = 0; i < 40; i++)
        {
            t.Step();
            Assert.Equal(15f, child.EulerAngles.Y, 2);
        }

        // Without this check the test would also pass if the parent never moved.
        Assert.NotEqual(0f, child.Parent!.EulerAngles.Y);
    }

    /// <summary>
    /// "Blend" is declared because the RandomAnim variant writes to it. The behaviour is attached
    /// to "Variant" only, so entering "Idle" picks nothing.
    /// </summary>
    private static AnimatorController Controller(RandomAnim? variant = null)
    {
        var c = new AnimatorController("prop").AddFloat("Blend");
        c.BaseLayer.AddState("Idle", 2f, true);
        var v = c.BaseLayer.AddState("Variant", 1f, false);
        if (variant != null)
            v.AddBehaviour(variant);
        return c;
    }

    [Fact]
    public void Copies_playing_one_state_start_at_their_own_random_phases()
    {
        using var t = new GameTestWorld(seed: 5);
        var copies = new Rnd_Animation[6];
        t.World.Build(() =>
        {
            for (var i = 0; i < copies.Length; i++)
            {
                var go = new GameObject(t.World, "flag" + i);
                // Each copy gets a controller of its own, so a shared one cannot explain equal or
                // different phases.
                go.AddComponent<Animator>().Controller = Controller();
                copies[i] = go.AddComponent<Rnd_Animation>();
                copies[i].titleAnim = "Variant";
            }
        });
        t.Step();

        var phases = copies.Select(c => c.GetComponent<Animator>()!.GetCurrentStateInfo(0)).ToArray();
        Assert.All(phases, info => Assert.Equal("Variant", info.Name));
        Assert.All(phases, info => Assert.InRange(info.NormalizedTime, 0f, 1f));
        // All six phases must differ; copies that started together would show fewer distinct
        // values.
        Assert.Equal(copies.Length, phases.Select(info => info.NormalizedTime).Distinct().Count());
    }

    /// <summary>
    /// With n variants the values are i / (n - 1): five give steps of 0.25 from 0 to 1, and two
    /// give only the ends.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(3, new[] { 0f, 0.5f, 1f })]
    [InlineData(5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    public void Entering_a_state_picks_one_of_its_evenly_spaced_variants(int count, float[] values)
    {
        using var t = new GameTestWorld(seed: 11);
        Animator animator = null!;
        t.World.Build(() =>
        {
            animator = new GameObject(t.World, "dancer").AddComponent<Animator>();
            animator.Controller = Controller(new RandomAnim { parameterName = "Blend", animCount = count });
        });
        t.Step();

        var seen = new HashSet<float>();
        // 200 entries give each value many chances to appear, and the fixed seed makes the outcome
        // the same on each run.
        for (var i = 0; i < 200; i++)
        {
            // Play must enter the state again even when it is already current, or no new variant
            // would be picked.
            animator.Play("Variant");
            t.Step();
            seen.Add(animator.GetFloat("Blend"));
        }

        // The set drops repeats and the sort removes draw order, so a missing value and an
        // unexpected one both fail.
        Assert.Equal(values, seen.Order().ToArray());
    }

    /// <summary>
    /// Event numbers start at 1 while the list starts at 0: number 3 with three entries invokes
    /// index 2, and with two entries invokes nothing, written as -1.
    /// </summary>
    [Theory]
    [InlineData(2, 3, -1)]
    [InlineData(3, 3, 2)]
    [InlineData(1, 1, 0)]
    [InlineData(9, 7, 6)]
    [InlineData(0, 1, -1)]
    public void A_numbered_animation_event_invokes_its_entry_only_when_there_is_one(int entries, int number, int invoked)
    {
        using var t = new GameTestWorld();
        var counts = new int[entries];
        AnimEventTrigger trigger = null!;
        t.World.Build(() =>
        {
            trigger = new GameObject(t.World, "ride").AddComponent<AnimEventTrigger>();
            for (var i = 0; i < entries; i++)
            {
                var reaction = new SceneReaction();
                // A for loop has one shared variable, so a listener using i directly would see its
                // final value and index past the array.
                var index = i;
                reaction.AddListener(() => counts[index]++);
                trigger.events.Add(reaction);
            }
        });

        trigger.GameObject.SendMessage("TriggerEvent_" + number);

        for (var i = 0; i < entries; i++)
            Assert.Equal(i == invoked ? 1 : 0, counts[i]);
        // A number without an entry is ignored silently, with not even a warning.
        Assert.Empty(t.Log.Entries);
    }

    [Fact]
    public void A_clips_events_reach_the_trigger_on_the_animators_object()
    {
        using var t = new GameTestWorld();
        var log = new List<string>();
        t.World.Build(() =>
        {
            var go = new GameObject(t.World, "coaster");
            var c = new AnimatorController("coaster");
            // The clip loops after 1 second, and its two events fall at a quarter and three
            // quarters of it.
            c.BaseLayer.AddState("Run", new AnimationClip("Run", 1f, true).AddEvent(0.25f, "TriggerEvent_1").AddEvent(0.75f, "TriggerEvent_2"));
            go.AddComponent<Animator>().Controller = c;
            var trigger = go.AddComponent<AnimEventTrigger>();
            var first = new SceneReaction();
            first.AddListener(() => log.Add("a"));
            first.AddListener(() => log.Add("b"));
            var second = new SceneReaction();
            second.AddListener(() => log.Add("c"));
            trigger.events.Add(first);
            trigger.events.Add(second);
        });
        // 21 steps of 0.1 are 2.1 seconds: past the second loop's last event at 1.75 and short of
        // the third loop's first at 2.25, so each event fires twice.
        t.Step(21, 0.1f);

        Assert.Equal("a b c a b c", string.Join(' ', log));
    }

    /// <summary>
    /// Owns a world with one VelkController and the given number of virtual cameras, and steps it
    /// once so that the controller has started. Tests move time in steps of 0.1 seconds, and
    /// disposing the rig disposes the world.
    /// </summary>
    private sealed class CameraRig : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly VelkController Velk;

        public CameraRig(int cams)
        {
            // A readonly field cannot be assigned inside the lambda, so a local carries the
            // controller out to the constructor body.
            VelkController velk = null!;
            T.World.Build(() =>
            {
                velk = new GameObject(T.World, "cams").AddComponent<VelkController>();
                velk.cams = new VirtualCamera[cams];
                for (var i = 0; i < cams; i++)
                    velk.cams[i] = new GameObject(T.World, "vcam" + i).AddComponent<VirtualCamera>();
            });
            Velk = velk;
            T.Step(1, 0.1f);
        }

        /// <summary>
        /// One digit per camera in array order, so "010" means that only the second is active.
        /// </summary>
        public string Active() => string.Concat(Velk.cams.Select(c => c.GameObject.ActiveSelf ? "1" : "0"));

        /// <summary>
        /// The key is down for exactly one frame, and that frame takes 0.1 seconds, so a press also
        /// moves the clock.
        /// </summary>
        public void Press(int key)
        {
            T.World.Input.KeyDown(key);
            T.Step(1, 0.1f);
            T.World.Input.KeyUp(key);
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_keypad_key_switches_its_camera_on_and_the_others_off_half_a_second_later()
    {
        using var r = new CameraRig(3);
        // The camera index is the key code minus 257, so 258 chooses index 1.
        r.Press(258);
        Assert.Equal(1, r.Velk.CurrentCam);
        var marks = new List<string> { r.Active() };
        for (var i = 0; i < 6; i++)
        {
            r.T.Step(1, 0.1f);
            marks.Add(r.Active());
        }

        // The first mark belongs to the press frame. All cameras stay on for the next four steps,
        // and the fifth, 0.5 seconds after the press, leaves only the chosen one.
        Assert.Equal("111 111 111 111 111 010 010", string.Join(' ', marks));
    }

    [Fact]
    public void Keypad_1_then_2_within_half_a_second_leaves_only_camera_1_once_the_first_reset_runs()
    {
        using var r = new CameraRig(3);
        r.Press(257);
        r.Velk.cams[0].GameObject.SetActive(true);
        // One frame between the presses puts the second 0.2 seconds after the first, so the fourth
        // mark falls at 0.5 seconds from the first press. The second reset comes 0.2 seconds later
        // and changes nothing more.
        r.T.Step(1, 0.1f);
        r.Press(258);
        var marks = new List<string> { r.Active() };
        for (var i = 0; i < 6; i++)
        {
            r.T.Step(1, 0.1f);
            marks.Add(r.Active());
        }

        // The first press's reset, at 0.5 s, already uses the latest choice.
        Assert.Equal("111 111 111 010 010 010 010", string.Join(' ', marks));
    }

    [Fact]
    public void Cameras_past_the_ninth_answer_to_the_keys_after_keypad_9_and_other_keys_do_nothing()
    {
        using var r = new CameraRig(11);
        // Codes 32 and 256 lie below the first camera key, so all eleven cameras must still be on
        // a full second later.
        r.Press(32);
        r.Press(256);
        r.T.Step(10, 0.1f);
        Assert.Equal(new string('1', 11), r.Active());

        // 266 - 257 = 9 is the tenth camera, so the digit at index 9 is the one left on.
        r.Press(266);
        r.T.Step(10, 0.1f);
        Assert.Equal(9, r.Velk.CurrentCam);
        Assert.Equal("00000000010", r.Active());

        // Camera 8 was switched off by the press before, so this also shows that a reset turns the
        // chosen camera on again.
        r.Press(265);
        r.T.Step(10, 0.1f);
        Assert.Equal("00000000100", r.Active());
    }
}
