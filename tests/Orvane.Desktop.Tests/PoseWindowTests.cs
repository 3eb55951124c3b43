/*
 * Draws PoseScene in a real window and judges the poses from pixels. The test warms up the
 * renderer, measures allocations, then uses StepAndDraw to place the clock at two chosen points of
 * the stride and takes a screenshot at each. The window is closed before the pictures are read
 * back. Changed compares the two pictures around a figure, while Outline measures one figure's
 * silhouette in the second picture.
 */
namespace Orvane.Desktop.Tests;

/// <summary>Figures drawn in their animator's pose in a real window: running limbs swing, standing ones only breathe, seated ones sit low.</summary>
[Collection(WindowCollection.Name)]
public sealed class PoseWindowTests : IDisposable
{
    /// <summary>
    /// Seconds per stride at 2.2 strides a second, about 0.4545. It has to match the running
    /// animation's rate, or the two screenshots miss the narrowest and widest points of the swing.
    /// </summary>
    private const double StridePeriod = 1d / 2.2d;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-pose");

    public void Dispose() => _dir.Delete(true);

    // Moves the scaled clock by exactly dt, then draws a frame that does not move it.
    private static void StepAndDraw(World world, DesktopHost host, double dt)
    {
        // The scale must be 1 for the step to count in full and 0 before the frame, whose own
        // elapsed time would otherwise shift the pose by an unpredictable amount.
        world.Time.TimeScale = 1f;
        if (dt > 0d)
            world.Step((float)dt);
        world.Time.TimeScale = 0f;
        host.Frame();
    }

    [WindowFact]
    public void running_limbs_swing_a_quarter_stride_apart_standing_ones_hold_still_and_a_seated_figure_sits_lower()
    {
        _ = TestDisplay.Name;
        var world = new World(new WorldOptions
        {
            Scenes = new[] { new Scene("Pose", PoseScene.Build) },
            PersistentDataPath = _dir.FullName,
            LogSink = new CaptureLogSink(),
        });
        var host = new DesktopHost(world, new HostOptions { Audio = false, Width = 960, Height = 540 });
        host.Open();
        var together = Path.Combine(_dir.FullName, "pose-together.png");
        var apart = Path.Combine(_dir.FullName, "pose-running.png");
        long allocated;
        Func<Vector3, (int X, int Y)> toPixel;
        try
        {
            world.LoadSceneNow(0);
            // Five frames go by first, so that one-off setup allocations stay out of the
            // measurement that follows.
            for (var i = 0; i < 5; i++)
                host.Frame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
                host.Frame();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(Constants.Animations.SIT_IDLE, PoseScene.AnimatorOf(world, "Sitter").GetCurrentStateInfo(0).Name);

            // To the next stride start (legs passing each other), then a quarter stride on (widest swing).
            var t = world.Time.TimeAsDouble;
            // The step is always above zero and at most one period. At t = 1.0, t / StridePeriod
            // is 2.2, so the next start is 3 × 0.4545 = 1.3636 and the step is 0.3636.
            StepAndDraw(world, host, (Math.Floor(t / StridePeriod) + 1d) * StridePeriod - t);
            host.Screenshot(together);
            StepAndDraw(world, host, StridePeriod / 4d);
            host.Screenshot(apart);

            var cam = Camera.MainOf(world)!;
            var height = world.Screen.Height;
            toPixel = p =>
            {
                // WorldToScreenPoint counts y up from the bottom and the pictures count it down
                // from the top, so y is flipped: in a 540-pixel window, 68 becomes 471.
                var s = cam.WorldToScreenPoint(p);
                return ((int)MathF.Round(s.X), height - 1 - (int)MathF.Round(s.Y));
            };
        }
        finally
        {
            host.Close();
        }

        // The copy is made before the pixel assertions, so the picture is there to look at when
        // one of them fails.
        Screenshot.CopyForPeople(apart);
        Assert.Equal(0, allocated);
        var a = new Screenshot(together);
        var b = new Screenshot(apart);

        // Pixels that changed between the two frames inside a world-space box around a figure.
        int Changed(Vector3 at, float y0, float y1)
        {
            // The lower world edge y0 gives the larger pixel row, hence the crossed names: the
            // loop below runs from py0 at the top to py1 at the bottom.
            var (x0, py1) = toPixel(at + new Vector3(-0.65f, y0, 0f));
            var (x1, py0) = toPixel(at + new Vector3(0.65f, y1, 0f));
            var n = 0;
            for (var y = py0; y <= py1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    Raylib_cs.Color p = a.At(x, y), q = b.At(x, y);
                    // The channel differences are summed as ints, and a total of 30 or less is
                    // treated as no change.
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                        n++;
                }
            }

            return n;
        }

        int runLegs = Changed(PoseScene.RunnerAt, 0f, 0.65f), runArms = Changed(PoseScene.RunnerAt, 0.75f, 1.35f);
        int standLegs = Changed(PoseScene.StanderAt, 0f, 0.65f), standArms = Changed(PoseScene.StanderAt, 0.75f, 1.35f);
        var why = $"changed pixels: running legs {runLegs}, arms {runArms}; standing legs {standLegs}, arms {standArms}";
        // The floors keep the ratio check below meaningful. With 1501 changed leg pixels, the
        // standing legs may change by at most 30, since 30 × 50 = 1500.
        Assert.True(runLegs > 1500, why);
        Assert.True(runArms > 600, why);
        // Breathing nudges the standing figure by a pixel at its edges; nothing swings.
        Assert.True(standLegs * 50 < runLegs && standArms * 20 < runArms, why);

        // The figures' outlines against the sky, in world units.
        static bool Figure(Raylib_cs.Color c)
        {
            var sky = PoseScene.Sky;
            return Math.Abs(c.R - sky.R * 255f) + Math.Abs(c.G - sky.G * 255f) + Math.Abs(c.B - sky.B * 255f) > 40f;
        }

        // The window is 540 pixels high and shows 2.4 units, which makes 225 pixels to the metre.
        // Changing the window height or the camera's size means changing this too.
        const float PixelsPerMetre = 540f / 2.4f;
        var ground = toPixel(Vector3.Zero).Y;
        (float Top, float Bottom, float Front) Outline(Vector3 at)
        {
            var (x0, _) = toPixel(at - new Vector3(0.6f, 0f, 0f));
            var (x1, _) = toPixel(at + new Vector3(0.95f, 0f, 0f));
            // The box reaches further ahead than behind to take in seated legs. For the sitter its
            // right side falls at 1.2 + 0.95 = 2.15, just past the visible 2.13, so it is cut to
            // the picture's width.
            var box = b.Find(x0, 0, Math.Min(x1, b.Width), b.Height, Figure);
            Assert.NotNull(box);
            var (cx, _) = toPixel(at);
            // Rows grow downwards, so subtracting from the ground row gives heights above the
            // ground. Front is the distance from the figure's own centre to its rightmost pixel.
            return ((ground - box.Value.Y0) / PixelsPerMetre, (ground - box.Value.Y1) / PixelsPerMetre, (box.Value.X1 - cx) / PixelsPerMetre);
        }

        var standing = Outline(PoseScene.StanderAt);
        var seated = Outline(PoseScene.SitterAt);
        var shape = $"standing {standing}, seated {seated}";
        Assert.InRange(standing.Top, 1.7f, 1.8f);
        Assert.InRange(standing.Top - seated.Top, 0.3f, 0.4f);
        Assert.True(seated.Bottom > 0.25f, "a seated figure's feet are off the ground: " + shape);
        Assert.True(seated.Front > 0.6f && standing.Front < 0.35f, "a seated figure's legs reach forward: " + shape);
    }
}
