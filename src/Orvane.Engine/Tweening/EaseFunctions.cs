/*
 * Maps a tween's linear progress to eased progress with plain polynomials, without state; the
 * formulas shown give 0 at progress 0 and 1 at progress 1.
 */
namespace Orvane.Engine;

/// <summary>The easing curves: progress in [0, 1] to eased progress (the back curves leave [0, 1] on the way).</summary>
public static class EaseFunctions
{
    private const float BackC1 = 1.70158f;
    /// <summary>
    /// One more than BackC1, so InBack ends on BackC3 - BackC1 = 1 and OutBack starts on 1 - BackC3
    /// + BackC1 = 0.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f)
                    return 2f * t * t;
                // The second half mirrors the first: t = 0.75 gives q = 0.5 and 1 - 0.125 = 0.875,
                // and both halves meet at 0.5.
                var q = -2f * t + 2f;
                return 1f - q * q / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                var c = 1f - t;
                return 1f - c * c * c;
            case Ease.InOutCubic:
                if (t < 0.5f)
                    return 4f * t * t * t;
                var d = -2f * t + 2f;
                return 1f - d * d * d / 2f;
            case Ease.OutBack:
                var b = t - 1f;
                return 1f + BackC3 * b * b * b + BackC1 * b * b;
            case Ease.InBack:
                return BackC3 * t * t * t - BackC1 * t * t;
            default:
                return t;
        }
    }
}
