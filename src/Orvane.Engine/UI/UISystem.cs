using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// A world's canvases, their layout groups and the pointer's route into widgets. It runs before the
/// per-frame callbacks: a press that lands on a widget sets <see cref="InputState.PointerCapturedByUI"/>
/// in every frame until its release, so the game's touch poller can leave it alone.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<LayoutGroup> _layoutScratch = new();
    private Selectable? _pressed;
    private bool _capturing;

    private UISystem(World world) => _world = world;

    public static UISystem For(World world) => world.Service(w =>
    {
        var s = new UISystem(w);
        w.AddFrameSystem(FrameOrder.Interface, s);
        w.AddFrameSystem(FrameOrder.LateUpdate + 60, new LayoutPass(s));
        return s;
    });

    /// <summary>Live canvases, lowest sorting order first (the drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _sorted;
        }
    }

    /// <summary>The widget holding the current press, if any.</summary>
    public Selectable? Pressed => _pressed;

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c))
            return;
        _canvases.Add(c);
    }

    internal void Remove(Canvas c)
    {
        _canvases.Remove(c);
    }

    public void Tick()
    {
        ApplyLayouts();
        var input = _world.Input;
        var pos = input.PointerPosition;
        var pressed = input.PointerPressedThisFrame;
        var released = input.PointerReleasedThisFrame;

        var captured = _capturing;

        // Both in one frame: with a press held from before it was up-then-down, else a quick tap.
        if (released && _capturing)
        {
            Release(pos);
            released = false;
        }

        if (pressed)
        {
            _pressed = HitSelectable(pos);
            _capturing = _pressed != null;
            if (_pressed != null)
                _pressed.IsPressed = true;
        }

        captured |= _capturing;
        if (released && _capturing)
            Release(pos);

        if (captured)
            input.PointerCapturedByUI = true;
    }

    private void Release(Vector2 pos)
    {
        var target = _pressed;
        _pressed = null;
        _capturing = false;
        if (target == null || target.IsDestroyed)
            return;
        target.IsPressed = false;
        if (target.IsInteractable && HitSelectable(pos) == target)
            _world.Guard(target, static t => t.Clicked());
    }

    internal void ApplyLayouts()
    {
        SortIfNeeded();
        for (var i = 0; i < _sorted.Count; i++)
        {
            _layoutScratch.Clear();
            _sorted[i].GameObject.GetComponentsInChildren(_layoutScratch);
            for (var j = 0; j < _layoutScratch.Count; j++)
            {
                if (_layoutScratch[j].Enabled)
                    _layoutScratch[j].Apply();
            }
        }
    }

    /// <summary>The topmost widget under a screen point, or null when a plain graphic (or nothing) is on top.</summary>
    public Selectable? HitSelectable(Vector2 screen)
    {
        var hit = HitGraphicObject(screen);
        return hit?.GetComponentInParent<Selectable>();
    }

    /// <summary>The topmost object under a screen point that takes the pointer (a raycast-target graphic or a widget).</summary>
    public GameObject? HitGraphicObject(Vector2 screen)
    {
        SortIfNeeded();
        for (var i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var rt = canvas.GetComponent<RectTransform>();
            if (rt == null || !ToCanvasPoint(canvas, screen, out var p))
                continue;
            var root = Matrix3x2.CreateTranslation(rt.Pivot * canvas.RootSize);
            var hit = Hit(canvas.Transform, rt, root, canvas.RootSize, p);
            if (hit != null)
                return hit;
        }

        return null;
    }

    private static bool ToCanvasPoint(Canvas canvas, Vector2 screen, out Vector2 p)
    {
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            p = canvas.ScreenToCanvasPoint(screen);
            return true;
        }

        p = default;
        var cam = Camera.MainOf(canvas.World);
        if (cam == null)
            return false;
        var (origin, dir) = cam.ScreenPointToRay(screen);
        var t = canvas.Transform;
        var o = t.InverseTransformPoint(origin);
        var d = t.InverseTransformPoint(origin + dir) - o;
        if (MathF.Abs(d.Z) < 1e-9f)
            return false;
        var k = -o.Z / d.Z;
        if (k < 0f)
            return false;
        var local = o + d * k;
        var rt = canvas.GetComponent<RectTransform>()!;
        p = new Vector2(local.X, local.Y) + rt.Pivot * canvas.RootSize;
        return true;
    }

    private static GameObject? Hit(Transform t, RectTransform rt, Matrix3x2 toCanvas, Vector2 size, Vector2 p)
    {
        var go = t.GameObject;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts)
            return null;

        // Later children draw on top, so they are tested first.
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy)
                continue;
            var crt = child.GameObject.GetComponent<RectTransform>();
            if (crt == null)
                continue;
            var m = crt.LocalMatrix(size, rt.Pivot, out var csize) * toCanvas;
            var found = Hit(child, crt, m, csize, p);
            if (found != null)
                return found;
        }

        if (!TakesPointer(go))
            return null;
        if (!Matrix3x2.Invert(toCanvas, out var inv))
            return null;
        var local = Vector2.Transform(p, inv);
        var minX = -rt.Pivot.X * size.X;
        var minY = -rt.Pivot.Y * size.Y;
        return local.X >= minX && local.X <= minX + size.X && local.Y >= minY && local.Y <= minY + size.Y ? go : null;
    }

    private static bool TakesPointer(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && g.RaycastTarget)
                return true;
            if (comps[i] is Selectable s && s.Enabled)
                return true;
        }

        return false;
    }

    private void SortIfNeeded()
    {
        // Orders may change at any time; a handful of canvases sorts in no time.
        _sorted.Clear();
        _sorted.AddRange(_canvases);
        // Insertion sort keeps equal orders in the order they came.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].SortingOrder > c.SortingOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = c;
        }

    }

    private sealed class LayoutPass : IFrameSystem
    {
        private readonly UISystem _owner;

        public LayoutPass(UISystem owner) => _owner = owner;

        public void Tick() => _owner.ApplyLayouts();
    }
}
