/*
 * Checks the queue of camera focuses: how long each point stays on screen, which virtual camera
 * shows it, and what a run does to the keeper's input. Rig builds the game core with a ring of
 * inactive cameras, and the tests queue points with FocusOn and move time on in steps of 0.1 s.
 * Timeline turns those steps into a string with one character for each, so a whole run can be
 * compared as text.
 */
namespace Orvane.Tests.Player;

public sealed class FocusCameraTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameTestWorld T = new();
        public GameController C = null!;
        public VirtualCamera[] Cams = null!;

        public Rig(int cams = 2)
        {
            T.World.Build(() =>
            {
                C = GameScene.BuildCore(T.World);
                var main = new GameObject(T.World, "Main Camera").AddComponent<Camera>();
                main.Transform.EulerAngles = new Vector3(55, 0, 0);
                Cams = new VirtualCamera[cams];
                for (var i = 0; i < cams; i++)
                {
                    Cams[i] = new GameObject(T.World, "FocusCam" + i).AddComponent<VirtualCamera>();
                    // The cameras start inactive, so ActiveCam gives -1 until a focus switches one
                    // on.
                    Cams[i].GameObject.SetActive(false);
                }

                C.FocusCamera.vCams = Cams;
                C.FocusCamera.focusDistance = 40f;
            });
            T.Step();
        }

        public FocusCamera F => C.FocusCamera;

        /// <summary>
        /// Gives the lowest active index, so two cameras live at once would look like one here.
        /// </summary>
        public int ActiveCam() => Array.FindIndex(Cams, c => c.GameObject.ActiveSelf);

        /// <summary>Which camera is live at each tenth of a second for the given seconds.</summary>
        public string Timeline(float seconds)
        {
            var marks = new List<string>();
            // The product is rounded because a float such as 0.7 times 10 can fall just under a
            // whole number, and a bare cast would then lose a step.
            for (var i = 0; i < (int)Math.Round(seconds * 10); i++)
            {
                T.Step(1, 0.1f);
                // A digit is the index of the live camera. With no live camera, "-" means input is
                // off and "." means input is on.
                marks.Add(ActiveCam() < 0 ? (C.Player.InputEnabled ? "." : "-") : ActiveCam().ToString());
            }

            return string.Concat(marks);
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Queued_points_wait_the_first_delay_then_show_for_one_and_a_half_seconds_each()
    {
        using var r = new Rig();
        r.F.FocusOn(new Vector3(0, 0, 10), false, 1.5f, 10f);
        r.F.FocusOn(new Vector3(5, 0, 10), false, 0f, 12f);
        Assert.False(r.C.Player.InputEnabled);

        // Marks are taken after each step, so the 1.5 s delay gives 14 dashes and the 15th mark
        // already shows camera 0. With 15 marks for each point and 6 idle ones, that makes the 50
        // steps of 5 s.
        Assert.Equal(new string('-', 14) + new string('0', 15) + new string('1', 15) + new string('.', 6), r.Timeline(5f));
        Assert.True(r.C.Player.InputEnabled);
        Assert.Equal(12f, r.Cams[1].OrthographicSize);
        // The camera must stand focusDistance, 40 units, back from the point along the view
        // direction of the main camera, which Rig tilts by 55 degrees.
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(55, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(5, 0, 10) - forward * 40f, r.Cams[1].Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_focus_put_in_front_cuts_the_one_on_screen_and_keeps_its_camera()
    {
        using var r = new Rig();
        r.F.FocusOn(new Vector3(0, 0, 10), false, 0f, 10f);
        r.F.FocusOn(new Vector3(5, 0, 10), false, 0f, 10f);
        r.Timeline(0.5f);
        Assert.Equal(0, r.ActiveCam());
        r.F.FocusOn(new Vector3(9, 0, 9), true, 0.5f, 11f);
        // The two waiting are the new front focus and the second point. The first point, cut while
        // on screen, is not queued again.
        Assert.Equal(2, r.F.Queue.Count);

        // Camera 0 stays live through the new run's 0.5 s delay and the front focus's 1.5 s; then B on camera 1.
        var line = r.Timeline(4f);
        // The new delay of 0.5 s fills 4 marks and the front focus 15, which gives the 19 zeros.
        Assert.Equal(new string('0', 19) + new string('1', 15) + new string('.', 6), line);
        Assert.Equal(11f, r.Cams[0].OrthographicSize);
    }

    [Fact]
    public void The_ring_of_cameras_is_walked_in_turn_across_runs()
    {
        using var r = new Rig(3);
        var used = new List<int>();
        for (var i = 0; i < 5; i++)
            r.F.FocusOn(new Vector3(i, 0, 0), false, 0f, 10f);
        for (var i = 0; i < 80; i++)
        {
            r.T.Step(1, 0.1f);
            var a = r.ActiveCam();
            // Only a change of camera is noted, so a camera live for 15 steps adds one entry. Five
            // focuses of 1.5 s need 7.5 s, which the 80 steps cover.
            if (a >= 0 && (used.Count == 0 || used[^1] != a))
                used.Add(a);
        }

        // The first run ended on camera 1, so this new run must go on with camera 2 and not start
        // again at 0.
        r.F.FocusOn(Vector3.Zero, false, 0f, 10f);
        r.T.Step(1, 0.1f);
        used.Add(r.ActiveCam());
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, used);
    }

    [Fact]
    public void An_object_focus_follows_it_every_frame_and_keeps_its_last_place_when_it_is_destroyed()
    {
        using var r = new Rig();
        var target = new GameObject(r.T.World, "target");
        r.F.FocusOn(target.Transform, false, 0f, 10f);
        r.T.Step(1, 0.1f);
        target.Transform.Position = new Vector3(3, 0, 0);
        r.T.Step(1, 0.1f);
        var forward = r.F.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0) - forward * 40f, r.Cams[0].Transform.Position) < 1e-3f);
        r.T.World.Destroy(target);
        r.T.Step(1, 0.1f);
        var kept = r.Cams[0].Transform.Position;
        var line = r.Timeline(1.5f);
        // Three of the focus's 15 steps passed before Timeline began, so 12 are left. Losing the
        // target does not cut the focus short.
        Assert.StartsWith(new string('0', 12), line);
        Assert.EndsWith("..", line);
        Assert.Equal(kept, r.Cams[0].Transform.Position);
    }

    [Theory]
    [InlineData(true, "", false, true)]
    [InlineData(true, "", true, true)]
    [InlineData(true, "off", false, false)]
    [InlineData(true, "off on", false, true)]
    [InlineData(false, "", false, false)]
    [InlineData(false, "", true, false)]
    public void The_end_of_a_run_undoes_only_its_own_switch_so_a_panel_open_keeps_the_keeper_still(bool before, string meanwhile, bool frontFocus, bool after)
    {
        // "off" is a panel opening during the tour, "on" one closing; walking off before is a panel open before it.
        using var r = new Rig();
        r.C.Player.SetInputEnabled(before);
        r.F.FocusOn(Vector3.Zero, false, 0f, 10f);
        r.T.Step(5, 0.1f);
        // An empty string must give no calls. Without RemoveEmptyEntries it would give one empty
        // entry, which the comparison below would take for "off".
        foreach (var call in meanwhile.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            r.C.Player.SetInputEnabled(call == "on");
        if (frontFocus)
            r.F.FocusOn(Vector3.One, true, 0f, 10f);
        // Four seconds outlast the run even with the front focus added, so input is checked after
        // the run has put back what it changed.
        r.Timeline(4f);
        Assert.False(r.F.IsRunning);
        Assert.Equal(after, r.C.Player.InputEnabled);
    }
}
