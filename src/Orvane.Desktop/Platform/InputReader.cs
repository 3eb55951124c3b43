using Raylib_cs;

namespace Orvane.Desktop.Platform;

/// <summary>
/// Reports the pointer and keys into the world's input after each poll. Button edges come from the X
/// pointer poller where there is one (raylib alone misses a press that starts and ends inside one of its
/// polls); the world's input latches them, so a press and release inside one frame both land.
/// </summary>
internal sealed class InputReader
{
    private readonly bool[] _keyDown = new bool[512];
    private XPointerPoller? _poller;

    /// <summary>Takes the button's presses and releases from a poller that sees them between raylib's polls.</summary>
    public void UsePoller(XPointerPoller? poller) => _poller = poller;

    public void Read(InputState input, int windowHeight)
    {
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, windowHeight - m.Y);
        if (_poller != null)
        {
            var wp = Raylib.GetWindowPosition();
            _poller.SetWindow((int)wp.X, (int)wp.Y, Raylib.GetScreenWidth(), windowHeight);
            _poller.Drain(input);
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
                input.PointerDown(pos);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
                input.PointerUp(pos);
        }

        input.MovePointer(pos);

        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var code = KeyMap.ToEngine((KeyboardKey)key);
            if (code >= 0)
            {
                input.KeyDown(code);
                _keyDown[code] = true;
            }
        }

        foreach (var (r, e) in KeyMap.All)
        {
            if (_keyDown[e] && !Raylib.IsKeyDown(r))
            {
                input.KeyUp(e);
                _keyDown[e] = false;
            }
        }
    }
}
