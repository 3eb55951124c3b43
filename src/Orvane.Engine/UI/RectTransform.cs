using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Places an interface element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own size), the pivot's offset from the anchors and the size beyond them.
/// Units are canvas units, y up. The object's local scale (x, y) and z rotation apply about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The size of the rectangle this element is laid out in.</summary>
    public Vector2 ParentSize
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas != null)
                return canvas.RootSize;
            var parent = ParentRect;
            return parent?.Size ?? Vector2.Zero;
        }
    }

    /// <summary>The element's size; setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            return canvas != null ? canvas.RootSize : SizeIn(ParentSize);
        }
        set => SizeDelta = value - (AnchorMax - AnchorMin) * ParentSize;
    }

    /// <summary>The rectangle in the element's own space (origin at the pivot): x, y of the lower-left corner, then width, height.</summary>
    public Vector4 Rect
    {
        get
        {
            var s = Size;
            return new Vector4(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Fills the parent: anchors at the corners, no size beyond them, centred.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// The map from this element's space to its parent's (both with the origin at their pivot),
    /// given the parent's size and pivot.
    /// </summary>
    public Matrix3x2 LocalMatrix(Vector2 parentSize, Vector2 parentPivot, out Vector2 size)
    {
        size = SizeIn(parentSize);
        var anchorRef = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        var pos = (anchorRef - parentPivot) * parentSize + AnchoredPosition;
        var scale = Transform.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        var rot = Transform.LocalRotation;
        if (rot != Quaternion.Identity)
            m *= Matrix3x2.CreateRotation(Transform.LocalEulerAngles.Z * MathUtil.Deg2Rad);
        m.M31 = pos.X;
        m.M32 = pos.Y;
        return m;
    }

    /// <summary>The map from this element's space to its canvas's root space (origin at the canvas's lower-left corner).</summary>
    public Matrix3x2 CanvasMatrix
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas != null)
                return Matrix3x2.CreateTranslation(Pivot * canvas.RootSize);
            var parent = ParentRect;
            if (parent == null)
                return Matrix3x2.Identity;
            return LocalMatrix(parent.Size, parent.Pivot, out _) * parent.CanvasMatrix;
        }
    }

    /// <summary>The canvas this element is drawn on, if any.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>
    /// The axis-aligned box around the rectangle in screen pixels from the bottom-left (on a
    /// screen-space canvas): min x, min y, max x, max y.
    /// </summary>
    public Vector4 ScreenBounds
    {
        get
        {
            var m = CanvasMatrix;
            var r = Rect;
            var scale = Canvas?.ScaleFactor ?? 1f;
            var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
            var b = Vector2.Transform(new Vector2(r.X + r.Z, r.Y + r.W), m);
            var c = Vector2.Transform(new Vector2(r.X, r.Y + r.W), m);
            var d = Vector2.Transform(new Vector2(r.X + r.Z, r.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) * scale;
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) * scale;
            return new Vector4(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Whether a canvas-space point lies inside the rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(CanvasMatrix, out var inv))
            return false;
        var p = Vector2.Transform(canvasPoint, inv);
        var r = Rect;
        return p.X >= r.X && p.X <= r.X + r.Z && p.Y >= r.Y && p.Y <= r.Y + r.W;
    }
}
