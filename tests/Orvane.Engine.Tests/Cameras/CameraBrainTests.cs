/*
 * Checks how a CameraBrain drives the real camera from the virtual cameras in its world: which one
 * it picks, how it blends between them and how a follow offset is applied. Rig builds a world with
 * one tagged camera and its brain. A test adds virtual cameras, advances time with World.Step or
 * Run, and reads the result from the real camera's transform and size. Nothing moves until a step
 * has run, so assertions come after one.
 */
namespace Orvane.Engine.Tests.Cameras;

public sealed class CameraBrainTests
{
    private sealed class Rig
    {
        public Rig()
        {
            World = new World(new WorldOptions { LogSink = new NullLogSink() });
            var main = new GameObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
            Camera = main.AddComponent<Camera>();
            Brain = main.AddComponent<CameraBrain>();
        }

        public World World { get; }
        public Camera Camera { get; }
        public CameraBrain Brain { get; }

        public VirtualCamera Add(string name, Vector3 position, float size, bool active = true)
        {
            var go = new GameObject(World, name);
            go.Transform.Position = position;
            var v = go.AddComponent<VirtualCamera>();
            v.OrthographicSize = size;
            go.SetActive(active);
            return v;
        }

        /// <summary>
        /// Steps until the summed time reaches the given span, rounding up: 0.25 s at 0.02 s gives
        /// 13 steps, or 0.26 s. The small tolerance keeps float error in the sum from adding one
        /// more step when the span is a whole number of steps.
        /// </summary>
        public void Run(float seconds, float dt = 0.02f)
        {
            for (var t = 0f; t < seconds - 1e-6f; t += dt)
                World.Step(dt);
        }
    }

    [Fact]
    public void the_first_virtual_camera_is_taken_at_once()
    {
        var rig = new Rig();
        rig.Add("A", new Vector3(1f, 2f, 3f), 7f);
        rig.World.Step(0.02f);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Camera.Transform.Position);
        Assert.Equal(7f, rig.Camera.OrthographicSize);
        Assert.False(rig.Brain.IsBlending);
    }

    [Fact]
    public void the_brain_blends_to_the_newest_active_camera_and_back_when_it_is_switched_off()
    {
        var rig = new Rig();
        var a = rig.Add("A", new Vector3(0f, 10f, 0f), 5f);
        var b = rig.Add("B", new Vector3(10f, 10f, 0f), 9f, active: false);
        rig.World.Step(0.02f);
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);

        b.GameObject.SetActive(true);
        rig.World.Step(0.02f);
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
        Assert.True(rig.Brain.IsBlending);

        // The bounds are wide because they only show that the blend is under way between 0 and 10
        // and between sizes 5 and 9. They don't fix its curve.
        rig.Run(0.25f);
        var mid = rig.Camera.Transform.Position.X;
        Assert.InRange(mid, 2f, 8f);
        Assert.InRange(rig.Camera.OrthographicSize, 5.5f, 8.5f);

        // By now about 0.58 s have passed since B was switched on, so the blend must have ended
        // exactly on B.
        rig.Run(0.3f);
        Assert.Equal(10f, rig.Camera.Transform.Position.X, 4);
        Assert.Equal(9f, rig.Camera.OrthographicSize, 4);

        b.GameObject.SetActive(false);
        rig.Run(0.6f);
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(0f, rig.Camera.Transform.Position.X, 4);
    }

    [Fact]
    public void reactivating_an_older_camera_makes_it_the_newest_even_with_others_live()
    {
        var rig = new Rig();
        var a = rig.Add("A", new Vector3(0f, 0f, 0f), 5f);
        var b = rig.Add("B", new Vector3(5f, 0f, 0f), 5f);
        rig.World.Step(0.02f);
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);

        // Switching A off and on makes it the latest activation although B was created later and
        // stays enabled, so the choice follows activation order, not creation order.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        rig.World.Step(0.02f);
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);
        Assert.True(b.IsActiveAndEnabled);
    }

    [Fact]
    public void a_follow_camera_keeps_its_offset_in_its_own_axes()
    {
        var rig = new Rig();
        var target = new GameObject(rig.World, "Keeper");
        target.Transform.Position = new Vector3(2f, 0f, 3f);
        var v = rig.Add("Follow", Vector3.Zero, 5f);
        v.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        v.Follow = target.Transform;
        v.FollowOffset = new Vector3(0f, 4f, -10f);
        rig.World.Step(0.02f);
        // Turned 90° (forward is +x), ten units behind is ten units towards -x.
        var expected = new Vector3(-8f, 4f, 3f);
        Assert.True(Vector3.Distance(expected, rig.Camera.Transform.Position) < 1e-4f, rig.Camera.Transform.Position.ToString());

        // The camera must move by the same 5 units within a single step, so following adds no lag
        // here.
        target.Transform.Position += new Vector3(0f, 0f, 5f);
        rig.World.Step(0.02f);
        Assert.True(Vector3.Distance(expected + new Vector3(0f, 0f, 5f), rig.Camera.Transform.Position) < 1e-4f);
    }
}
