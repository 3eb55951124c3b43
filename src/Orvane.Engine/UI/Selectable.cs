namespace Orvane.Engine;

/// <summary>A widget the pointer can press: an interactable flag and the tints of its target graphic.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the widget's state; its own graphic when left unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a press that began on this widget is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, live, and no canvas group above it locks it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
                return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled && !g.Interactable)
                    return false;
            }

            return true;
        }
    }

    /// <summary>The tint a renderer multiplies the target graphic by.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : Color.White;

    /// <summary>What a completed click (press and release on the widget) does.</summary>
    internal abstract void Clicked();
}
