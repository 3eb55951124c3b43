namespace Orvane.Engine;

/// <summary>A line (or lines, split at '\n') of text in the game's font.</summary>
public sealed class Label : Graphic
{
    private string _text = string.Empty;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public UIAlignment Alignment { get; set; } = UIAlignment.MiddleCenter;

    /// <summary>An outline of this width (canvas units) behind the glyphs; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Grows whenever the text changes, so a renderer lays it out only then.</summary>
    public int Version { get; private set; }
}
