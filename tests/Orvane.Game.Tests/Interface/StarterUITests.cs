/*
 * Checks the overlay that waits for the first touch: it spans the screen, takes the first tap
 * wherever it lands, starts the game once and is destroyed. The second test looks from inside the
 * GameStarted event, to pin down the order in which the overlay lets go of the input and the game
 * starts.
 */
namespace Orvane.Tests.Interface;

public sealed class StarterUITests
{
    [Fact]
    public void The_tap_to_start_overlay_covers_the_screen_until_the_first_touch_and_never_comes_back()
    {
        using var f = new InterfaceFixture();
        var overlay = f.Controller.starterUI;
        Assert.True(overlay.GameObject.ActiveInHierarchy);
        var label = overlay.GetComponentInChildren<Label>()!;
        Assert.Equal("Tap to start", label.Text);
        // Anchors from (0, 0) to (1, 1) tie the overlay to all four edges of its parent.
        Assert.Equal(Vector2.Zero, overlay.GetComponent<RectTransform>()!.AnchorMin);
        Assert.Equal(Vector2.One, overlay.GetComponent<RectTransform>()!.AnchorMax);

        var started = 0;
        f.Controller.GameStarted += () => started++;
        // A tap on the gear while the overlay is up starts the game: the overlay lies on top.
        f.Tap(f.Settings.ButtonOpen);
        Assert.True(overlay.GameObject.IsDestroyed);
        Assert.Equal(1, started);
        Assert.False(f.Settings.PanelObject.ActiveSelf);
        Assert.False(f.Hud.GameObject.IsDestroyed);

        // With the overlay destroyed, a further tap must not raise GameStarted again.
        f.Tap(new Vector2(500f, 500f));
        Assert.Equal(1, started);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_overlay_is_gone_before_the_game_controller_starts_the_game()
    {
        using var f = new InterfaceFixture();
        var input = f.Controller.InputController;
        var overlay = f.Controller.starterUI;
        // Null means the handler never ran, and Assert.False rejects null as well as true.
        bool? stillListening = null;
        f.Controller.GameStarted += () => stillListening = input.TouchStart?.GetInvocationList().Any(d => d.Target == overlay) ?? false;
        f.Tap(new Vector2(500f, 500f));
        Assert.False(stillListening);
        Assert.True(overlay.GameObject.IsDestroyed);
    }
}
