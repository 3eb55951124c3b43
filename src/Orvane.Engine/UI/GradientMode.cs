/*
 * Blend is the zero value, so an unset field means Blend.
 */
namespace Orvane.Engine;

public enum GradientMode
{
    Blend,
    Fixed,
}
