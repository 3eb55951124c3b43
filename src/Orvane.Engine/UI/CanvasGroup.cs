namespace Orvane.Engine;

/// <summary>Fades, locks or lets the pointer through a whole subtree of interface elements.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
