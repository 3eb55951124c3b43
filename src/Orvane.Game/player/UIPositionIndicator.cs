using System.Globalization;

/// <summary>A pad's marker on a pixel canvas: points at the pad from the screen edge and fades out near the centre.</summary>
public sealed class UIPositionIndicator : Behaviour
{
    public const float EdgeMargin = 20f;
    public const float FadeStart = 100f;
    public const float MaxAlpha = 0.9f;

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

    public void SetIcon(Sprite? sprite)
    {
        if (sprite != null)
            icon.Sprite = sprite;
    }

    public void SetPrice(int price) => priceText.Text = price.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        _mainCam = Camera.Main;
        var width = World.Screen.Width;
        var height = World.Screen.Height;
        _width = width;
        // The marker works in pixels: its canvas must map one unit to one pixel of this screen.
        var canvas = imageRect.Canvas;
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            canvas.ReferenceResolution = new Vector2(width, height);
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

        var screen = _mainCam.WorldToScreenPoint(Transform.Position);
        var p = Place(new Vector2(screen.X, screen.Y));
        imageRect.AnchoredPosition = p;
        _canvasGroup.Alpha = AlphaAt(p);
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
        var away = Math.Clamp((p - _screenCenter).Length() - FadeStart, 0f, _width);
        return MaxAlpha * Math.Clamp(away / (_screenCenter.X * 0.8f), 0f, 1f);
    }
}
