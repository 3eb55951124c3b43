namespace Orvane.Engine;

public enum LineAlignment
{
    /// <summary>The ribbon turns to face the camera.</summary>
    View,

    /// <summary>The ribbon lies flat in the plane across the object's forward axis (rotate the object to lay it on the ground).</summary>
    TransformZ,
}
