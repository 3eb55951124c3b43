/*
 * Checks how a park unit wakes from its save, is bought through its payment pad, pops its pieces
 * in and answers questions about its state. Each test sets up units, areas and purchase steps
 * inside ParkFixture.Build; a saved state has to be written before that call, as units read it on
 * waking. The pad is opened by the first touch or by EnablePaymentField, and completing it runs
 * the purchase. Reactions collect in the fixture's Log as unit name and reaction, so tests can
 * compare their order and clear the entries left by wake-up.
 */
namespace Orvane.Tests.Park;

public sealed class UnitTests
{
    /// <summary>
    /// The path starts with a slash, so a root unit named U saves its state under "/U_state".
    /// </summary>
    private static string Key(Unit u, string suffix) => u.Transform.PathFromRoot() + suffix;

    // How many times the unit's unlocked objects were handed to static batching.
    private static int Batches(ParkFixture f, Unit u) => StaticBatches.For(f.World).Batches.Count(b => b.Root == u.unlockedObjects);

    // saved state (null: nothing saved), with a batcher → shown objects, batched at once, reactions at wake-up.
    [Theory]
    [InlineData(null, false, false, false, "U:ExecuteBeforeInit")]
    [InlineData(0, true, false, false, "U:ExecuteBeforeInit")]
    [InlineData(1, false, true, false, "U:ExecuteBeforeInit,U:ExecuteOnAnyUnlock")]
    [InlineData(1, true, true, true, "U:ExecuteBeforeInit,U:ExecuteOnAnyUnlock")]
    public void Wake_up_shows_the_saved_state_with_its_pad_hidden(int? savedState, bool withBatcher, bool shownUnlocked, bool batched, string reactions)
    {
        // The state is saved before Build, because the unit picks its locked or unlocked look
        // while waking.
        using var f = new ParkFixture();
        if (savedState is { } s)
            f.World.Prefs.SetInt("/U_state", s);
        ParkSection u = null!;
        f.Build(p =>
        {
            u = p.MakeUnit<ParkSection>("U", Vector3.Zero);
            if (withBatcher)
            {
                u.unlockBatcher = u.GameObject.AddComponent<DynamicBatcher>();
                u.unlockBatcher.parents = new[] { u.unlockedObjects };
            }

            p.AddArea(Area.AreaType.General, u);
        });
        Assert.Equal(shownUnlocked, u.unlockedObjects.ActiveSelf);
        Assert.Equal(!shownUnlocked, u.lockedObjects.ActiveSelf);
        Assert.False(u.PaymentField.GameObject.ActiveSelf);
        // Batching at wake-up needs both a saved purchase and a batcher, which only the last row
        // has.
        Assert.Equal(batched ? 1 : 0, Batches(f, u));
        Assert.Equal(reactions, string.Join(",", f.Log));
        Assert.Equal(shownUnlocked, u.IsAvailable);
        // A unit bought in an earlier run appears whole at once; the appear animation belongs to a
        // new purchase.
        Assert.False(Tweens.For(f.World).IsTweening(u.unlockedObjects.Transform.GetChild(0).GetChild(0)));
    }

    [Fact]
    public void A_first_purchase_runs_its_steps_in_order_saves_and_hands_back_to_the_sequence()
    {
        using var f = new ParkFixture();
        ParkSection u = null!;
        ParkSection next = null!;
        f.Build(p =>
        {
            u = p.MakeUnit<ParkSection>("U", Vector3.Zero);
            next = p.MakeUnit<ParkSection>("Next", new Vector3(10, 0, 0));
            p.AddArea(Area.AreaType.General, u, next);
            p.AddStep((u, PurchaseType.Standard, 0, 100));
            p.AddStep((next, PurchaseType.Standard, 0, 200));
            p.AddStep();
        });
        // The first touch starts the sequence and opens the pad of step 0, which the purchase
        // below needs.
        f.Touch();
        // Drops what wake-up logged, so the list below holds the purchase alone.
        f.Log.Clear();
        // Checked from inside the purchase: the sequence must still be on step 0 while the unit's
        // own reactions run, and moves to 1 only afterwards.
        u.events.OnFirstUnlockAction += _ => Assert.Equal(0, f.C.UnlockController.NextStepToUnlock);

        u.PaymentField.Complete();

        // The general unlock reaction comes twice and ahead of the two first-unlock ones. The next
        // unit's pad opens last, once this unit has finished.
        Assert.Equal(new[] { "U:ExecuteOnAnyUnlock", "U:ExecuteOnAnyUnlock", "U:OnFirstUnlockEvent", "U:OnFirstUnlockAction", "Next:OnPayToUnlockEvent" }, f.Log);
        Assert.Equal(UnitStateEnum.Purchased, u.State);
        Assert.False(u.PaymentField.GameObject.ActiveSelf);
        Assert.True(u.unlockedObjects.ActiveSelf);
        Assert.False(u.lockedObjects.ActiveSelf);
        Assert.True(next.PaymentField.GameObject.ActiveSelf);

        // A second Preferences on the same path sees only what reached the disk.
        var reread = new Preferences(f.T.DataPath, f.World.Log);
        Assert.Equal(1, reread.GetInt(Key(u, "_state")));
        // The default of -1 tells a saved level 0 from a level that was never saved.
        Assert.Equal(0, reread.GetInt(Key(u, "_level"), -1));
        Assert.Equal(1, reread.GetInt(Constants.Prefs.NEXT_STEP_TO_UNLOCK));
    }

    [Fact]
    public void The_appear_animation_pops_every_grandchild_in_turn_and_batches_on_the_nth_tween()
    {
        using var f = new ParkFixture();
        ParkSection u = null!;
        f.Build(p =>
        {
            // Two children with three grandchildren each give six pieces, counted child by child:
            // the first grandchild of the second child is piece 3.
            u = p.MakeUnit<ParkSection>("U", Vector3.Zero, children: 2, grandchildren: 3);
            u.unlockBatcher = u.GameObject.AddComponent<DynamicBatcher>();
            u.unlockBatcher.parents = new[] { u.unlockedObjects };
            p.AddArea(Area.AreaType.General, u);
        });
        // The unit is not bought in this test, so its objects are switched on by hand before the
        // animation.
        u.unlockedObjects.SetActive(true);
        u.PlayAppearAnimation();
        var pieces = new List<Transform>();
        for (var c = 0; c < 2; c++)
            for (var g = 0; g < 3; g++)
                pieces.Add(u.unlockedObjects.Transform.GetChild(c).GetChild(g));
        // Pieces waiting for their turn are shrunk at once too, or they would stand there whole
        // before popping in.
        Assert.All(pieces, p => Assert.Equal(Vector3.Zero, p.LocalScale));

        // Piece k starts growing at k × 0.05 s and is whole 0.3 s later; the batcher rides on piece 1 (ends at 0.35 s).
        var step = 0.01f;
        // Zero means not seen whole yet; it cannot be a real reading, as the first check comes at
        // 0.01 s.
        var firstFull = new float[6];
        // The last piece starts at 0.25 s and ends at 0.55 s, so running to 0.7 s covers all six.
        for (var t = step; t < 0.7f; t += step)
        {
            f.World.Step(step);
            for (var k = 0; k < 6; k++)
            {
                // The three axes differ, so a piece counts as whole only when its own scale is
                // back, not just any uniform one.
                if (firstFull[k] == 0f && pieces[k].LocalScale == new Vector3(1, 2, 3))
                    firstFull[k] = t;
            }

            // Stops about a step short of 0.35 s, because summed floats may fall on either side of
            // the exact end.
            if (t < 0.34f)
                Assert.Equal(0, Batches(f, u));
        }

        // Piece 3 should be whole at 0.45 s, so 0.449 to 0.475 passes; the upper margin allows for
        // the 0.01 s steps.
        for (var k = 0; k < 6; k++)
            Assert.InRange(firstFull[k], 0.3f + 0.05f * k - 0.001f, 0.3f + 0.05f * k + 0.025f);
        // Six tweens end, yet the batcher runs once.
        Assert.Equal(1, Batches(f, u));
    }

    [Fact]
    public void A_unit_that_is_purchased_or_inactive_answers_availability_and_plain_units_count_level_steps_as_done()
    {
        using var f = new ParkFixture();
        ParkSection u = null!;
        var holder = (GameObject)null!;
        f.Build(p =>
        {
            holder = new GameObject(p.World, "Holder");
            u = p.MakeUnit<ParkSection>("U", Vector3.Zero);
            // With a parent in between, the unit can become inactive in the scene while its own
            // state stays purchased.
            u.Transform.SetParent(holder.Transform);
            u.state = UnitStateEnum.Purchased;
            p.AddArea(Area.AreaType.General, u);
        });
        Assert.True(u.IsAvailable);
        holder.SetActive(false);
        Assert.False(u.IsAvailable);
        // A plain unit has no levels to reach, so being purchased answers even a step that asks
        // for level 7. Being inactive does not matter to this question.
        Assert.True(u.IsPurchased(new PurchaseStep { unit = u, unlockType = PurchaseType.Level, level = 7 }));
    }

    [Fact]
    public void A_pad_opened_twice_or_a_unit_already_bought_never_runs_the_first_purchase_twice()
    {
        using var f = new ParkFixture();
        ParkSection u = null!;
        f.Build(p =>
        {
            u = p.MakeUnit<ParkSection>("U", Vector3.Zero);
            p.AddArea(Area.AreaType.General, u);
        });
        var step = new PurchaseStep { unit = u, price = 50 };
        // Opened twice before paying: if each opening added its own handler, one payment would run
        // the purchase twice.
        u.EnablePaymentField(step);
        u.EnablePaymentField(step);
        f.Log.Clear();
        u.PaymentField.Complete();
        Assert.Equal(1, f.Log.Count(l => l == "U:OnFirstUnlockEvent"));

        // The unit is bought by now, so completing the pad again only closes it and must not
        // repeat the first-unlock reactions.
        u.EnablePaymentField(step);
        f.Log.Clear();
        u.PaymentField.Complete();
        Assert.DoesNotContain("U:OnFirstUnlockEvent", f.Log);
        Assert.False(u.PaymentField.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_focus_point_turns_with_the_unit()
    {
        using var f = new ParkFixture();
        ParkSection u = null!;
        f.Build(p =>
        {
            u = p.MakeUnit<ParkSection>("U", new Vector3(10, 0, 5));
            u.Transform.EulerAngles = new Vector3(0, 90, 0);
            p.AddArea(Area.AreaType.General, u);
        });
        var pos = u.GetPurchaseFocusPos(new PurchaseStep { unit = u });
        // The focus point lies 3 behind the unit along its own Z axis. Turned by 90 degrees, (0,
        // 0, -3) becomes (-3, 0, 0), so (10, 0, 5) gives (7, 0, 5), with a small tolerance for
        // rounding.
        Assert.True(Vector3.Distance(new Vector3(7, 0, 5), pos) < 1e-4f, pos.ToString());
    }
}
