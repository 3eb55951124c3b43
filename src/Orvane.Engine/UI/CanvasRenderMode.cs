namespace Orvane.Engine;

public enum CanvasRenderMode
{
    /// <summary>Over the scene, laid out on the reference resolution and scaled to the screen.</summary>
    ScreenSpace,

    /// <summary>A flat rectangle in the scene at its transform; one canvas unit is one local unit.</summary>
    WorldSpace,
}
