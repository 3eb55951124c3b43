/*
 * Follows the sequence that opens payment pads step by step, with its saved position and the
 * camera stops it queues. Nothing opens until the first touch; then the pads of the current step
 * open, and when its last purchase is made the sequence saves the next index and opens that step.
 * Restart tests run two fixtures one after the other on the same data folder, disposing the first
 * before the second is built. Pads are paid by calling Complete on them directly, so the tests
 * need no money or walking.
 */
namespace Orvane.Tests.Park;

public sealed class UnlockControllerTests
{
    // Four steps: A and B, then C (neverFocus), then D and E, then an empty closing step.
    private sealed class Park
    {
        /// <summary>
        /// Set only while Build runs, so the other members can be used after it and not before.
        /// </summary>
        public ParkSection A = null!, B = null!, C = null!, D = null!, E = null!;

        public ParkFixture Build(ParkFixture f) => f.Build(p =>
        {
            A = p.MakeUnit<ParkSection>("A", new Vector3(0, 0, 10));
            B = p.MakeUnit<ParkSection>("B", new Vector3(5, 0, 10));
            C = p.MakeUnit<ParkSection>("C", new Vector3(0, 0, 20));
            D = p.MakeUnit<ParkSection>("D", new Vector3(0, 0, 30));
            E = p.MakeUnit<ParkSection>("E", new Vector3(5, 0, 30));
            p.AddArea(Area.AreaType.General, A, B, C, D, E);
            // The prices give each step its own average: 200 for A and B, 500 for C, 800 for D and
            // E.
            p.AddStep((A, PurchaseType.Standard, 0, 100), (B, PurchaseType.Standard, 0, 300));
            // AddStep returns the step it made, which lets the flag be set before anything wakes.
            p.AddStep((C, PurchaseType.Standard, 0, 500)).neverFocus = true;
            p.AddStep((D, PurchaseType.Standard, 0, 700), (E, PurchaseType.Standard, 0, 900));
            p.AddStep();
        });

        public ParkSection[] All => new[] { A, B, C, D, E };

        /// <summary>
        /// Joins the names of units with an open pad in the fixed order of All, so "AB" means that
        /// A and B are open whichever opened first.
        /// </summary>
        public string Open() => string.Concat(All.Where(u => u.PaymentField.GameObject.ActiveSelf).Select(u => u.Name));
    }

    /// <summary>
    /// One camera stop reads as ground position, then delay and view size, as in "(0,7) 1.5/10".
    /// </summary>
    private static string Focuses(ParkFixture f) =>
        string.Join(" ", f.C.FocusCamera.Queue.Select(e => $"({e.FocusPoint.X},{e.FocusPoint.Z}) {e.StartDelay}/{e.OrthoSize}"));

    [Fact]
    public void A_fresh_save_opens_each_step_in_turn_with_its_camera_tour()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-unlock-" + Guid.NewGuid().ToString("N"));
        using var f = new ParkFixture(data);
        var park = new Park();
        park.Build(f);
        var u = f.C.UnlockController;
        Assert.Equal(string.Empty, park.Open());
        // The average is known before the first touch: (100 + 300) / 2 = 200.
        Assert.Equal(200f, u.AverageUnlockPayment());

        f.Touch();
        Assert.Equal("AB", park.Open());
        // Each stop lies 3 in front of its unit, so A at z 10 is viewed from z 7.
        Assert.Equal("(0,7) 1.5/10 (5,7) 1.5/10", Focuses(f));

        park.A.PaymentField.Complete();
        // A step is left only when all its purchases are made; with B unpaid the index stays 0.
        Assert.Equal("B", park.Open());
        Assert.Equal(0, u.NextStepToUnlock);

        // Lets the first tour play out, so an empty queue after the next purchase shows that C
        // added no stop of its own.
        f.T.StepUntil(() => f.C.FocusCamera.Queue.Count == 0 && !f.C.FocusCamera.IsRunning, 10f);
        park.B.PaymentField.Complete();
        Assert.Equal("C", park.Open());
        Assert.Equal(1, u.NextStepToUnlock);
        Assert.Equal(1, new Preferences(data, f.World.Log).GetInt(Constants.Prefs.NEXT_STEP_TO_UNLOCK));
        Assert.Equal(string.Empty, Focuses(f));
        Assert.Equal(500f, u.AverageUnlockPayment());

        park.C.PaymentField.Complete();
        Assert.Equal("DE", park.Open());
        Assert.Equal("(0,27) 1.5/10 (5,27) 1.5/10", Focuses(f));
        Assert.Equal(800f, u.AverageUnlockPayment());

        // Paid in reverse order, as purchases within one step may be made in any order.
        park.E.PaymentField.Complete();
        park.D.PaymentField.Complete();
        // Index 3 is the empty closing step. It has no pad to open, and its average is 0 where a
        // plain division by its zero purchases would fail.
        Assert.Equal(3, u.NextStepToUnlock);
        Assert.Equal(string.Empty, park.Open());
        Assert.Equal(0f, u.AverageUnlockPayment());
    }

    [Fact]
    public void A_restart_part_way_opens_only_the_unbought_purchases_and_visits_them_even_on_a_never_focus_step()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-unlock-" + Guid.NewGuid().ToString("N"));
        // The first run buys A, B, C and D, which leaves the saved sequence on step 2 with only E
        // unpaid.
        using (var f = new ParkFixture(data))
        {
            var park = new Park();
            park.Build(f);
            f.Touch();
            park.A.PaymentField.Complete();
            park.B.PaymentField.Complete();
            park.C.PaymentField.Complete();
            park.D.PaymentField.Complete();
        }

        using var again = new ParkFixture(data);
        var p2 = new Park();
        p2.Build(again);
        // The index is restored while the scene wakes, before any touch.
        Assert.Equal(2, again.C.UnlockController.NextStepToUnlock);
        Assert.True(p2.D.unlockedObjects.ActiveSelf);
        again.Touch();
        Assert.Equal("E", p2.Open());
        // D belongs to the same step but is bought, so it gets neither a pad nor a camera stop.
        Assert.Equal("(5,27) 1.5/10", Focuses(again));
    }

    [Fact]
    public void A_restart_on_a_step_already_bought_moves_on_at_the_first_touch()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-unlock-" + Guid.NewGuid().ToString("N"));
        using (var f = new ParkFixture(data))
        {
            var park = new Park();
            park.Build(f);
            // The run ended between the purchases' saves and the step's own save.
            f.World.Prefs.SetInt("/A_state", 1);
            f.World.Prefs.SetInt("/B_state", 1);
            // Puts the values on disk, where the next fixture will read them.
            f.World.Prefs.Flush();
        }

        using var again = new ParkFixture(data);
        var p2 = new Park();
        p2.Build(again);
        again.Touch();
        // The touch finds A and B already bought, so the sequence goes to step 1 without waiting
        // for a payment that cannot come.
        Assert.Equal(1, again.C.UnlockController.NextStepToUnlock);
        Assert.Equal("C", p2.Open());
    }

    [Fact]
    public void Steps_entered_already_complete_or_empty_are_passed_so_a_pad_is_always_open()
    {
        using var f = new ParkFixture();
        ParkSection a = null!, b = null!, c = null!;
        f.Build(p =>
        {
            a = p.MakeUnit<ParkSection>("A", Vector3.Zero);
            b = p.MakeUnit<ParkSection>("B", Vector3.Zero);
            // Bought before the sequence gets there, so step 2 is complete on arrival.
            b.state = UnitStateEnum.Purchased;
            c = p.MakeUnit<ParkSection>("C", Vector3.Zero);
            p.AddArea(Area.AreaType.General, a, b, c);
            p.AddStep((a, PurchaseType.Standard, 0, 10));
            p.AddStep();
            p.AddStep((b, PurchaseType.Standard, 0, 10));
            p.AddStep((c, PurchaseType.Standard, 0, 10));
            p.AddStep();
        });
        f.Touch();
        a.PaymentField.Complete();
        // One payment moves the index from 0 to 3: step 1 is empty and step 2 holds only the
        // bought B, so both are passed until C needs paying.
        Assert.Equal(3, f.C.UnlockController.NextStepToUnlock);
        Assert.True(c.PaymentField.GameObject.ActiveSelf);
        Assert.False(b.PaymentField.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_restart_on_the_last_step_reopens_its_unbought_purchases_without_moving_past_it()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-unlock-" + Guid.NewGuid().ToString("N"));
        // A lambda cannot assign out parameters, so the units go through the locals x and y and
        // are handed over after Build.
        void Scene(ParkFixture p, out ParkSection a, out ParkSection b)
        {
            ParkSection x = null!, y = null!;
            p.Build(q =>
            {
                x = q.MakeUnit<ParkSection>("A", Vector3.Zero);
                y = q.MakeUnit<ParkSection>("B", Vector3.Zero);
                q.AddArea(Area.AreaType.General, x, y);
                q.AddStep((x, PurchaseType.Standard, 0, 10));
                // No empty step follows, so index 1 is the last one in this scene.
                q.AddStep((y, PurchaseType.Standard, 0, 10));
            });
            a = x;
            b = y;
        }

        using (var f = new ParkFixture(data))
        {
            Scene(f, out var a, out _);
            f.Touch();
            a.PaymentField.Complete();
            // The first run ends on the last step with B still unpaid.
            Assert.Equal(1, f.C.UnlockController.NextStepToUnlock);
        }

        using var again = new ParkFixture(data);
        Scene(again, out _, out var b2);
        again.Touch();
        Assert.True(b2.PaymentField.GameObject.ActiveSelf);
        b2.PaymentField.Complete();
        // With no step after it, finishing the last one leaves the index at 1 instead of pointing
        // past the end.
        Assert.Equal(1, again.C.UnlockController.NextStepToUnlock);
    }
}
