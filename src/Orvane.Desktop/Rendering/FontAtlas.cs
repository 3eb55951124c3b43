using Raylib_cs;

namespace Orvane.Desktop.Rendering;

/// <summary>The game's font, rasterised once at a large size for Latin-1, with glyph lookups cached.</summary>
internal sealed class FontAtlas : IDisposable
{
    public const int BaseSize = 72;

    // What raylib's own font loader pads each packed glyph with.
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Rectangle[] _recs;
    private readonly GlyphInfo[] _glyphs;

    public FontAtlas(string path)
        : this(Rasterise(path))
    {
    }

    /// <summary>Uploads glyphs rasterised beforehand (see <see cref="Rasterise"/>); needs the window.</summary>
    public unsafe FontAtlas(Glyphs glyphs)
    {
        var atlas = glyphs.Atlas;
        Font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = glyphs.Recs,
            Glyphs = glyphs.Infos,
        };
        Raylib.UnloadImage(atlas);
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

    /// <summary>
    /// Rasterises and packs the glyphs as raylib's font loader does, without the window: only the texture upload
    /// needs one, so the host runs this while the window opens.
    /// </summary>
    public static unsafe Glyphs Rasterise(string path)
    {
        var codepoints = new List<int>();
        for (var c = 32; c <= 126; c++)
            codepoints.Add(c);
        for (var c = 160; c <= 255; c++)
            codepoints.Add(c);
        codepoints.Add(0x2022);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"Could not load the font at {path}.", e);
        }

        var points = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* file = data)
        fixed (int* cps = points)
            infos = Raylib.LoadFontData(file, data.Length, BaseSize, cps, points.Length, FontType.Default);
        if (infos == null)
            throw new InvalidOperationException($"Could not load the font at {path}.");

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(infos, &recs, points.Length, BaseSize, GlyphPadding, 0);

        // Each glyph keeps its own picture cut from the packed one, as the loader leaves them.
        for (var i = 0; i < points.Length; i++)
        {
            Raylib.UnloadImage(infos[i].Image);
            infos[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new Glyphs(infos, recs, points.Length, atlas);
    }

    public bool TryGlyph(int codepoint, out int index)
    {
        if (_glyphIndex.TryGetValue(codepoint, out index))
            return true;
        return _glyphIndex.TryGetValue('?', out index);
    }

    public ref readonly Rectangle Rec(int index) => ref _recs[index];
    public ref readonly GlyphInfo Glyph(int index) => ref _glyphs[index];

    public void Dispose() => Raylib.UnloadFont(Font);

    /// <summary>Rasterised glyphs and their packed picture, in raylib's memory until a <see cref="FontAtlas"/> takes them.</summary>
    internal readonly unsafe struct Glyphs(GlyphInfo* infos, Rectangle* recs, int count, Raylib_cs.Image atlas)
    {
        public GlyphInfo* Infos { get; } = infos;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Raylib_cs.Image Atlas { get; } = atlas;
    }
}
