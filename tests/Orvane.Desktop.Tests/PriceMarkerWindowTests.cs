/*
 * Checks that markers for pads far off screen follow the window's right edge when the window
 * changes size. The scene puts two unreachable-by-view pads into the game's core setup, and
 * xdotool supplies a real click and two real resizes. For each size the test waits for the new
 * dimensions, takes a screenshot and records the markers' placement. After the window closes, it
 * checks the recorded numbers first and then the pixels at the same place.
 */
namespace Orvane.Desktop.Tests;

/// <summary>Screen-edge price markers in a window the player resizes.</summary>
[Collection(WindowCollection.Name)]
public sealed class PriceMarkerWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-markers");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void after_a_resize_to_landscape_and_to_a_small_portrait_far_pads_are_marked_on_the_right_edge()
    {
        // The click and the resizes go through xdotool, so where neither path exists the test ends
        // here without opening a window.
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            return;
        _ = TestDisplay.Name;
        // The scene callback fills this list, so it stays empty until LoadSceneNow has run.
        var pads = new List<PaymentField>();
        var world = new World(new WorldOptions
        {
            Scenes = new[]
            {
                new Scene("Markers", w =>
                {
                    // The game's HUD, cameras and keeper, and two pads far east of the keeper: one level with it, one ahead.
                    GameScene.BuildCore(w);
                    var units = new GameObject(w, "Units");
                    pads.Add(ParkPads.Pad(w, units.Transform, "EastPad", new Vector3(60f, 0f, 0f)));
                    pads.Add(ParkPads.Pad(w, units.Transform, "NorthEastPad", new Vector3(60f, 0f, 30f)));
                }),
            },
            PersistentDataPath = _dir.FullName,
            LogSink = new CaptureLogSink(),
        });
        var host = new DesktopHost(world, new HostOptions { Audio = false });
        host.Open();
        var shots = new List<string>();
        // The values are copied out for each size, because the same marker objects are laid out
        // again at the next resize.
        var placed = new List<(int W, int H, Vector2[] At, Vector4[] Bounds, float[] Alpha)>();
        List<RectTransform> widgets;
        try
        {
            world.LoadSceneNow(0);
            host.Frame();
            foreach (var pad in pads)
            {
                pad.Initialize(250);
                pad.Show();
            }

            for (var i = 0; i < 5; i++)
                host.Frame();
            widgets = GameController.Instance.UIController.screenWidgets;
            var window = XCloseRequest.FindWindow(DesktopHost.Title);

            // The first click takes the tap-to-start overlay away.
            Xdotool.Run($"mousemove --window {window} 270 700");
            Xdotool.Run("mousedown 1");
            // The pause gives the press time to reach the window, and the frame between press and
            // release lets the game see the button held down.
            Thread.Sleep(60);
            host.Frame();
            Xdotool.Run("mouseup 1");
            for (var i = 0; i < 5; i++)
                host.Frame();
            foreach (var (w, h, name) in new[] { (1280, 720, "landscape"), (360, 640, "small-portrait") })
            {
                Xdotool.Run($"windowsize {window} {w} {h}");
                // A resize takes effect some frames after the request, so frames are run until
                // raylib reports the new size. The limit of 300 stops an endless wait, and the
                // size assertion later reports a resize that never came.
                for (var i = 0; i < 300 && (Raylib_cs.Raylib.GetScreenWidth() != w || Raylib_cs.Raylib.GetScreenHeight() != h); i++)
                    host.Frame();
                // The extra frames give the layout and the markers time to settle at the new size
                // before the picture is taken.
                for (var i = 0; i < 5; i++)
                    host.Frame();
                var path = Path.Combine(_dir.FullName, $"markers-{name}.png");
                host.Screenshot(path);
                shots.Add(path);
                var markers = pads.Select(p => p._positionIndicator!).ToArray();
                placed.Add((world.Screen.Width, world.Screen.Height, markers.Select(m => m.imageRect.AnchoredPosition).ToArray(), markers.Select(m => m.imageRect.ScreenBounds).ToArray(), markers.Select(m => m._canvasGroup.Alpha).ToArray()));
            }
        }
        finally
        {
            host.Close();
        }

        for (var s = 0; s < shots.Count; s++)
        {
            Screenshot.CopyForPeople(shots[s]);
            // Bounds hold left, bottom, right and top in X, Y, Z and W, with y counted upwards.
            // Screenshot rows count downwards, so a top of 400 in a 720-pixel window becomes row
            // 320 in the search below.
            var (w, h, at, bounds, alpha) = placed[s];
            Assert.Equal(s == 0 ? (1280, 720) : (360, 640), (w, h));
            var shot = new Screenshot(shots[s]);
            for (var m = 0; m < at.Length; m++)
            {
                // The marker's right side 20 pixels inside the new right edge, its centre inside the window.
                Assert.Equal(w - UIPositionIndicator.EdgeMargin, bounds[m].Z, 0.5f);
                Assert.InRange(at[m].Y, 0f, h);
                Assert.True(alpha[m] > 0.4f, $"marker {m} is faded to {alpha[m]} at the edge of a {w}×{h} window");
                foreach (var widget in widgets)
                    Assert.False(bounds[m].Y < widget.ScreenBounds.W && bounds[m].W > widget.ScreenBounds.Y && bounds[m].X < widget.ScreenBounds.Z, $"marker {m} over {widget.GameObject.Name}");

                // Its white frame is drawn there, plainly lighter than the sky behind it.
                var frame = shot.Find((int)bounds[m].X, h - (int)bounds[m].W, (int)bounds[m].Z, h - (int)bounds[m].Y, c => c.R > 215 && c.G > 240 && c.B > 240);
                Assert.NotNull(frame);
                // The drawn edge gets a few pixels of tolerance around the layout's margin:
                // columns 1256 to 1262 at a width of 1280, and 336 to 342 at 360.
                Assert.InRange(frame.Value.X1, w - 24, w - 18);
            }
        }
    }
}
