/*
 * Checks ObjectPool on its own: filling ahead, reuse order, growth, reset on return and refusal of
 * bad calls. MakePool wraps a factory that instantiates Template and can record each object in
 * creation order, so a test can tell a reused object from a new one. Pooled notes its state at
 * each reset, which shows both how often and at what moment the pool called it.
 */
namespace Orvane.Tests.Framework;

public sealed class ObjectPoolTests
{
    private sealed class Pooled : Behaviour
    {
        public readonly List<bool> ResetWhileActive = new();

        /// <summary>
        /// Each entry is one reset, and its value tells whether the object was still active at that
        /// moment.
        /// </summary>
        public void ResetObject() => ResetWhileActive.Add(GameObject.ActiveInHierarchy);
    }

    private static readonly Prefab Template = new("Pooled", w => new GameObject(w, "Pooled").AddComponent<Pooled>().GameObject);

    private static ObjectPool<Pooled> MakePool(World world, int initialSize, List<Pooled>? made = null) =>
        new(() =>
        {
            var p = world.Instantiate(Template).GetComponent<Pooled>()!;
            made?.Add(p);
            return p;
        }, initialSize);

    [Fact]
    public void Objects_are_made_ahead_idle_at_the_top_level_and_reused_last_in_first_out()
    {
        using var f = new EconomyFixture(buildScene: false);
        var made = new List<Pooled>();
        var pool = MakePool(f.World, 3, made);

        Assert.Equal(3, pool.Count);
        Assert.All(made, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(made, p => Assert.Null(p.Transform.Parent));

        var first = pool.Get();
        // The last object made is handed out first. The second Get takes made[1]; after the return
        // the first object comes out again, and only made[0] is left.
        Assert.Same(made[2], first);
        Assert.True(first.GameObject.ActiveInHierarchy);
        var second = pool.Get();
        pool.Return(first);
        Assert.Same(first, pool.Get());
        Assert.Same(made[0], pool.Get());
        Assert.NotSame(second, made[0]);
    }

    [Fact]
    public void An_empty_pool_grows_on_demand_and_keeps_what_comes_back()
    {
        using var f = new EconomyFixture(buildScene: false);
        var made = new List<Pooled>();
        var pool = MakePool(f.World, 0, made);
        Assert.Empty(made);

        var taken = new List<Pooled>();
        for (var i = 0; i < 16; i++)
            taken.Add(pool.Get());
        // A pool started at zero makes one object for each Get while none is idle.
        Assert.Equal(16, made.Count);
        foreach (var p in taken)
            pool.Return(p);

        Assert.Equal(16, pool.Count);
        pool.Get();
        // A seventeenth Get reuses a returned object, so the factory count stays at sixteen.
        Assert.Equal(16, made.Count);
    }

    [Fact]
    public void A_returned_object_is_reset_while_still_active_then_deactivated()
    {
        using var f = new EconomyFixture(buildScene: false);
        var pool = MakePool(f.World, 1);
        var p = pool.Get();
        pool.Return(p);
        // One entry that is true: the reset ran once, before the deactivation checked next.
        Assert.Equal([true], p.ResetWhileActive);
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void Returning_an_object_twice_is_refused_naming_it_and_changes_nothing()
    {
        using var f = new EconomyFixture(buildScene: false);
        var pool = MakePool(f.World, 0);
        var p = pool.Get();
        p.Name = "Bill_7";
        pool.Return(p);

        var e = Assert.Throws<InvalidOperationException>(() => pool.Return(p));
        Assert.Contains("Bill_7", e.Message, StringComparison.Ordinal);
        Assert.Equal(1, pool.Count);
        // The refused second return must not have reset the object again.
        Assert.Single(p.ResetWhileActive);
        Assert.Same(p, pool.Get());
        // If the refused return had stored the object a second time, this Get would hand out the
        // same one; instead the pool is empty and makes another.
        Assert.NotSame(p, pool.Get());
    }

    [Fact]
    public void Absent_arguments_are_argument_errors_that_name_them()
    {
        using var f = new EconomyFixture(buildScene: false);
        Assert.Equal("createFunc", Assert.Throws<ArgumentNullException>(() => new ObjectPool<Pooled>(null!, 3)).ParamName);
        var pool = MakePool(f.World, 1);
        // The null is refused before the pool is touched, so the count below stays at one.
        Assert.Equal("obj", Assert.Throws<ArgumentNullException>(() => pool.Return(null!)).ParamName);
        Assert.Equal(1, pool.Count);
    }
}
