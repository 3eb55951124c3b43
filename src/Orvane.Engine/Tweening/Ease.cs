namespace Orvane.Engine;

/// <summary>How a tween's progress bends over its duration. Tweens that name none use <see cref="Tweens.DefaultEase"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    InBack,
}
