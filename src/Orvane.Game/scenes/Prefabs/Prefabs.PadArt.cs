/*
 * Holds the colours, shapes and pixel art that pads and markers are drawn with. CoinIcon is
 * painted once, when the class initialises, by BuildCoinIcon, which stamps DollarGlyph over a
 * disc. AddPaymentPad falls back on that sprite when its caller gives no icon.
 */
namespace Orvane;

public static partial class Prefabs
{
    /// <summary>
    /// Static fields initialise in textual order, so both coin colours and DollarGlyph must stay
    /// above CoinIcon, whose initialiser reads them.
    /// </summary>
    public static readonly Color CoinGold = Color.FromHex(0xFFC107);
    public static readonly Color CoinRim = Color.FromHex(0xE65100);

    public static readonly Sprite RoundedSquare = new("RoundedSquare", SpriteShape.Rectangle) { CornerRadius = 0.3f };

    // The dollar sign, 7 × 11, rows from the top.
    private static readonly string[] DollarGlyph =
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

    /// <summary>The default pad symbol: a gold coin with a dollar sign, 32 × 32 pixels.</summary>
    public static readonly Sprite CoinIcon = BuildCoinIcon();

    private static Sprite BuildCoinIcon()
    {
        const int size = 32;
        var pixels = new Color[size * size];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel to the centre at 15.5 picks the band. On row 15, x = 0
                // is 15.51 away and clear, x = 1 and 2 are rim, and x = 3 at 12.51 is gold.
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                pixels[y * size + x] = d > 15.5f ? Color.Clear : d > 13f ? CoinRim : CoinGold;
            }
        }

        // Each glyph cell is 2 × 2 pixels, centred.
        var gx = (size - 7 * 2) / 2;
        // With gx = 9 and gy = 5 the glyph covers columns 9 to 22 and rows 5 to 26.
        var gy = (size - 11 * 2) / 2;
        for (var row = 0; row < DollarGlyph.Length; row++)
        {
            for (var col = 0; col < 7; col++)
            {
                if (DollarGlyph[row][col] != '#')
                    continue;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                        pixels[(gy + row * 2 + dy) * size + gx + col * 2 + dx] = CoinRim;
                }
            }
        }

        return new Sprite("CoinIcon", size, size, pixels);
    }
}
