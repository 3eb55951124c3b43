namespace Orvane.Engine;

/// <summary>What an image shows: a shape drawn in the image's colour, or a small picture the game generates.</summary>
public sealed class Sprite
{
    private readonly Task<Color[]>? _painting;
    private Color[]? _pixels;

    public Sprite(string name, SpriteShape shape)
    {
        Name = name;
        Shape = shape;
    }

    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> pixels, rows from the top.</summary>
    public Sprite(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException("A picture needs width × height pixels.", nameof(pixels));
        Name = name;
        Shape = SpriteShape.Rectangle;
        PixelWidth = width;
        PixelHeight = height;
        _pixels = pixels;
    }

    /// <summary>
    /// A picture of <paramref name="width"/> × <paramref name="height"/> pixels that <paramref name="paint"/> makes on a
    /// worker, started at once: pictures made together paint side by side, and the first read of <see cref="Pixels"/>
    /// waits for this one. The painter must be a pure computation (it reads nothing a frame changes).
    /// </summary>
    public Sprite(string name, int width, int height, Func<Color[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0)
            throw new ArgumentException("A picture needs a positive size.", nameof(width));
        Name = name;
        Shape = SpriteShape.Rectangle;
        PixelWidth = width;
        PixelHeight = height;
        _painting = Task.Run(() =>
        {
            var pixels = paint();
            if (pixels.Length != width * height)
                throw new ArgumentException($"The picture \"{name}\" was painted with {pixels.Length} pixels, not width × height.", nameof(paint));
            return pixels;
        });
    }

    public string Name { get; }
    public SpriteShape Shape { get; }

    /// <summary>Corner radius of a rounded rectangle, as a fraction of half the shorter side.</summary>
    public float CornerRadius { get; init; } = 0.35f;

    /// <summary>Width of a ring, as a fraction of its radius.</summary>
    public float RingThickness { get; init; } = 0.25f;

    public int PixelWidth { get; } = 1;
    public int PixelHeight { get; } = 1;

    /// <summary>Whether this is a picture (with pixels) rather than a shape; answers without waiting for a painter.</summary>
    public bool IsPicture => _pixels != null || _painting != null;

    /// <summary>The picture's pixels, rows from the top (null for a shape); waits for a painter still at work.</summary>
    public Color[]? Pixels => _pixels ??= _painting?.GetAwaiter().GetResult();

    /// <summary>Width over height of the picture; shapes are square.</summary>
    public float Aspect => IsPicture ? (float)PixelWidth / PixelHeight : 1f;

    public override string ToString() => Name;
}
