namespace Orvane.Engine;

/// <summary>An on/off widget; a click flips it. <see cref="OnValueChanged"/> is raised only when the value really changes.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowMark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            ShowMark();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowMark();
    }

    internal override void Clicked()
    {
        if (IsInteractable)
            IsOn = !_isOn;
    }

    private void ShowMark()
    {
        if (_graphic != null)
            _graphic.WidgetAlpha = _isOn ? 1f : 0f;
    }
}
