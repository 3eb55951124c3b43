namespace Orvane.Engine;

/// <summary>An interface element that draws: a colour and whether it stops the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this element (and stops there).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra alpha a widget (a toggle's mark) applies; 1 unless a widget says otherwise.</summary>
    public float WidgetAlpha { get; internal set; } = 1f;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
