namespace Orvane;

/// <summary>Owner of the HUD and the settings panel.</summary>
public class UIController : OrvaneObject
{
    public HudPanel hud = null!;
    public SettingsPanel settingPanel = null!;

    /// <summary>Canvases that cover the whole screen while enabled: the outfit shop's and the kiosk's panels.</summary>
    public List<Canvas> fullScreenPanels = new();

    /// <summary>HUD widgets the screen-edge price markers keep clear of: the balance pill, the settings button, the boost countdown.</summary>
    public List<RectTransform> screenWidgets = new();

    public HudPanel Hud => hud;

    /// <summary>The settings panel; the shops hide its object while their panels are open.</summary>
    public SettingsPanel SettingsPanel => settingPanel;

    /// <summary>Whether a panel now covers the screen: a shop's, the kiosk's, or the open settings.</summary>
    public bool FullScreenPanelOpen
    {
        get
        {
            foreach (var canvas in fullScreenPanels)
            {
                if (canvas.Enabled && canvas.GameObject.ActiveInHierarchy)
                    return true;
            }

            return settingPanel?.PanelObject is { ActiveInHierarchy: true };
        }
    }

    public override void Init()
    {
        base.Init();
        // A scene without an interface (a test's bare controller) has neither panel.
        hud?.GameObject.SetActive(true);
        settingPanel?.GameObject.SetActive(true);
        hud?.Init();
        settingPanel?.Init();
    }

    public override void StartGame()
    {
        base.StartGame();
        hud?.GameObject.SetActive(true);
        settingPanel?.GameObject.SetActive(true);
    }
}
