/*
 * Checks the transform hierarchy and the lookups built on game objects: rotation conventions,
 * local and world coordinates, reparenting, inherited activity, component search, tags and layers.
 * Tests build small trees in a TestWorld and read the results without stepping it, so these
 * properties must be up to date straight after a change. Vectors are compared through Near,
 * because rotations leave small rounding errors.
 */
namespace Orvane.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_yaw_turns_forward_toward_right()
    {
        using var t = new TestWorld();
        var go = new GameObject(t.World, "a");
        // A quarter turn about y carries forward from +z to +x, and right from +x to -z.
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(-Vector3.UnitZ, go.Transform.Right);
    }

    /// <summary>
    /// The cases keep pitch below 90°, where yaw and roll can still be told apart. The values 270
    /// and 350 require angles to read back in the range 0 to 360, not as -90 and -10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(10, 270, 350)]
    [InlineData(80, 120, 0)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        using var t = new TestWorld();
        var go = new GameObject(t.World, "a");
        go.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var back = go.Transform.LocalEulerAngles;
        // The angle check compares orientations, which different number triples can share. The
        // check after it also requires the same numbers.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(x, y, z), MathUtil.FromEuler(back)) < 0.01f, $"{back}");
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void Children_follow_their_parent_and_transform_point_maps_local_to_world()
    {
        using var t = new TestWorld();
        var parent = new GameObject(t.World, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject(t.World, "c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale applies first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the
        // yaw turns it to (2, 0, 0), and adding the parent's 10 gives x = 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(12, 2, 0), parent.Transform.TransformPoint(new Vector3(0, 1, 1)));
        Near(new Vector3(0, 1, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 2, 0)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var t = new TestWorld();
        var a = new GameObject(t.World, "a");
        a.Transform.Position = new Vector3(5, 1, -3);
        a.Transform.EulerAngles = new Vector3(0, 30, 0);
        var b = new GameObject(t.World, "b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.EulerAngles = new Vector3(0, 60, 0);

        // By default the world pose is kept, so the local pose must be recalculated against the
        // new parent. Passing false, as for c below, keeps the local values and lets the world
        // pose change.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 60, 0), b.Transform.Rotation) < 0.01f);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.DoesNotContain(b, t.World.RootObjects);

        var c = new GameObject(t.World, "c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // Children are listed in the order they were attached.
        Assert.Equal(new[] { b.Transform, c.Transform }, a.Transform.Children);
        // c is already a child of a, so this would close a loop in the tree and must be refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_ancestors()
    {
        using var t = new TestWorld();
        var a = new GameObject(t.World, "a");
        var b = new GameObject(t.World, "b");
        b.Transform.SetParent(a.Transform);
        a.SetActive(false);
        // ActiveSelf is the object's own switch and stays on. Only the combined state turns off
        // with the parent.
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
        // A null parent makes b a root again, so switching a off no longer affects it.
        b.Transform.SetParent(null);
        a.SetActive(false);
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void Components_are_found_on_the_object_first_then_its_parents()
    {
        using var t = new TestWorld();
        var root = new GameObject(t.World, "root");
        var rootRec = root.AddComponent<Recorder>();
        var mid = new GameObject(t.World, "mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject(t.World, "leaf");
        leaf.Transform.SetParent(mid.Transform);
        // mid has no Recorder, so the search must go on past it to the root.
        Assert.Same(rootRec, leaf.GetComponentInParent<Recorder>());
        var leafRec = leaf.AddComponent<Recorder>();
        Assert.Same(leafRec, leaf.GetComponentInParent<Recorder>());
        Assert.Null(new GameObject(t.World, "lonely").GetComponentInParent<Recorder>());
        // The search includes the object itself, and its own component is found before the one on
        // leaf.
        Assert.Same(rootRec, root.GetComponentInChildren<Recorder>());
    }

    [Fact]
    public void Tags_and_layers_are_matched_by_name()
    {
        using var t = new TestWorld();
        t.World.Layers.Define(8, "Money");
        Assert.Equal(8, t.World.Layers.NameToLayer("Money"));
        Assert.Equal(-1, t.World.Layers.NameToLayer("Nope"));
        // A mask has one bit per layer number. "Money" is layer 8 and "Default" is layer 0, so the
        // result is 256 + 1 = 257.
        Assert.Equal((1 << 8) | 1, t.World.Layers.GetMask("Money", "Default"));
        var go = new GameObject(t.World, "p") { Tag = "Player" };
        Assert.True(go.CompareTag("Player"));
        // Tags are compared with case taken into account.
        Assert.False(go.CompareTag("player"));
    }
}
