/*
 * Fills the list in Init from the upgrade records present at that moment, then opens and closes it
 * only by switching its canvas, so Init must run before ActivatePanel or DeactivatePanel.
 */
namespace Orvane;

/// <summary>The list of the keeper's upgrades on its own canvas: one row per upgrade record, made once at start-up.</summary>
public sealed class IncrementalPanel : OrvaneObject
{
    public Button _buttonClose = null!;
    public Prefab incrementButtonPrefab = null!;
    public RectTransform buttonsParent = null!;

    private readonly Action _onClose;
    private readonly List<UpgradeButton> _rows = new();
    private Canvas? _canvas;

    public IncrementalPanel() => _onClose = DeactivatePanel;

    /// <summary>The rows, in the manager's record order.</summary>
    public IReadOnlyList<UpgradeButton> Rows => _rows;

    /// <summary>
    /// Also false before Init, because the pattern does not match a null canvas.
    /// </summary>
    public bool IsOpen => _canvas is { Enabled: true };

    /// <summary>
    /// Nothing clears the rows, so a second call would append another full set; a record added to
    /// the manager later gets no row.
    /// </summary>
    public override void Init()
    {
        base.Init();
        _buttonClose.OnClick.AddListener(_onClose);
        _canvas = GetComponent<Canvas>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no canvas of its own.");
        _canvas.Enabled = false;
        foreach (var record in GameController.Instance.IncrementalManager.Incrementals.Values)
        {
            // A template without the component stops Init here, with the canvas already off and
            // the earlier rows kept.
            var row = World.Instantiate(incrementButtonPrefab, buttonsParent.Transform).GetComponent<UpgradeButton>()
                ?? throw new InvalidOperationException($"The row template '{incrementButtonPrefab.Name}' has no UpgradeButton on its root.");
            row.Initialize(record);
            _rows.Add(row);
        }
    }

    public void ActivatePanel() => _canvas!.Enabled = true;

    public void DeactivatePanel() => _canvas!.Enabled = false;
}
