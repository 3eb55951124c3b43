namespace Orvane.Desktop.Rendering;

/// <summary>A label's glyph quads in its own space (base-size units, origin at the first line's top-left), made once per text change.</summary>
internal sealed class LabelLayout
{
    public int Version = -1;
    public float Width;
    public float Height;
    public int Count;
    public GlyphQuad[] Quads = new GlyphQuad[16];

    /// <summary>Per line: width, and the index of its first quad.</summary>
    public List<(float Width, int First)> Lines = new();

    public void Build(string text, FontAtlas font)
    {
        Count = 0;
        Lines.Clear();
        float pen = 0f, top = 0f, widest = 0f;
        var lineStart = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                Lines.Add((pen, lineStart));
                widest = MathF.Max(widest, pen);
                pen = 0f;
                top += FontAtlas.BaseSize;
                lineStart = Count;
                continue;
            }

            if (!font.TryGlyph(rune.Value, out var gi))
                continue;
            ref readonly var g = ref font.Glyph(gi);
            ref readonly var rec = ref font.Rec(gi);
            if (rune.Value != ' ')
            {
                if (Count == Quads.Length)
                    Array.Resize(ref Quads, Count * 2);
                float pad = font.Padding;
                Quads[Count++] = new GlyphQuad(
                    pen + g.OffsetX - pad, top + g.OffsetY - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
                    (rec.X - pad) / font.TextureWidth, (rec.Y - pad) / font.TextureHeight,
                    (rec.X + rec.Width + pad) / font.TextureWidth, (rec.Y + rec.Height + pad) / font.TextureHeight);
            }

            pen += g.AdvanceX > 0 ? g.AdvanceX : rec.Width;
        }

        Lines.Add((pen, lineStart));
        Width = MathF.Max(widest, pen);
        Height = top + FontAtlas.BaseSize;
    }
}

/// <summary>One glyph: x, y (down from the line top), width, height, and its atlas corners.</summary>
internal readonly record struct GlyphQuad(float X, float Y, float W, float H, float U0, float V0, float U1, float V1);
