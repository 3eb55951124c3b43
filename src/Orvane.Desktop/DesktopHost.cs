using Orvane.Desktop.Audio;
using Orvane.Desktop.Platform;
using Orvane.Desktop.Rendering;
using Raylib_cs;

namespace Orvane.Desktop;

/// <summary>
/// The window around a world: each frame it reports the pointer and keys, steps the world by the
/// frame time, and draws it. Closing runs the world's quit handlers and flushes its preferences.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const string Title = "Orvane Park";
    private const float MaxFrameTime = 0.1f;
    private const double FrameSeconds = 1.0 / 60.0;
    private const float FirstFrameTime = 1f / 60f;

    private readonly World _world;
    private readonly HostOptions _options;
    private readonly InputReader _input = new();
    private SceneRenderer? _renderer;
    private RaylibAudioBackend? _audio;
    private XPointerPoller? _poller;
    private bool _open;
    private bool _quit;
    private double _nextFrame;
    private bool _firstStepDone;

    public DesktopHost(World world, HostOptions options)
    {
        _world = world;
        _options = options;
    }

    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not open.");
    public InputReader Input => _input;
    public bool AudioAvailable => _audio?.IsAvailable ?? false;
    public int FrameCount { get; private set; }

    /// <summary>Called after each drawn frame (tests look at the world or the screen here).</summary>
    public Action<DesktopHost>? AfterFrame { get; set; }

    /// <summary>Called once, in the frame whose event poll first sees the window's close request.</summary>
    public Action<DesktopHost>? CloseRequested { get; set; }

    public void Open()
    {
        OpenWindow();
        AttachWorld();
    }

    /// <summary>The window, renderer, pointer and audio device: nothing here reads or writes the world.</summary>
    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // What needs no window is made while it opens: the pointer's own X connection, the sound device and the
        // font's glyphs (only their texture needs the window).
        var poller = Task.Run(XPointerPoller.TryStart);
        var audio = _options.Audio ? Task.Run(() => new RaylibAudioBackend(AssetsDir)) : null;
        var glyphs = Task.Run(() => FontAtlas.Rasterise(Path.Combine(AssetsDir, "fonts", "DejaVuSans-Bold.ttf")));

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        // The host paces frames itself so it can poll input while it waits.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
        _poller = poller.GetAwaiter().GetResult();
        _input.UsePoller(_poller);
        _renderer = new SceneRenderer(glyphs.GetAwaiter().GetResult());
        _audio = audio?.GetAwaiter().GetResult();
    }

    private void AttachWorld()
    {
        if (_audio != null)
            SoundManager.For(_world).SetBackend(_audio);
        SyncScreen();
    }

    /// <summary>Runs until the window closes (or the frame limit); returns the process exit code.</summary>
    public int Run()
    {
        if (!_open)
        {
            // The first frame's step loads the boot scene's successor, the whole park, and never touches the window:
            // it runs while the window opens, and the first frame then only draws what it built.
            var first = FrameCount == 0 && _world.ActiveSceneIndex < 0 && _world.Scenes.Count > 0 ? StepFirstFrameAside() : null;
            OpenWindow();
            if (first != null)
            {
                first.GetAwaiter().GetResult();
                _world.Enter();
                _firstStepDone = true;
            }

            AttachWorld();
        }

        if (_world.ActiveSceneIndex < 0 && _world.Scenes.Count > 0)
            _world.LoadSceneNow(0);
        while (!_quit)
        {
            Frame();
            if (_options.Frames > 0 && FrameCount >= _options.Frames)
                break;
        }

        if (_options.ScreenshotPath != null && _options.Frames > 0)
            Screenshot(_options.ScreenshotPath);
        Close();
        return 0;
    }

    /// <summary>Asks the loop to end after this frame, as closing the window would.</summary>
    public void RequestClose() => _quit = true;

    public void Frame()
    {
        SyncScreen();
        var dt = Raylib.GetFrameTime();
        if (dt <= 0f || FrameCount == 0)
            dt = FirstFrameTime;
        if (_firstStepDone)
            _firstStepDone = false;
        else
            _world.Step(MathF.Min(dt, MaxFrameTime));

        Raylib.BeginDrawing();
        _renderer!.Draw(_world);
        Raylib.EndDrawing();
        NoteCloseRequest();
        _input.Read(_world.Input, Raylib.GetScreenHeight());
        // Nothing reads what a wait after the last frame of a limited run would poll.
        if (!_quit && !(_options.Frames > 0 && FrameCount + 1 >= _options.Frames))
            WaitForNextFrame();
        FrameCount++;
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && _options.ScreenshotPath != null)
            Screenshot(_options.ScreenshotPath);
        AfterFrame?.Invoke(this);
    }

    /// <summary>Loads the first scene and steps the first frame on a worker, with the screen at the size the window opens at.</summary>
    private Task StepFirstFrameAside()
    {
        _world.Screen.Width = Math.Max(1, _options.Width);
        _world.Screen.Height = Math.Max(1, _options.Height);
        return Task.Run(() =>
        {
            _world.LoadSceneNow(0);
            _world.Step(FirstFrameTime);
        });
    }

    /// <summary>Polls input every millisecond until the next frame is due.</summary>
    private void WaitForNextFrame()
    {
        var now = Raylib.GetTime();
        _nextFrame = Math.Max(_nextFrame + FrameSeconds, now);
        if (_nextFrame - now > FrameSeconds)
            _nextFrame = now + FrameSeconds;
        while (Raylib.GetTime() < _nextFrame)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            _input.Read(_world.Input, Raylib.GetScreenHeight());
            if (NoteCloseRequest())
                return;
        }
    }

    /// <summary>
    /// Raylib's close flag holds only until its next poll of events, and the host polls many times a
    /// frame while it waits: a request is kept the moment any poll sees it.
    /// </summary>
    private bool NoteCloseRequest()
    {
        if (!_quit && Raylib.WindowShouldClose())
        {
            _quit = true;
            CloseRequested?.Invoke(this);
        }

        return _quit;
    }

    /// <summary>Writes what the window shows now as a PNG.</summary>
    public void Screenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(img, path))
                Console.Error.WriteLine($"Orvane Park: could not write the screenshot \"{path}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Orvane Park: could not write the screenshot \"{path}\" ({e.Message.TrimEnd('.')}).");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private void SyncScreen()
    {
        _world.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _world.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    public void Close()
    {
        if (!_open)
            return;
        _open = false;
        _world.Quit();
        _renderer?.Dispose();
        _renderer = null;
        _audio?.Dispose();
        _audio = null;
        _input.UsePoller(null);
        _poller?.Dispose();
        _poller = null;
        Raylib.CloseWindow();
    }

    public void Dispose() => Close();
}
