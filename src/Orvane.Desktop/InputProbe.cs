namespace Orvane.Desktop;

/// <summary>
/// A test hook (--probe FILE): appends a line for every scene change, pointer press and release the
/// world saw, the game's touch events, clicks on a small button it keeps in the top-left corner, and the frames
/// in which a close request was seen and the world's quit ran.
/// </summary>
internal sealed class InputProbe
{
    public const string ButtonName = "ProbeButton";

    /// <summary>The probe button's square, in reference canvas units from the top-left corner.</summary>
    public const float ButtonSize = 240f;

    private readonly World _world;
    private readonly string _path;
    private InputController? _controller;
    private Button? _button;
    private int _scene = -1;

    public InputProbe(World world, string path)
    {
        _world = world;
        _path = path;
        File.WriteAllText(path, string.Empty);
    }

    public void Attach(DesktopHost host)
    {
        host.AfterFrame += AfterFrame;
        host.CloseRequested += h => Write($"close request frame {h.FrameCount}");
        _world.Quitting += () => Write($"quit frame {host.FrameCount}");
    }

    private void Write(string line) => File.AppendAllText(_path, line + "\n");

    private void AfterFrame(DesktopHost host)
    {
        if (_world.ActiveSceneIndex != _scene)
        {
            _scene = _world.ActiveSceneIndex;
            Write($"scene {_scene}");
        }

        var input = _world.Input;
        if (input.PointerPressedThisFrame)
            Write($"down {input.PointerPosition.X:0} {input.PointerPosition.Y:0} frame {host.FrameCount}");
        if (input.PointerReleasedThisFrame)
            Write($"up {input.PointerPosition.X:0} {input.PointerPosition.Y:0} frame {host.FrameCount}");

        for (var key = 256; key <= 265; key++)
        {
            if (input.GetKeyDown(key))
                Write($"key {key}");
        }

        if (_controller == null || _controller.IsDestroyed)
        {
            _controller = FindController();
            if (_controller != null)
            {
                _controller.TouchStart += () => Write("TouchStart");
                _controller.TouchEnd += () => Write("TouchEnd");
                Write("controller");
            }
        }

        if (_button == null || _button.IsDestroyed)
            _world.Build(MakeButton);
    }

    private InputController? FindController()
    {
        foreach (var root in _world.RootObjects)
        {
            var c = root.GetComponentInChildren<InputController>();
            if (c != null)
                return c;
        }

        return null;
    }

    private void MakeButton()
    {
        var canvasObject = new GameObject(_world, "ProbeCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().SortingOrder = 1000;
        var go = new GameObject(_world, ButtonName);
        go.Transform.SetParent(canvasObject.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(ButtonSize, ButtonSize);
        go.AddComponent<Engine.Image>().Color = Engine.Color.FromHex(0xE0457B, 0.8f);
        _button = go.AddComponent<Button>();
        _button.OnClick.AddListener(() => Write("Click"));
    }
}
