/*
 * Checks how a walk-in pad reports the keeper's entry, exit and finger release, and what resets
 * that state. Tests place the keeper with WalkTo, which also runs enough time for a fixed step to
 * notice the contact, and lift the finger with PressAndRelease. Most read the outcome from a log
 * of events in the order they were raised. Entering arms the pad, and the first release, an exit
 * or disabling the object disarms it.
 */
namespace Orvane.Tests.Pads;

public sealed class InteractionFieldTests
{
    private static readonly Vector3 PadAt = new(0f, 0f, 0f);

    /// <summary>
    /// Call it before the keeper moves, because earlier events are not replayed. IsPlayerInside is
    /// read within each handler, which captures its value at the moment of the report; reading it
    /// afterwards would hide that the flag changes only once the handlers have run.
    /// </summary>
    private static List<string> Record(InteractionField field)
    {
        var log = new List<string>();
        field.PlayerEntered += _ => log.Add($"entered inside={field.IsPlayerInside}");
        field.PlayerExited += _ => log.Add($"exited inside={field.IsPlayerInside}");
        field.FingerReleaseInside += () => log.Add("release");
        return log;
    }

    [Fact]
    public void Entering_and_leaving_report_in_order_with_the_inside_flag_changing_after_each_report()
    {
        using var s = new PadTestScene();
        var field = s.WalkInPad(PadAt);
        var log = Record(field);

        s.WalkTo(PadAt);
        Assert.True(field.IsPlayerInside);
        Assert.True(field.IsArmed);
        Assert.Equal(1, field.sizeUpPlayer.PlayCount);
        s.WalkTo(PadTestScene.Away);

        // Handlers see the old state: still outside on entry, still inside on exit.
        Assert.Equal(new[] { "entered inside=False", "exited inside=True" }, log);
        Assert.False(field.IsPlayerInside);
        Assert.False(field.IsArmed);
        Assert.Equal(1, field.sizeDownPlayer.PlayCount);

        // Walked in and out without lifting the finger: a later release reaches nobody.
        s.PressAndRelease();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Only_the_keeper_on_the_touching_object_counts()
    {
        using var s = new PadTestScene();
        var field = s.WalkInPad(PadAt);
        var log = Record(field);

        var customer = new GameObject(s.World, "Customer");
        customer.AddComponent<SphereCollider>().Radius = 0.4f;
        var carried = new GameObject(s.World, "CarriedProp");
        carried.Transform.SetParent(s.Keeper.Transform, false);
        // The offset of 30 keeps the prop clear of the pad while the keeper waits at z -20, where
        // the prop is at z 10. Moving the keeper to z -30 brings the prop to the pad at z 0 with
        // the keeper's own collider far away.
        carried.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
        carried.AddComponent<SphereCollider>().Radius = 0.4f;

        customer.Transform.Position = PadAt;
        s.StepSeconds(0.05f);
        // The extra 5 units on x keep the customer from being parked on top of the keeper.
        customer.Transform.Position = PadTestScene.Away + new Vector3(5f, 0f, 0f);
        s.StepSeconds(0.05f);
        // A collider below the keeper (keeper component on its parent) crosses the pad.
        s.Keeper.Transform.Position = PadAt - new Vector3(0f, 0f, 30f);
        s.StepSeconds(0.05f);
        s.Keeper.Transform.Position = PadTestScene.Away;
        s.StepSeconds(0.05f);

        Assert.Empty(log);
        Assert.Equal(0, field.sizeUpPlayer.PlayCount);
        Assert.Equal(0, field.sizeDownPlayer.PlayCount);
        Assert.False(field.IsPlayerInside);
    }

    [Fact]
    public void One_finger_release_is_reported_per_entry()
    {
        using var s = new PadTestScene();
        var field = s.WalkInPad(PadAt);
        var log = Record(field);

        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.PressAndRelease();
        Assert.Equal(new[] { "entered inside=False", "release" }, log);
        // The keeper is still inside, so being inside and being armed are separate states; only a
        // new entry arms the pad again.
        Assert.False(field.IsArmed);

        s.WalkTo(PadTestScene.Away);
        s.WalkTo(PadAt);
        s.PressAndRelease();
        Assert.Equal(new[] { "entered inside=False", "release", "exited inside=True", "entered inside=False", "release" }, log);
    }

    [Fact]
    public void Several_armed_pads_take_one_release_in_the_order_the_keeper_entered_them()
    {
        // The pads sit at x 0.9 and -0.9. At x -1.5 the keeper is 0.6 from B but 2.4 from A; at 0
        // it is 0.9 from both. A is created and subscribed first, so the result B, A can only come
        // from the order of entry.
        using var s = new PadTestScene();
        var a = s.WalkInPad(new Vector3(0.9f, 0f, 0f), "A");
        var b = s.WalkInPad(new Vector3(-0.9f, 0f, 0f), "B");
        var log = new List<string>();
        a.FingerReleaseInside += () => log.Add("A");
        b.FingerReleaseInside += () => log.Add("B");

        // B first (only B reaches x −1.5), then both.
        s.WalkTo(new Vector3(-1.5f, 0f, 0f));
        Assert.True(b.IsPlayerInside);
        Assert.False(a.IsPlayerInside);
        s.WalkTo(Vector3.Zero);
        Assert.True(a.IsPlayerInside);

        s.PressAndRelease();
        Assert.Equal(new[] { "B", "A" }, log);
    }

    [Fact]
    public void Disabling_drops_the_release_subscribers_without_an_exit()
    {
        using var s = new PadTestScene();
        var field = s.WalkInPad(PadAt);
        var log = Record(field);
        s.WalkTo(PadAt);
        field.sizeDownPlayer.Stop();

        field.GameObject.SetActive(false);
        Assert.False(field.IsPlayerInside);
        Assert.False(field.IsArmed);
        s.PressAndRelease();

        // Switched on under the keeper: a fresh entry, but the old release subscriber is gone.
        field.GameObject.SetActive(true);
        s.StepSeconds(0.05f);
        Assert.True(field.IsPlayerInside);
        s.PressAndRelease();

        // Only FingerReleaseInside loses its handlers: the second entry still reaches the log, but
        // no release does. Whoever disables a pad must subscribe to its release again. The missing
        // exit line and the play count of 0 show that disabling is silent.
        Assert.Equal(new[] { "entered inside=False", "entered inside=False" }, log);
        Assert.Equal(0, field.sizeDownPlayer.PlayCount);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.7f)]
    public void At_start_a_fixed_pad_drops_to_the_floor_and_a_free_one_keeps_its_height(bool fix, float expectedHeight)
    {
        // The holder stands at height 2 and the check is on the local position, so the fixed pad's
        // floor is its parent's level, not world height 0. Its x and z stay as set.
        using var s = new PadTestScene();
        var holder = new GameObject(s.World, "Holder");
        holder.Transform.Position = new Vector3(3f, 2f, 0f);
        var field = Prefabs.BuildWalkInPad(s.World, holder.Transform, "Field", 2f, out _, out _);
        // Both the flag and the position must be set before the first Step, because the pad
        // settles its height when it starts.
        field.fixPosition = fix;
        field.Transform.LocalPosition = new Vector3(1f, 0.7f, -1f);
        s.Step();

        Assert.Equal(new Vector3(1f, expectedHeight, -1f), field.Transform.LocalPosition);
    }
}
