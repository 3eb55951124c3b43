namespace Orvane.Engine;

/// <summary>Shapes a sprite can be drawn as without a picture.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Triangle,
    Diamond,
}
