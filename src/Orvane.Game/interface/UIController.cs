namespace Orvane;

/// <summary>Owner of the HUD and the settings panel.</summary>
public class UIController : OrvaneObject
{
    public HudPanel hud = null!;
    public SettingsPanel settingPanel = null!;

    public HudPanel Hud => hud;

    /// <summary>The settings panel; the shops hide its object while their panels are open.</summary>
    public SettingsPanel SettingsPanel => settingPanel;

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
