using System.Globalization;

/// <summary>A pad's marker on a pixel canvas: points at the pad from the screen edge and fades out near the centre.</summary>
public sealed class UIPositionIndicator : Behaviour
{
    public const float EdgeMargin = 20f;
    /// <summary>The faded-out radius round the centre on a screen of <see cref="ReferenceWidth"/>; narrower windows shrink it.</summary>
    public const float FadeStart = 100f;

    /// <summary>The phone width the fade radius was chosen for.</summary>
    public const float ReferenceWidth = 1080f;
    public const float MaxAlpha = 0.9f;

    /// <summary>The gap kept between a marker and a HUD widget, in pixels.</summary>
    public const float WidgetGap = 8f;

    private const float Epsilon = 0.00001f;

    public CanvasGroup _canvasGroup = null!;
    public Image icon = null!;
    public RectTransform imageRect = null!;
    public Label priceText = null!;

    private Camera? _mainCam;
    private Vector2 _screenCenter;
    private float _offset;
    private Vector2 _extents;
    private Vector2 _realMaxBounds;
    private float _width;
    private float _fadeStart;
    private int _measuredWidth;
    private int _measuredHeight;
    private Orvane.UIController? _ui;

    public void SetIcon(Sprite? sprite)
    {
        if (sprite != null)
            icon.Sprite = sprite;
    }

    public void SetPrice(int price) => priceText.Text = price.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        _mainCam = Camera.Main;
        _ui = Orvane.GameController.Instance?.UIController;
        Measure(World.Screen.Width, World.Screen.Height);
    }

    /// <summary>The centre, push and bounds for a screen of this size; the window can be resized at any time.</summary>
    private void Measure(int width, int height)
    {
        _measuredWidth = width;
        _measuredHeight = height;
        _width = width;
        // Markers keep their size in pixels, so a narrow window leaves them little room to fade in.
        _fadeStart = FadeStart * MathF.Min(1f, width / ReferenceWidth);
        _screenCenter = new Vector2(width / 2, height / 2);
        _offset = width * 0.1f;
        _extents = imageRect.Size * 0.5f + new Vector2(EdgeMargin, EdgeMargin);
        _realMaxBounds = new Vector2(width - _extents.X, height - _extents.Y);
    }

    protected override void Update()
    {
        if (_mainCam == null || _mainCam.IsDestroyed)
        {
            _mainCam = Camera.Main;
            if (_mainCam == null)
                return;
        }

        // Nothing points out of a panel that covers the screen (the outfit shop's close-up, the kiosk, the settings).
        if (_ui != null && _ui.FullScreenPanelOpen)
        {
            _canvasGroup.Alpha = 0f;
            return;
        }

        if (World.Screen.Width != _measuredWidth || World.Screen.Height != _measuredHeight)
            Measure(World.Screen.Width, World.Screen.Height);

        var screen = _mainCam.WorldToScreenPoint(Transform.Position);
        var p = Place(new Vector2(screen.X, screen.Y));
        if (_ui != null)
            p = KeepClear(p, _ui.screenWidgets);
        imageRect.AnchoredPosition = p;
        _canvasGroup.Alpha = AlphaAt(p);
    }

    /// <summary>
    /// Moves a marker that would cover a HUD widget past it, away from the screen edge the widget sits on,
    /// so the balance and the settings button stay readable.
    /// </summary>
    internal Vector2 KeepClear(Vector2 p, List<RectTransform> widgets)
    {
        var half = imageRect.Size * 0.5f + new Vector2(WidgetGap, WidgetGap);
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var widget in widgets)
            {
                if (!widget.GameObject.ActiveInHierarchy)
                    continue;
                var b = widget.ScreenBounds;
                if (p.X + half.X <= b.X || p.X - half.X >= b.Z || p.Y + half.Y <= b.Y || p.Y - half.Y >= b.W)
                    continue;
                p.Y = (b.Y + b.W) * 0.5f > _screenCenter.Y ? b.Y - half.Y : b.W + half.Y;
            }
        }

        return p;
    }

    /// <summary>Where the marker sits for a pad seen at screen point <paramref name="p"/>.</summary>
    internal Vector2 Place(Vector2 p)
    {
        var c = _screenCenter;
        var toCenter = c - p;
        var d = toCenter.Length();
        if (d > Epsilon)
            p += toCenter / d * _offset;

        var fromCenter = p - c;
        var len = fromCenter.Length();
        var u = len > Epsilon ? fromCenter / len : Vector2.Zero;

        // Each clamp slides the point back along the line to the centre until that axis is on its bound.
        if (u.X != 0f)
        {
            if (p.X < _extents.X)
                p -= u * ((_extents.X - p.X) * MathF.Abs(1f / u.X));
            else if (p.X > _realMaxBounds.X)
                p -= u * ((p.X - _realMaxBounds.X) * MathF.Abs(1f / u.X));
        }

        if (u.Y != 0f)
        {
            if (p.Y < _extents.Y)
                p -= u * ((_extents.Y - p.Y) * MathF.Abs(1f / u.Y));
            else if (p.Y > _realMaxBounds.Y)
                p -= u * ((p.Y - _realMaxBounds.Y) * MathF.Abs(1f / u.Y));
        }

        return p;
    }

    internal float AlphaAt(Vector2 p)
    {
        var away = Math.Clamp((p - _screenCenter).Length() - _fadeStart, 0f, _width);
        return MaxAlpha * Math.Clamp(away / (_screenCenter.X * 0.8f), 0f, 1f);
    }
}
