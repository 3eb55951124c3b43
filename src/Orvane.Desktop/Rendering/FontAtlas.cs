using Raylib_cs;

namespace Orvane.Desktop.Rendering;

/// <summary>The game's font, rasterised once at a large size for Latin-1, with glyph lookups cached.</summary>
internal sealed class FontAtlas : IDisposable
{
    public const int BaseSize = 72;

    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Rectangle[] _recs;
    private readonly GlyphInfo[] _glyphs;

    public unsafe FontAtlas(string path)
    {
        var codepoints = new List<int>();
        for (var c = 32; c <= 126; c++)
            codepoints.Add(c);
        for (var c = 160; c <= 255; c++)
            codepoints.Add(c);
        codepoints.Add(0x2022);
        Font = Raylib.LoadFontEx(path, BaseSize, codepoints.ToArray(), codepoints.Count);
        if (Font.GlyphCount == 0)
            throw new InvalidOperationException($"Could not load the font at {path}.");
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        _recs = new Rectangle[Font.GlyphCount];
        _glyphs = new GlyphInfo[Font.GlyphCount];
        for (var i = 0; i < Font.GlyphCount; i++)
        {
            _recs[i] = Font.Recs[i];
            _glyphs[i] = Font.Glyphs[i];
            _glyphIndex[Font.Glyphs[i].Value] = i;
        }
    }

    public Font Font { get; }
    public uint TextureId => Font.Texture.Id;
    public int TextureWidth => Font.Texture.Width;
    public int TextureHeight => Font.Texture.Height;
    public int Padding => Font.GlyphPadding;

    public bool TryGlyph(int codepoint, out int index)
    {
        if (_glyphIndex.TryGetValue(codepoint, out index))
            return true;
        return _glyphIndex.TryGetValue('?', out index);
    }

    public ref readonly Rectangle Rec(int index) => ref _recs[index];
    public ref readonly GlyphInfo Glyph(int index) => ref _glyphs[index];

    public void Dispose() => Raylib.UnloadFont(Font);
}
