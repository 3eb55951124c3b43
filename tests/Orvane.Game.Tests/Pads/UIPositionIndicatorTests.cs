namespace Orvane.Tests.Pads;

public sealed class UIPositionIndicatorTests
{
    // A 1080×1920 screen, a 160×160 marker: extents (100, 100), bounds up to (980, 1820), centre (540, 960).
    private static (GameTestWorld, Camera, UIPositionIndicator) Make()
    {
        var t = new GameTestWorld();
        Camera camera = null!;
        UIPositionIndicator marker = null!;
        t.World.Build(() =>
        {
            var cam = new GameObject(t.World, "Main Camera") { Tag = Camera.MainCameraTag };
            camera = cam.AddComponent<Camera>();
            marker = PadTestScene.Marker(t.World, new Vector2(160f, 160f));
        });
        return (t, camera, marker);
    }

    [Theory]
    [InlineData(540f, 960f, 540f, 960f, 0f)] // at the centre: no push, faded out
    [InlineData(590f, 960f, 482f, 960f, 0f)] // 50 px right: the 108 px push carries it 58 px left, still faded
    [InlineData(940f, 1260f, 853.6f, 1195.2f, 0.6083f)] // inside, up and right: pushed 108 px inward
    [InlineData(1200f, 960f, 980f, 960f, 0.7083f)] // just beside the right edge
    [InlineData(-5000f, 960f, 100f, 960f, 0.7083f)] // far off the left edge, level with the centre
    [InlineData(540f, -8000f, 540f, 100f, 0.9f)] // far below
    [InlineData(2540f, 4960f, 970f, 1820f, 0.9f)] // far off the top-right: both clamps along the same line
    public void The_marker_sits_on_the_line_to_the_pad_inside_the_screen_and_fades_near_the_centre(
        float screenX, float screenY, float expectedX, float expectedY, float expectedAlpha)
    {
        var (t, camera, marker) = Make();
        using var _ = t;
        marker.Transform.Position = camera.ScreenToWorldPoint(new Vector3(screenX, screenY, 10f));
        t.Step();

        var at = marker.imageRect.AnchoredPosition;
        Assert.Equal(expectedX, at.X, 0.05f);
        Assert.Equal(expectedY, at.Y, 0.05f);
        Assert.Equal(expectedAlpha, marker._canvasGroup.Alpha, 0.001f);
    }

    [Fact]
    public void A_marker_far_off_the_left_keeps_its_left_side_20_pixels_inside_the_screen()
    {
        var (t, camera, marker) = Make();
        using var _ = t;
        marker.Transform.Position = camera.ScreenToWorldPoint(new Vector3(-100000f, 960f, 10f));
        t.Step();

        var left = marker.imageRect.AnchoredPosition.X - marker.imageRect.Size.X / 2f;
        Assert.Equal(UIPositionIndicator.EdgeMargin, left, 0.05f);
        Assert.Equal(0.9f * (540f - 100f - 100f) / (0.8f * 540f), marker._canvasGroup.Alpha, 0.001f);
    }

    [Fact]
    public void On_a_window_of_another_size_the_marker_canvas_still_counts_pixels()
    {
        var (t, camera, marker) = Make();
        using var _ = t;
        t.World.Screen.Width = 540;
        t.World.Screen.Height = 960;
        marker.Transform.Position = camera.ScreenToWorldPoint(new Vector3(-5000f, 480f, 10f));
        t.Step();

        Assert.Equal(1f, marker.imageRect.Canvas!.ScaleFactor, 0.0001f);
        Assert.Equal(100f, marker.imageRect.AnchoredPosition.X, 0.05f);
        Assert.Equal(480f, marker.imageRect.AnchoredPosition.Y, 0.05f);
    }

    [Theory]
    [InlineData(1920, 1080)] // turned to landscape
    [InlineData(360, 640)] // a small portrait
    public void After_a_resize_the_marker_measures_from_the_new_centre_and_edges(int width, int height)
    {
        var (t, camera, marker) = Make();
        using var _ = t;
        t.Step();
        t.World.Screen.Width = width;
        t.World.Screen.Height = height;
        marker.Transform.Position = camera.ScreenToWorldPoint(new Vector3(width * 20f, height / 2, 10f));
        t.Step();

        // Level with the new centre, far off the right: its right side 20 pixels inside the new right edge.
        var at = marker.imageRect.AnchoredPosition;
        Assert.Equal(width - 100f, at.X, 0.05f);
        Assert.Equal(height / 2, at.Y, 0.05f);
        Assert.Equal(1f, marker.imageRect.Canvas!.ScaleFactor, 0.0001f);
    }

    [Fact]
    public void The_price_shows_in_digits_and_a_missing_sprite_keeps_the_icon()
    {
        var (t, _, marker) = Make();
        using var _ = t;
        var coin = new Sprite("coin", SpriteShape.Circle);
        marker.SetIcon(coin);
        marker.SetIcon(null);
        marker.SetPrice(1250);

        Assert.Same(coin, marker.icon.Sprite);
        Assert.Equal("1250", marker.priceText.Text);
    }
}
