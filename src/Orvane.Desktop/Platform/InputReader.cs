using Raylib_cs;

namespace Orvane.Desktop.Platform;

/// <summary>
/// Reports raylib's pointer and keys into the world's input. Raylib compares button states poll to
/// poll, so the host polls every millisecond while it waits for the next frame and calls this after
/// each poll; the world's input latches the edges, so a press and release inside one frame both land.
/// </summary>
internal sealed class InputReader
{
    private readonly bool[] _keyDown = new bool[512];

    public void Read(InputState input, int windowHeight)
    {
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, windowHeight - m.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            input.PointerDown(pos);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            input.PointerUp(pos);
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
