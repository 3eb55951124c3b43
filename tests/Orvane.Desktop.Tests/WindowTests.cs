/*
 * Runs the desktop host in a real window and checks what it shows, what it allocates and how it
 * shuts down. Tests that look at pixels build a scene, load it, draw a few frames, save a
 * screenshot and close the host before they read the image back. Open makes the world and host for
 * each test on the shared test display, and the caller must end the host itself. Each test
 * instance has its own temporary folder for preferences and screenshots, deleted in Dispose.
 */
using Raylib_cs;

namespace Orvane.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// Raylib keeps its window state in one global place per process.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-desktop");

    public void Dispose() => _dir.Delete(true);

    private (World World, DesktopHost Host) Open(IReadOnlyList<Scene> scenes)
    {
        // Read only for its side effect: the display must be running, and DISPLAY set, before the
        // host opens its window.
        _ = TestDisplay.Name;
        var world = new World(new WorldOptions { Scenes = scenes, PersistentDataPath = _dir.FullName, LogSink = new CaptureLogSink() });
        var host = new DesktopHost(world, new HostOptions { Audio = false });
        host.Open();
        return (world, host);
    }

    [WindowFact]
    public void the_window_opens_portrait_and_the_boot_scene_hands_over_to_the_game_scene()
    {
        var (world, host) = Open(GameScenes.All);
        try
        {
            Assert.True(Raylib.IsWindowReady());
            Assert.Equal(540, Raylib.GetScreenWidth());
            Assert.Equal(960, Raylib.GetScreenHeight());
            world.LoadSceneNow(0);
            Assert.NotNull(world.RootObjects[0].GetComponent<GameManager>());
            // The hand-over may take a few frames, so the loop allows five and stops as soon as
            // the scene index changes. A boot scene that never hands over fails the assertion
            // below instead of hanging.
            for (var i = 0; i < 5 && world.ActiveSceneIndex == 0; i++)
                host.Frame();
            Assert.Equal(1, world.ActiveSceneIndex);
            Assert.Equal(new Vector2(540, 960), new Vector2(world.Screen.Width, world.Screen.Height));
        }
        finally
        {
            host.Close();
        }
    }

    [WindowFact]
    public void a_screenshot_shows_the_lit_scene_with_the_money_text_in_its_panel()
    {
        var (world, host) = Open(new[] { new Scene("Showcase", ShowcaseScene.Build) });
        var path = Path.Combine(_dir.FullName, "showcase.png");
        Vector3 top, front, groundPoint, crown, tag;
        try
        {
            world.LoadSceneNow(0);
            for (var i = 0; i < 3; i++)
                host.Frame();
            host.Screenshot(path);
            // The camera belongs to the running world, so the sample points are worked out before
            // the host closes and kept in locals for the pixel checks afterwards.
            var cam = Camera.MainOf(world)!;
            top = cam.WorldToScreenPoint(new Vector3(0f, 2f, 0f));
            front = cam.WorldToScreenPoint(new Vector3(0f, 1f, -1f));
            groundPoint = cam.WorldToScreenPoint(new Vector3(1.5f, 0f, -3f));
            crown = cam.WorldToScreenPoint(new Vector3(-3f, 1.6f, 2.5f));
            tag = cam.WorldToScreenPoint(ShowcaseScene.PriceAt);
            Assert.True(host.Renderer.StaticChunkCount >= 1, "the trees are baked");
            Assert.Equal(2, host.Renderer.DynamicDrawCount);
        }
        finally
        {
            host.Close();
        }

        _ = TestDisplay.Name;
        var shot = LoadShot(path);
        Screenshot.CopyForPeople(path);
        int H = shot.Height;
        // Screen points count Y from the bottom and image rows count from the top, so Y is
        // flipped: in an image 960 high, Y 0 becomes row 959 and Y 959 becomes row 0.
        Raylib_cs.Color Pixel(Vector3 s) => shot.At((int)s.X, H - 1 - (int)s.Y);

        // One grey block: the face towards the sun is lit brighter than the face towards the camera.
        var lit = Pixel(top with { Y = top.Y - 10f });
        var side = Pixel(front);
        // The margin of 25 keeps small rendering differences from passing as sunlight. Both
        // samples come from the same block, so only lighting can separate them.
        Assert.True(Screenshot.Brightness(lit) > Screenshot.Brightness(side) + 25f, $"top {lit} vs front {side}");
        Assert.True(Math.Abs(lit.R - lit.G) < 6 && Math.Abs(lit.G - lit.B) < 10, $"the block stays grey: {lit}");
        var grass = Pixel(groundPoint);
        Assert.True(grass.G > grass.R + 40 && grass.G > grass.B + 40, $"the ground is green: {grass}");
        var tree = Pixel(crown);
        Assert.True(tree.G > tree.R + 30 && Screenshot.Brightness(tree) < Screenshot.Brightness(grass) - 30, $"a baked tree crown, darker than the grass: {tree}");

        // The panel is 900×200 reference units, 60 below the top, centred: half that on a 540×960 window.
        static bool White(Raylib_cs.Color c) => c.R > 230 && c.G > 230 && c.B > 230;
        // The search stops at row 200, which covers the panel's rows 30 to 130 and leaves out the
        // rest of the scene.
        var text = shot.Find(0, 0, shot.Width, 200, White);
        Assert.NotNull(text);
        var (x0, y0, x1, y1) = text.Value;
        // The window's centre is x = 270 and the panel is 450 pixels wide, so the text must start
        // between 45 and 270 and end between 270 and 495. The next check holds its middle to
        // within 12 pixels of the centre.
        Assert.InRange(x0, 270 - 225, 270);
        Assert.InRange(x1, 270, 270 + 225);
        Assert.InRange((x0 + x1) / 2, 270 - 12, 270 + 12);
        Assert.InRange(y0, 30, 130);
        Assert.InRange(y1, 30, 130);
        // The height check rejects text that was drawn at the wrong scale yet still fits in the
        // panel.
        Assert.InRange(y1 - y0, 25, 80);
        // The world-space price tag: yellow glyphs centred on the tag's point above the block.
        static bool Yellow(Raylib_cs.Color c) => c.R > 200 && c.G > 170 && c.B < 110;
        int tx = (int)tag.X, ty = H - 1 - (int)tag.Y;
        // Searches only a 240×120 box around the projected point, so yellow pixels elsewhere
        // cannot count as the tag.
        var price = shot.Find(tx - 120, ty - 60, tx + 120, ty + 60, Yellow);
        Assert.NotNull(price);
        Assert.InRange((price.Value.X0 + price.Value.X1) / 2, tx - 12, tx + 12);
        Assert.InRange((price.Value.Y0 + price.Value.Y1) / 2, ty - 12, ty + 12);
        Assert.InRange(price.Value.X1 - price.Value.X0, 40, 200);

        // Column 70, row 80 lies inside the panel, whose left edge is at 45, but well left of the
        // centred text, so it samples bare background.
        var panel = shot.At(270 - 200, 80);
        Assert.True(panel.B > panel.R && Screenshot.Brightness(panel) < 90, $"the panel is dark blue: {panel}");
    }

    [WindowFact]
    public void drawing_a_frame_allocates_nothing_once_the_caches_are_warm()
    {
        var (world, host) = Open(new[] { new Scene("Showcase", ShowcaseScene.Build) });
        try
        {
            world.LoadSceneNow(0);
            var label = world.RootObjects[^1].GetComponentInChildren<Label>()!;
            // The first frames fill caches and may allocate, so they run before the counter is
            // read.
            for (var i = 0; i < 5; i++)
                host.Frame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                // Moving an object every frame, from x = 0 to 0.29, keeps transform updates inside
                // the measurement; a still scene could hide allocations made only on change.
                world.RootObjects[3].Transform.Position = new Vector3(i * 0.01f, 1f, 0f);
                host.Frame();
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Changing a label's text must not raise the number of cached labels. Otherwise a
            // money counter that changes all the time would make the cache grow without end.
            var labels = host.Renderer.UI.CachedLabels;
            label.Text = "$ 2,000";
            host.Frame();
            Assert.Equal(labels, host.Renderer.UI.CachedLabels);
        }
        finally
        {
            host.Close();
        }
    }

    [WindowFact]
    public void a_picture_sprite_drawn_after_text_keeps_its_pixels()
    {
        // A 2×1 picture, red on the left and blue on the right, drawn after a label on the same canvas.
        var picture = new Sprite("halves", 2, 1, new[] { Engine.Color.FromHex(0xFF0000), Engine.Color.FromHex(0x0000FF) });
        var (world, host) = Open(new[]
        {
            new Scene("Picture", w =>
            {
                var canvas = new GameObject(w, "Canvas");
                canvas.AddComponent<RectTransform>();
                canvas.AddComponent<Canvas>();
                var text = new GameObject(w, "Text");
                text.Transform.SetParent(canvas.Transform, false);
                // At half scale, 400 units up is 200 pixels, which puts the text near row 280. The
                // picture covers rows 430 to 530, so the two do not overlap and only drawing order
                // can let one disturb the other.
                text.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0f, 400f);
                text.AddComponent<Label>().Text = "100";
                var image = new GameObject(w, "Picture");
                image.Transform.SetParent(canvas.Transform, false);
                image.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 200f);
                image.AddComponent<Engine.Image>().Sprite = picture;
            }),
        });
        var path = Path.Combine(_dir.FullName, "picture.png");
        try
        {
            world.LoadSceneNow(0);
            for (var i = 0; i < 3; i++)
                host.Frame();
            host.Screenshot(path);
        }
        finally
        {
            host.Close();
        }

        _ = TestDisplay.Name;
        var shot = LoadShot(path);
        // The image is 200×100 window pixels centred on the 540×960 window.
        var left = shot.At(270 - 70, 480);
        // The picture spans columns 170 to 370 with its seam at 270. Sampling at 200 and 340 stays
        // 70 pixels away from the seam, clear of any blending between the halves.
        var right = shot.At(270 + 70, 480);
        Assert.True(left.R > 200 && left.B < 60, $"the left half is red: {left}");
        Assert.True(right.B > 200 && right.R < 60, $"the right half is blue: {right}");
    }

    [WindowFact]
    public void closing_the_window_runs_the_quit_handlers_and_flushes_preferences()
    {
        var (world, host) = Open(GameScenes.All);
        var saved = 0;
        world.Quitting += () => saved++;
        world.Prefs.SetInt("SoundOn", 0);
        host.Frame();
        // The close is asked for before Run starts, so Run finds the request waiting and returns
        // instead of looping for ever.
        host.RequestClose();
        host.Run();
        Assert.Equal(1, saved);
        // A new Preferences object on the same folder has to read the value from disk. The
        // fallback is 1, so getting 0 proves that the saved value was found.
        Assert.Equal(0, new Preferences(_dir.FullName, world.Log).GetInt("SoundOn", 1));
    }

    private static Screenshot LoadShot(string path)
    {
        Assert.True(File.Exists(path), "the screenshot was written");
        return new Screenshot(path);
    }
}
