namespace Orvane.Tests.Interface;

public sealed class UIControllerTests
{
    [Fact]
    public void Start_up_initialises_both_panels_and_the_first_touch_shows_a_hidden_settings_panel_again()
    {
        using var f = new InterfaceFixture();
        Assert.True(f.UI.Initialized);
        Assert.True(f.Hud.Initialized);
        Assert.True(f.Timer.Initialized);
        Assert.True(f.Settings.Initialized);
        Assert.Same(f.Hud, f.UI.hud);
        Assert.Same(f.Settings, f.UI.settingPanel);

        // A shop hides the settings panel's object while its own panel is open.
        f.Settings.GameObject.SetActive(false);
        f.Tap(new Vector2(500f, 500f));
        Assert.True(f.Settings.GameObject.ActiveSelf);
        Assert.True(f.Hud.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hud_and_settings_sit_on_one_screen_canvas_on_the_reference_layout()
    {
        using var f = new InterfaceFixture();
        var canvas = f.Hud.GetComponent<RectTransform>()!.Canvas!;
        Assert.Same(canvas, f.Settings.GetComponent<RectTransform>()!.Canvas);
        Assert.Same(canvas, f.Controller.starterUI.GetComponent<RectTransform>()!.Canvas);
        Assert.Equal(CanvasRenderMode.ScreenSpace, canvas.RenderMode);
        Assert.Equal(new Vector2(1080f, 1920f), canvas.ReferenceResolution);

        // The balance sits at the top centre, the gear in the top-left corner, both on screen.
        var pill = InterfaceFixture.ScreenCentre(f.Hud.coinPanel!.GameObject.GetComponent<RectTransform>()!);
        Assert.Equal(540f, pill.X, 1);
        Assert.InRange(pill.Y, 1700f, 1920f);
        var gear = InterfaceFixture.ScreenCentre(f.Settings.ButtonOpen.GetComponent<RectTransform>()!);
        Assert.InRange(gear.X, 0f, 300f);
        Assert.InRange(gear.Y, 1700f, 1920f);

        // The hidden countdown lies wholly past the right edge; slid in, it ends at the edge.
        var timer = f.Timer.GetComponent<RectTransform>()!;
        Assert.True(InterfaceFixture.ScreenCentre(timer).X - timer.Size.X / 2f >= 1080f);
        f.Timer.Activate(60f);
        f.StepSeconds(0.5f);
        Assert.Equal(1080f, InterfaceFixture.ScreenCentre(timer).X + timer.Size.X / 2f, 1);
    }
}
