namespace Orvane;

public static partial class Prefabs
{
    // The dollar sign, 7 × 11 cells, rows from the top. Static fields run in file order: the art below reads it.
    private static readonly string[] DollarCells =
    {
        "...#...",
        ".#####.",
        "##.#.##",
        "##.#...",
        ".####..",
        "..####.",
        "...#.##",
        "##.#.##",
        ".#####.",
        "...#...",
        "...#...",
    };

    public static readonly Color HudInk = Color.FromHex(0x263238);
    public static readonly Color HudShade = Color.FromHex(0x101820, 0.55f);
    public static readonly Color ToggleOnGreen = Color.FromHex(0x43A047);
    public static readonly Color ToggleOffGrey = Color.FromHex(0xB0BEC5);
    public static readonly Color CartRed = Color.FromHex(0xE53935);

    public static readonly Sprite Pill = new("Pill", SpriteShape.RoundedRectangle) { CornerRadius = 1f };
    public static readonly Sprite Card = new("Card", SpriteShape.RoundedRectangle) { CornerRadius = 0.18f };
    public static readonly Sprite Disc = new("Disc", SpriteShape.Circle);

    /// <summary>A green bill seen from above, 120 × 72 pixels: the balance's icon.</summary>
    public static readonly Sprite BillIcon = Paint("BillIcon", 120, 72, static (p, w, h) =>
    {
        var body = RoundBox(p, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 3f, h / 2f - 3f), 9f);
        var inner = RoundBox(p, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 12f, h / 2f - 12f), 5f);
        var seal = Vector2.Distance(p, new Vector2(w / 2f, h / 2f)) - 21f;
        var glyph = DollarAt(p, new Vector2(w / 2f, h / 2f), 3f);
        return Layer(Shape(body, Color.FromHex(0x2E7D32)), Shape(inner, Color.FromHex(0x4CAF50)), Shape(seal, Color.FromHex(0xA5D6A7)), Shape(glyph, Color.FromHex(0x2E7D32)));
    });

    /// <summary>A white gear, 96 × 96 pixels: the settings button's icon.</summary>
    public static readonly Sprite GearIcon = Paint("GearIcon", 96, 96, static (p, w, h) =>
    {
        var c = new Vector2(w / 2f, h / 2f);
        var q = p - c;
        var ring = q.Length() - 30f;
        const int teeth = 8;
        var step = MathF.Tau / teeth;
        var a = MathF.Atan2(q.Y, q.X);
        var k = MathF.Round(a / step);
        var local = Rotate(q, -k * step);
        var tooth = RoundBox(local, new Vector2(36f, 0f), new Vector2(9f, 7.5f), 2.5f);
        var gear = MathF.Min(ring, tooth);
        var hole = q.Length() - 12f;
        return Layer(Shape(MathF.Max(gear, -hole), Color.White));
    });

    /// <summary>A little red cart, 112 × 72 pixels: the boost countdown's icon.</summary>
    public static readonly Sprite CartIcon = Paint("CartIcon", 112, 72, static (p, w, h) =>
    {
        var body = RoundBox(p, new Vector2(56f, 38f), new Vector2(50f, 14f), 8f);
        var cabin = RoundBox(p, new Vector2(50f, 18f), new Vector2(26f, 12f), 8f);
        var window = RoundBox(p, new Vector2(50f, 19f), new Vector2(20f, 7f), 4f);
        var wheelA = Vector2.Distance(p, new Vector2(28f, 54f)) - 12f;
        var wheelB = Vector2.Distance(p, new Vector2(84f, 54f)) - 12f;
        var hubA = Vector2.Distance(p, new Vector2(28f, 54f)) - 4.5f;
        var hubB = Vector2.Distance(p, new Vector2(84f, 54f)) - 4.5f;
        return Layer(
            Shape(MathF.Min(body, cabin), CartRed),
            Shape(window, Color.FromHex(0xBBDEFB)),
            Shape(MathF.Min(wheelA, wheelB), HudInk),
            Shape(MathF.Min(hubA, hubB), Color.FromHex(0xCFD8DC)));
    });

    /// <summary>A switch in its on look (green, knob right), 160 × 80 pixels: a settings toggle's mark.</summary>
    public static readonly Sprite SwitchOn = PaintSwitch("SwitchOn", ToggleOnGreen, true);

    /// <summary>A switch in its off look (grey, knob left): a settings toggle's background.</summary>
    public static readonly Sprite SwitchOff = PaintSwitch("SwitchOff", ToggleOffGrey, false);

    private static Sprite PaintSwitch(string name, Color track, bool knobRight) => Paint(name, 160, 80, (p, w, h) =>
    {
        var body = RoundBox(p, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 2f, h / 2f - 2f), h / 2f - 2f);
        var knob = Vector2.Distance(p, new Vector2(knobRight ? w - 40f : 40f, h / 2f)) - 30f;
        return Layer(Shape(body, track), Shape(knob, Color.White));
    });

    // Distance (pixels, negative inside) to a box of half size b with corners rounded by r.
    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 b, float r)
    {
        var q = Vector2.Abs(p - centre) - b + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // Negative inside a cell of the dollar sign drawn at cell size `cell`, centred on `centre`.
    private static float DollarAt(Vector2 p, Vector2 centre, float cell)
    {
        var origin = centre - new Vector2(3.5f * cell, 5.5f * cell);
        var cx = (int)MathF.Floor((p.X - origin.X) / cell);
        var cy = (int)MathF.Floor((p.Y - origin.Y) / cell);
        if (cx < 0 || cy < 0 || cx >= 7 || cy >= DollarCells.Length || DollarCells[cy][cx] != '#')
            return 1f;
        return -1f;
    }

    private static (float Distance, Color Color) Shape(float distance, Color color) => (distance, color);

    // Later layers paint over earlier ones, each with its edge smoothed over one pixel.
    private static Color Layer(params ReadOnlySpan<(float Distance, Color Color)> layers)
    {
        var result = layers[0].Color with { A = 0f };
        foreach (var (d, c) in layers)
        {
            var cover = Math.Clamp(0.5f - d, 0f, 1f) * c.A;
            if (cover <= 0f)
                continue;
            var a = cover + result.A * (1f - cover);
            var mix = a <= 0f ? c : Color.Lerp(result with { A = 1f }, c with { A = 1f }, cover / a);
            result = mix with { A = a };
        }

        return result;
    }

    // Painted on a worker: the art made at start-up paints side by side, off the thread that builds the park.
    private static Sprite Paint(string name, int width, int height, Func<Vector2, float, float, Color> shade) => new(name, width, height, () =>
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = shade(new Vector2(x + 0.5f, y + 0.5f), width, height);
        }

        return pixels;
    });
}
