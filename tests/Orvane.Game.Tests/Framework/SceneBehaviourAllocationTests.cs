/*
 * Measures managed memory allocated by each frame of a scene full of moving behaviours, and fails
 * when more than one frame allocates. The scene is built once and stepped until start-up work is
 * over, then the lap is started and given a few frames before 120 frames are measured one by one.
 */
namespace Orvane.Tests.Framework;

public sealed class SceneBehaviourAllocationTests
{
    [Fact]
    public void Billboards_spinners_kept_rotations_keypad_cameras_and_a_lap_allocate_nothing_per_frame()
    {
        using var t = new GameTestWorld();
        SplineLooper looper = null!;
        t.World.Build(() =>
        {
            var cam = new GameObject(t.World, "Main Camera").AddComponent<Camera>();
            cam.GameObject.Tag = Camera.MainCameraTag;
            cam.Transform.EulerAngles = new Vector3(55, 45, 0);
            for (var i = 0; i < 20; i++)
            {
                var spinner = new GameObject(t.World, "spinner" + i);
                // Labels and seats hang under a spinning parent, so they have to correct their
                // rotation in each measured frame.
                spinner.AddComponent<Rotator>().dimensions = new Vector3(0, 90 + i, 10);
                var label = new GameObject(t.World, "label" + i);
                label.Transform.SetParent(spinner.Transform);
                // Alternating the flag runs both the flipped and the plain path.
                label.AddComponent<LookAtCamera>().flip = i % 2 == 0;
                var seat = new GameObject(t.World, "seat" + i);
                seat.Transform.SetParent(spinner.Transform);
                seat.AddComponent<KeepWorldRotation>();
            }

            var velk = new GameObject(t.World, "cams").AddComponent<VelkController>();
            velk.cams = [new GameObject(t.World, "a").AddComponent<VirtualCamera>(), new GameObject(t.World, "b").AddComponent<VirtualCamera>()];

            var spline = new GameObject(t.World, "track").AddComponent<Spline>();
            spline.SetPoints([Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10)]);
            looper = new GameObject(t.World, "cart").AddComponent<SplineLooper>();
            looper.spline = spline;
            // A lap of 100 seconds far outlasts the measured frames, so the cart is moving in all
            // of them.
            looper.loopDuration = 100f;
        });
        // Steps taken before measuring keep first-use allocations out of the figures.
        t.Step(70);
        looper.Loop();
        t.Step(5);

        // Allocated before the loop, so the array does not count against a frame.
        var perFrame = new long[120];
        for (var k = 0; k < perFrame.Length; k++)
        {
            // The counter covers this thread only, so tests running in parallel do not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            t.Step();
            perFrame[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The runtime's own one-off work (code tiering under a loaded test run) may land in a single frame;
        // anything the frame itself allocates would show in every frame.
        Assert.True(perFrame.Count(b => b != 0) <= 1, string.Join(",", perFrame));
    }
}
