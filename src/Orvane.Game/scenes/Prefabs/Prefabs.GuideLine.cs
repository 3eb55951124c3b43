namespace Orvane;

public static partial class Prefabs
{
    public const float GuideLineWidth = 0.45f;

    private static readonly Color GuideLineStart = Color.FromHex(0xFFFFFF, 0.9f);
    private static readonly Color GuideLineEnd = Color.FromHex(0xFFC83D, 0.95f);

    /// <summary>The keeper's guide line: a flat ribbon on the ground, white fading to gold at the ride, hidden until the keeper leads someone.</summary>
    public static LineRenderer AddGuideLine(PlayerController keeper)
    {
        var go = new GameObject(keeper.World, "GuideLine");
        go.Transform.SetParent(keeper.Transform, false);
        // Forward pointing down lays the ribbon flat whichever way the keeper faces.
        go.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Alignment = LineAlignment.TransformZ;
        line.StartWidth = GuideLineWidth;
        line.EndWidth = GuideLineWidth;
        line.StartColor = GuideLineStart;
        line.EndColor = GuideLineEnd;
        line.Enabled = false;
        keeper.navigationRenderer = line;
        return line;
    }
}
