/*
 * Samples a colour over time from two independent key tracks, one for colour and one for alpha.
 * SetKeys replaces both with sorted copies, and Evaluate runs each through the shared Sample
 * search before joining the results. Mode applies to both tracks.
 */
namespace Orvane.Engine;

/// <summary>Colour and alpha keys along [0, 1], blended (or stepped) between keys.</summary>
public sealed class Gradient
{
    private (float Time, Color Color)[] _colorKeys = { (0f, Color.White), (1f, Color.White) };
    private (float Time, float Alpha)[] _alphaKeys = { (0f, 1f), (1f, 1f) };

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public IReadOnlyList<(float Time, Color Color)> ColorKeys => _colorKeys;
    public IReadOnlyList<(float Time, float Alpha)> AlphaKeys => _alphaKeys;

    public static Gradient Between(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys(new[] { (0f, from), (1f, to) }, new[] { (0f, from.A), (1f, to.A) });
        return g;
    }

    public void SetKeys((float Time, Color Color)[] colorKeys, (float Time, float Alpha)[] alphaKeys)
    {
        // Checked before either field changes, so a rejected call keeps the old keys; Sample
        // indexes the first key unconditionally.
        if (colorKeys.Length == 0 || alphaKeys.Length == 0)
            throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        _colorKeys = ((float, Color)[])colorKeys.Clone();
        _alphaKeys = ((float, float)[])alphaKeys.Clone();
        Array.Sort(_colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(_alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Color Evaluate(float time)
    {
        var c = Sample(_colorKeys, time, static k => k.Time, static (a, b, t) => Color.Lerp(a.Color, b.Color, t), Mode);
        var a = Sample(_alphaKeys, time, static k => k.Time, static (x, y, t) => x.Alpha + (y.Alpha - x.Alpha) * t, Mode);
        // The alpha track wins: alpha held in the colour keys is discarded.
        return c with { A = a };
    }

    private static TOut Sample<TKey, TOut>(TKey[] keys, float time, Func<TKey, float> at, Func<TKey, TKey, float, TOut> mix, GradientMode mode)
    {
        if (time <= at(keys[0]))
            return mix(keys[0], keys[0], 0f);
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= at(keys[i]))
            {
                // Fixed takes the key ahead, not the one behind: with keys at 0, 0.5 and 1, time
                // 0.3 gives the key at 0.5.
                if (mode == GradientMode.Fixed)
                    return mix(keys[i], keys[i], 0f);
                // With keys at 0.2 and 0.6, time 0.3 mixes at 0.1 / 0.4 = 0.25.
                var span = at(keys[i]) - at(keys[i - 1]);
                return mix(keys[i - 1], keys[i], span <= 0f ? 1f : (time - at(keys[i - 1])) / span);
            }
        }

        return mix(keys[^1], keys[^1], 0f);
    }
}
