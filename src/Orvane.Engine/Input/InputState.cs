using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// The primary pointer and the keys. A host (or a test) reports what happened between frames;
/// the world latches it at the start of each frame, so a press and release inside one frame are both seen.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 512;
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyPressedPending = new bool[KeyCount];
    private readonly bool[] _keyReleasedPending = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _keyReleased = new bool[KeyCount];
    private bool _down;
    private bool _pressPending;
    private bool _releasePending;
    private Vector2 _position;

    /// <summary>In pixels from the bottom-left corner of the screen.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Set by the interface when a press landed on a widget; the frame's pointer then belongs to it.</summary>
    public bool PointerCapturedByUI { get; set; }

    public void PointerDown(Vector2 position)
    {
        _position = position;
        if (_down)
            return;
        _down = true;
        _pressPending = true;
    }

    public void PointerUp(Vector2 position)
    {
        _position = position;
        if (!_down)
            return;
        _down = false;
        _releasePending = true;
    }

    public void MovePointer(Vector2 position) => _position = position;

    /// <summary>Reports the pointer as a host polls it: down or up, and where.</summary>
    public void SetPointer(bool down, Vector2 position)
    {
        if (down)
            PointerDown(position);
        else
            PointerUp(position);
    }

    /// <summary>A press and a release that both land in the next frame.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        PointerUp(position);
    }

    public void KeyDown(int key)
    {
        if (key is < 0 or >= KeyCount || _keyDown[key])
            return;
        _keyDown[key] = true;
        _keyPressedPending[key] = true;
    }

    public void KeyUp(int key)
    {
        if (key is < 0 or >= KeyCount || !_keyDown[key])
            return;
        _keyDown[key] = false;
        _keyReleasedPending[key] = true;
    }

    public bool GetKey(int key) => key is >= 0 and < KeyCount && (_keyDown[key] || _keyPressed[key]);
    public bool GetKeyDown(int key) => key is >= 0 and < KeyCount && _keyPressed[key];
    public bool GetKeyUp(int key) => key is >= 0 and < KeyCount && _keyReleased[key];

    internal void BeginFrame()
    {
        PointerPressedThisFrame = _pressPending;
        PointerReleasedThisFrame = _releasePending;
        PointerHeld = _down;
        PointerPosition = _position;
        _pressPending = false;
        _releasePending = false;
        PointerCapturedByUI = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _keyPressed[i] = _keyPressedPending[i];
            _keyReleased[i] = _keyReleasedPending[i];
            _keyPressedPending[i] = false;
            _keyReleasedPending[i] = false;
        }
    }
}
