using System.Numerics;

namespace Orvane.Engine;

/// <summary>The root of a tree of interface elements. Needs a <see cref="RectTransform"/> on the same object.</summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>The layout the interface is designed for; the canvas scales it to the screen.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales by width, 1 by height, between them a blend (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Lays the canvas out in screen pixels whatever the screen (a scale factor of 1).</summary>
    public bool ConstantPixelSize { get; set; }

    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit (screen space); 1 in world space.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace || ConstantPixelSize)
                return 1f;
            var screen = World.Screen;
            var lw = MathF.Log(MathF.Max(1f, screen.Width) / ReferenceResolution.X);
            var lh = MathF.Log(MathF.Max(1f, screen.Height) / ReferenceResolution.Y);
            return MathF.Exp(lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The size of the canvas's own rectangle, in canvas units.</summary>
    public Vector2 RootSize
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace)
                return GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
            var s = ScaleFactor;
            return new Vector2(World.Screen.Width / s, World.Screen.Height / s);
        }
    }

    /// <summary>Screen pixels (from the bottom-left) to canvas units (screen-space canvases).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreenPoint(Vector2 canvas) => canvas * ScaleFactor;

    protected internal override void OnEnable() => UISystem.For(World).Add(this);

    protected internal override void OnDisable() => UISystem.For(World).Remove(this);
}
