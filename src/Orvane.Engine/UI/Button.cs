namespace Orvane.Engine;

/// <summary>Raises <see cref="OnClick"/> when a press that began on it is released on it, while it is interactable.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    internal override void Clicked()
    {
        if (IsInteractable)
            OnClick.Invoke();
    }
}
