namespace Orvane.Engine;

/// <summary>What an image shows: a shape drawn in the image's colour, or a small picture the game generates.</summary>
public sealed class Sprite
{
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
        Pixels = pixels;
    }

    public string Name { get; }
    public SpriteShape Shape { get; }

    /// <summary>Corner radius of a rounded rectangle, as a fraction of half the shorter side.</summary>
    public float CornerRadius { get; init; } = 0.35f;

    /// <summary>Width of a ring, as a fraction of its radius.</summary>
    public float RingThickness { get; init; } = 0.25f;

    public int PixelWidth { get; } = 1;
    public int PixelHeight { get; } = 1;
    public Color[]? Pixels { get; }

    /// <summary>Width over height of the picture; shapes are square.</summary>
    public float Aspect => Pixels == null ? 1f : (float)PixelWidth / PixelHeight;

    public override string ToString() => Name;
}
