/*
 * Selects what a tween drives: a transform property or a getter/setter value.
 */
namespace Orvane.Engine;

internal enum TweenKind
{
    Position,
    LocalPosition,
    Jump,
    LocalJump,
    Rotation,
    LocalRotation,
    LookAt,
    Scale,
    ShakeScale,
    Float,
    Vector2,
    Vector3,
    Color,
}
