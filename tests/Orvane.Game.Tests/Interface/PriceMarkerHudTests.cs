namespace Orvane.Tests.Interface;

/// <summary>Screen-edge price markers beside the game's own HUD and panels.</summary>
public sealed class PriceMarkerHudTests
{
    private static (InterfaceFixture F, UIPositionIndicator Marker) Make()
    {
        var f = new InterfaceFixture();
        UIPositionIndicator marker = null!;
        f.World.Build(() => marker = Prefabs.AddPriceMarker(f.World, new GameObject(f.World, "Pad").Transform, null));
        f.TapToStart();
        return (f, marker);
    }

    private static void PointAt(InterfaceFixture f, UIPositionIndicator marker, Vector2 screen)
    {
        marker.Transform.Position = Camera.MainOf(f.World)!.ScreenToWorldPoint(new Vector3(screen, 10f));
        f.Step();
    }

    [Theory]
    // Far-off pads, as a direction from the screen centre (540, 960) on a 1080 × 1920 screen.
    [InlineData(0f, 1f)] // straight ahead: the top edge's middle, where the balance sits
    [InlineData(0.15f, 1f)] // a little to the right, still under the balance
    [InlineData(-540f, 960f)] // into the top-left corner, where the settings button sits
    [InlineData(-400f, 960f)] // just right of that corner, still over the settings button
    public void A_marker_at_the_top_edge_stays_clear_of_the_balance_and_the_settings_button(float x, float y)
    {
        var (f, marker) = Make();
        using var _ = f;
        PointAt(f, marker, new Vector2(540f, 960f) + Vector2.Normalize(new Vector2(x, y)) * 40000f);

        var m = marker.imageRect.ScreenBounds;
        foreach (var widget in f.UI.screenWidgets)
        {
            var b = widget.ScreenBounds;
            var overlaps = m.X < b.Z && m.Z > b.X && m.Y < b.W && m.W > b.Y;
            Assert.False(overlaps, $"{widget.GameObject.Name} {b} under the marker {m}");
        }

        Assert.InRange(m.X, 0f, 1080f);
        Assert.InRange(m.Z, 0f, 1080f);
        Assert.InRange(m.W, 1500f, 1920f);
        Assert.True(marker._canvasGroup.Alpha > 0.5f);
    }

    [Fact]
    public void Markers_hide_while_a_full_screen_panel_is_open_and_come_back_when_it_closes()
    {
        var (f, marker) = Make();
        using var _ = f;
        PointAt(f, marker, new Vector2(40000f, 960f));
        var shown = marker._canvasGroup.Alpha;

        f.Settings.OnButtonOpenTapped();
        f.Step();
        Assert.Equal(0f, marker._canvasGroup.Alpha);

        f.Settings.OnButtonCloseTapped();
        f.Step();
        Assert.Equal(shown, marker._canvasGroup.Alpha, 0.001f);

        var shopCanvas = new GameObject(f.World, "ShopCanvas").AddComponent<Canvas>();
        f.UI.fullScreenPanels.Add(shopCanvas);
        f.Step();
        Assert.Equal(0f, marker._canvasGroup.Alpha);
        shopCanvas.Enabled = false;
        f.Step();
        Assert.Equal(shown, marker._canvasGroup.Alpha, 0.001f);
    }
}
