/*
 * Chooses how CameraBrain moves to a new virtual camera.
 */
namespace Orvane.Engine;

public enum CameraBlendStyle
{
    Cut,
    Linear,
    EaseInOut,
}
