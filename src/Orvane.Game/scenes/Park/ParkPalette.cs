/*
 * Holds the fixed colours that several park builders read, each made once from a 0xRRGGBB value
 * when the class is first used. Changing one recolours the pieces built from it, such as Gravel
 * and Kerb on a locked ride plot. Builders keep some colours themselves: the toilets' IconRed
 * repeats Red's 0xE53935 and won't follow it.
 */
namespace Orvane;

/// <summary>The park's colours.</summary>
public static class ParkPalette
{
    public static readonly Color Lawn = Color.FromHex(0x7CC46A);
    public static readonly Color LawnEdge = Color.FromHex(0x5BA350);
    public static readonly Color Walk = Color.FromHex(0xE9D8B4);
    public static readonly Color Plaza = Color.FromHex(0xD9C6A0);
    public static readonly Color Forecourt = Color.FromHex(0xDCCFB0);
    public static readonly Color Hedge = Color.FromHex(0x3E7D3A);
    public static readonly Color Gravel = Color.FromHex(0xCFC6B4);
    public static readonly Color Kerb = Color.FromHex(0xFAFAFA);
    public static readonly Color Sky = Color.FromHex(0xBFE6FF);
    public static readonly Color Wood = Color.FromHex(0x8D6E63);
    public static readonly Color DarkWood = Color.FromHex(0x5D4037);
    public static readonly Color Iron = Color.FromHex(0x37474F);
    public static readonly Color Gold = Color.FromHex(0xFFC83D);
    public static readonly Color White = Color.FromHex(0xFFFFFF);
    public static readonly Color Red = Color.FromHex(0xE53935);
    public static readonly Color Pink = Color.FromHex(0xF06292);
}
