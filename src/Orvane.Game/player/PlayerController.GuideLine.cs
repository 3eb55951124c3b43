namespace Orvane;

public partial class PlayerController
{
    /// <summary>Corners nearer than this to an earlier kept corner are averaged into it.</summary>
    public const float GuideMergeDistance = 2f;

    /// <summary>How far each widened corner's two points lie from the corner.</summary>
    public const float GuideCornerOffset = 1f;

    /// <summary>How high above the ground the line is laid.</summary>
    public static readonly Vector3 GuideLineLift = new(0f, 0.25f, 0f);

    // Points are laid onto the ground from this high above them.
    private const float GuideReprojectHeight = 20f;

    private readonly NavMeshPath _guidePath = new(32);
    private Vector3[] _guideMerged = new Vector3[32];
    private Vector3[] _guidePoints = new Vector3[64];

    /// <summary>The line on the ground to the ride the followers want; shown only while the keeper leads someone.</summary>
    public LineRenderer? navigationRenderer;

    /// <summary>
    /// Rebuilds the guide line: the path to the nearest available ride of the first follower's kind, its corners
    /// merged, each inner corner widened into two points, every point laid onto the ground. Without a ride or a
    /// path the line keeps its last points.
    /// </summary>
    public void ShowDirection()
    {
        var line = navigationRenderer;
        if (line == null)
            return;
        if (customers.Count == 0)
        {
            line.Enabled = false;
            return;
        }

        line.Enabled = true;
        var areas = GameController.Instance.AreaController;
        if (areas == null || !areas.AreaMap.TryGetValue(Area.AreaType.ThemePark, out var area) || area is not ThemeParkArea rideArea)
            return;
        var position = _mTransform.Position;
        var ride = rideArea.GetClosestToy(customers[0].targetToyClass, position);
        if (ride == null)
            return;

        var nav = NavMesh.For(World);
        if (!nav.SamplePosition(ride.GuideTargetPoint, out var target) || !nav.SamplePosition(position, out var start))
            return;
        if (!nav.CalculatePath(start.Position, target.Position, _guidePath))
            return;
        var corners = _guidePath.Corners;
        if (corners.Length == 0)
            return;

        if (_guideMerged.Length < corners.Length)
            _guideMerged = new Vector3[corners.Length * 2];
        var n = General.MergeClosePoints(corners, GuideMergeDistance, _guideMerged);
        var needed = Math.Max(2 * n - 2, 3);
        if (_guidePoints.Length < needed)
            _guidePoints = new Vector3[needed * 2];
        var count = BuildGuidePoints(_guideMerged.AsSpan(0, n), position, start.Position, _guidePoints);
        LayOnGround(_guidePoints.AsSpan(0, count));
        line.SetPositions(_guidePoints.AsSpan(0, count));
    }

    /// <summary>
    /// The line's points from merged corners, lifted, into <paramref name="output"/> (room for 2n − 2 points, at least
    /// 3): the ends as they are and each inner corner as two points one unit out along its legs, so the line swings
    /// round the corner; a single corner gives the keeper, its mesh point and the corner. Answers how many it wrote.
    /// </summary>
    public static int BuildGuidePoints(ReadOnlySpan<Vector3> m, Vector3 keeper, Vector3 start, Span<Vector3> output)
    {
        var n = m.Length;
        if (n == 0)
            return 0;
        if (n == 1)
        {
            output[0] = keeper + GuideLineLift;
            output[1] = start + GuideLineLift;
            output[2] = m[0] + GuideLineLift;
            return 3;
        }

        var k = 0;
        output[k++] = m[0] + GuideLineLift;
        for (var i = 1; i < n - 1; i++)
        {
            output[k++] = m[i] + GuideCornerOffset * Normalize(m[i] - m[i + 1]) + GuideLineLift;
            output[k++] = m[i] + GuideCornerOffset * Normalize(m[i] - m[i - 1]) + GuideLineLift;
        }

        output[k++] = m[n - 1] + GuideLineLift;
        return k;
    }

    // Over a gap in the ground a point keeps its lifted height.
    private void LayOnGround(Span<Vector3> points)
    {
        var physics = Physics.For(World);
        for (var i = 0; i < points.Length; i++)
        {
            var from = points[i] + new Vector3(0f, GuideReprojectHeight, 0f);
            if (physics.Raycast(from, -Vector3.UnitY, out var hit, float.PositiveInfinity, _groundMask))
                points[i] = hit.Point + GuideLineLift;
        }
    }

    private static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
