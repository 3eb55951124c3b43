namespace Orvane;

/// <summary>
/// Unseen boxes round what the park builds overhead or tall (roofs, arches, booths), on a layer nothing moves against:
/// only the boost offer's placement looks at them, so it never stands under a roof or behind a building.
/// </summary>
public static class SightBlocks
{
    public const string LAYER = "SightBlock";
    public const int Layer = 10;
    public const string BlockName = "SightBlock";

    private static readonly Vector3[] UnitCorners = BuildCorners();

    public static int EnsureLayer(World world) => ParkLayers.EnsureQueryOnly(world, Layer, LAYER);

    /// <summary>A box round every shape under <paramref name="group"/>, from the ground up; it is on and off with the group.</summary>
    public static BoxCollider Add(GameObject group)
    {
        var t = group.Transform;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        Grow(t, t, ref min, ref max);
        if (float.IsInfinity(min.X))
            throw new InvalidOperationException($"'{group.Name}' has no shapes to block the view with.");

        // Nothing may stand under it either: the box reaches down to the ground.
        min.Y = MathF.Min(min.Y, t.InverseTransformPoint(t.Position with { Y = 0f }).Y);
        var block = new GameObject(group.World, BlockName) { Layer = EnsureLayer(group.World) };
        block.Transform.SetParent(t, false);
        var box = block.AddComponent<BoxCollider>();
        box.Center = (min + max) / 2f;
        box.Size = max - min;
        return box;
    }

    private static void Grow(Transform root, Transform t, ref Vector3 min, ref Vector3 max)
    {
        var renderer = t.GameObject.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            var toRoot = t.LocalToWorldMatrix * root.WorldToLocalMatrix;
            if (renderer.Mesh is { } mesh)
            {
                foreach (var v in mesh.Vertices)
                    Include(Vector3.Transform(v, toRoot), ref min, ref max);
            }
            else
            {
                foreach (var corner in UnitCorners)
                    Include(Vector3.Transform(corner, toRoot), ref min, ref max);
            }
        }

        foreach (var child in t.Children)
            Grow(root, child, ref min, ref max);
    }

    private static void Include(Vector3 p, ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    private static Vector3[] BuildCorners()
    {
        var corners = new Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        return corners;
    }
}
