namespace Orvane.Tests.Pads;

/// <summary>Small scenes for the pad tests.</summary>
internal static class PadTestScene
{
    public static UIPositionIndicator Marker(World world, Vector2 size)
    {
        var pad = new GameObject(world, "Pad");
        var marker = Prefabs.AddPriceMarker(world, pad.Transform, null);
        Assert.Equal(size, marker.imageRect.Size);
        return marker;
    }
}
