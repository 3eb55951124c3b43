/*
 * Pins the results of small helpers: top-down geometry, easing curves, point merging, random
 * rotation, hierarchy paths and searches, and data paths. The pure calculations are fed from
 * tables of inputs and expected values, compared to five decimals where rounding matters. Tests
 * that need scene objects build a small tree in their own GameTestWorld, parent the objects
 * through their Transforms, and then query from a leaf upwards or from the root downwards.
 */
namespace Orvane.Tests.Framework;

public sealed class HelperTests
{
    /// <summary>
    /// In the first row the points differ by 3 in x, 4 in z and 9 in height; the height is left
    /// out, so the distance is 5. The second row differs in height alone and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 3, 9, 4, 5f)]
    [InlineData(1, 5, 1, 1, -5, 1, 0f)]
    [InlineData(-2, 0, 0, 2, 0, 0, 4f)]
    public void Top_down_distance_ignores_height(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, General.GetTopDownDistance(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 5);

    /// <summary>
    /// (3, 4, 0) has length 5 and normalises to (0.6, 0.8, 0); dropping y afterwards leaves 0.6,
    /// not a unit vector. A direction straight up leaves nothing, and two equal points give zero
    /// instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0, 0.6f, 0f, 0f)]
    [InlineData(0, 3, 4, 0f, 0f, 0.8f)]
    [InlineData(0, 5, 0, 0f, 0f, 0f)]
    [InlineData(0, 0, 0, 0f, 0f, 0f)]
    public void Top_down_direction_is_normalised_in_3d_before_the_height_is_dropped(float x, float y, float z, float ex, float ey, float ez)
    {
        var d = General.GetTopDownDirection(Vector3.Zero, new Vector3(x, y, z));
        Assert.Equal(ex, d.X, 5);
        Assert.Equal(ey, d.Y, 5);
        Assert.Equal(ez, d.Z, 5);
    }

    /// <summary>
    /// At 0.25 the curves give 4 * 0.25^3 = 0.0625, 1 - 0.75^3 = 0.578125 and 1 - 0.75^2 = 0.4375.
    /// The row for 2 shows that input past 1 is not clamped: the quadratic curve comes back down to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.0625f, 0.578125f, 0.4375f)]
    [InlineData(0.5f, 0.5f, 0.875f, 0.75f)]
    [InlineData(0.75f, 0.9375f, 0.984375f, 0.9375f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(2f, 5f, 2f, 0f)]
    public void Easing_curves(float x, float inOutCubic, float outCubic, float outQuad)
    {
        Assert.Equal(inOutCubic, General.EaseInOutCubic(x), 5);
        Assert.Equal(outCubic, General.EaseOutCubic(x), 5);
        Assert.Equal(outQuad, General.EaseOutQuad(x), 5);
    }

    /// <summary>
    /// Points nearer to a seed than the threshold are replaced, together with it, by their mean. In
    /// the second row 0 and 1 merge to 0.5, but 2.5 stays alone because it is measured from the
    /// seed at 0, not from its neighbour at 1. Points exactly the threshold apart stay separate,
    /// and the last row shows that members of a cluster need not be adjacent in the input.
    /// </summary>
    public static TheoryData<Vector3[], float, Vector3[]> MergeCases => new()
    {
        { Array.Empty<Vector3>(), 2f, Array.Empty<Vector3>() },
        { new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2.5f, 0, 0) }, 2f, new[] { new Vector3(0.5f, 0, 0), new Vector3(2.5f, 0, 0) } },
        { new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0) }, 2f, new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0) } },
        { new[] { new Vector3(0, 0, 0), new Vector3(0, 1.9f, 0) }, 2f, new[] { new Vector3(0, 0.95f, 0) } },
        { new[] { new Vector3(5, 0, 0), new Vector3(0, 0, 0), new Vector3(5.5f, 0, 0), new Vector3(0.5f, 0, 0) }, 1f, new[] { new Vector3(5.25f, 0, 0), new Vector3(0.25f, 0, 0) } },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Merging_close_points_clusters_around_each_seed_in_input_order(Vector3[] points, float threshold, Vector3[] expected) =>
        Assert.Equal(expected, General.MergeClosePoints(points, threshold));

    [Fact]
    public void A_random_vertical_rotation_of_zero_is_the_identity_and_others_stay_level()
    {
        using var t = new GameTestWorld();
        Assert.Equal(Quaternion.Identity, General.RandomVerticalRotation(0f));
        for (var i = 0; i < 20; i++)
        {
            var q = General.RandomVerticalRotation(45f);
            var f = Vector3.Transform(Vector3.UnitZ, q);
            // A forward vector that keeps zero height means the rotation did not tilt it.
            Assert.Equal(0f, f.Y, 5);
            // The extra 0.01 degrees absorbs rounding when a draw lands close to the 45 degree
            // limit.
            Assert.True(MathUtil.Angle(Quaternion.Identity, q) <= 45.01f);
        }
    }

    [Fact]
    public void The_scene_path_names_every_object_from_the_top_down_and_follows_renames()
    {
        using var t = new GameTestWorld();
        var root = new GameObject(t.World, "Root");
        var child = new GameObject(t.World, "Child");
        child.Transform.SetParent(root.Transform);
        // The slash in the name goes into the path as it is, so a path cannot be split back into
        // names reliably.
        var self = new GameObject(t.World, "Se/lf");
        self.Transform.SetParent(child.Transform);
        Assert.Equal("/Root", root.Transform.PathFromRoot());
        Assert.Equal("/Root/Child/Se/lf", self.Transform.PathFromRoot());
        child.Name = "Renamed";
        Assert.Equal("/Root/Renamed/Se/lf", self.Transform.PathFromRoot());
        // The cast gives the null a type, so the extension method can be called on it; the result
        // is an empty string, not an exception.
        Assert.Equal(string.Empty, ((Transform?)null).PathFromRoot());
    }

    [Fact]
    public void Find_type_upwards_takes_the_object_itself_first_then_the_nearest_ancestor()
    {
        using var t = new GameTestWorld();
        var root = new GameObject(t.World, "Root");
        var rootInput = root.AddComponent<InputController>();
        var mid = new GameObject(t.World, "Mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject(t.World, "Leaf");
        leaf.Transform.SetParent(mid.Transform);
        Assert.Same(rootInput, leaf.FindTypeUpwards<InputController>());
        // Adding a nearer component changes the answer for the same leaf, so the search must look
        // at the tree again on each call.
        var midInput = mid.AddComponent<InputController>();
        Assert.Same(midInput, leaf.FindTypeUpwards<InputController>());
        Assert.Same(midInput, mid.FindTypeUpwards<InputController>());
        Assert.Null(new GameObject(t.World, "Top").FindTypeUpwards<InputController>());
    }

    [Fact]
    public void Hierarchy_searches_keep_child_order()
    {
        using var t = new GameTestWorld();
        GameObject Make(string name, GameObject? parent)
        {
            var g = new GameObject(t.World, name);
            if (parent != null)
                g.Transform.SetParent(parent.Transform);
            return g;
        }

        // The tree is P with children ab and b, where ab holds ax and b holds ay.
        var p = Make("P", null);
        var a = Make("ab", p);
        var a1 = Make("ax", a);
        var b = Make("b", p);
        Make("ay", b);
        // The search goes on below a match (ax under ab) and also through an object that does not
        // match (ay under b).
        Assert.Equal(new[] { "ab", "ax", "ay" }, p.FindChildrenWithNamePrefix("a").Select(g => g.Name));
        // The order is level by level, starting with the object itself: b comes before ax, though
        // ax lies under the earlier child.
        Assert.Equal(new[] { "P", "ab", "b", "ax", "ay" }, p.GetAllDescendantGameObjects(true).Select(g => g.Name));
        p.Tag = "Zone";
        Assert.Same(p, a1.FindTagUpwards("Zone"));
        Assert.Null(a1.FindTagUpwards("Player"));
        // With a single element the random pick can have only one result.
        Assert.Equal("only", new List<string> { "only" }.RandomFromList());
    }

    [Fact]
    public void Constants_paths_join_the_data_folder_as_plain_text()
    {
        // The data folder ends in a slash on purpose, and the GUID keeps runs from sharing a
        // folder.
        using var t = new GameTestWorld(dataPath: Path.Combine(Path.GetTempPath(), "orvane-slash-" + Guid.NewGuid().ToString("N")) + "/");
        // Joining adds its own slash after the one already there; Path.Combine would have left
        // just one.
        Assert.EndsWith("//IntegerBalance.dat", Constants.Paths.PATH_INTEGER_BALANCE_FILE);
        Assert.Equal("ArmStretch", Constants.Animations.SPECIAL_IDLE_CLIPS[0]);
        Assert.Equal("NeckStretch", Constants.Animations.SPECIAL_IDLE_CLIPS[1]);
    }
}
