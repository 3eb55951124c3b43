/*
 * Checks a payment pad in a simulated world: the keeper walks onto it, releases a press, and a
 * stream of bills carries dollars from the balance into the pad's deposit. Each test opens a pad,
 * attaches a Recorder where it needs the landings, drives the release, and then compares deposit,
 * balance, labels, sounds and saved files. Money moves when a bill lands and not when it leaves,
 * so the step times are chosen around throws 0.1 s apart and landings 0.15 s after each throw. A
 * Recorder has to exist before the stream it measures, because it counts from the balance it reads
 * at construction.
 */
namespace Orvane.Tests.Pads;

public sealed class PaymentFieldTests
{
    private static readonly Vector3 PadAt = new(0f, 0f, 4f);

    /// <summary>Amounts moved by each landing bill (each landing spends once, 0 included), with landing times.</summary>
    private sealed class Recorder
    {
        public readonly List<int> Amounts = new();
        public readonly List<double> Landings = new();
        public readonly List<double> Throws = new();
        public int Completed;
        /// <summary>
        /// Balance after the previous change; each amount is the difference between this and the
        /// new balance, so it must be updated on every event.
        /// </summary>
        private int _balance;

        public Recorder(PadTestScene s, PaymentField pad)
        {
            _balance = BalanceController.GetBalance(Currency.Dollar);
            // The event reports the new balance, not the amount moved. A drop from 2000 to 1990 is
            // recorded as 10, a bill that lands with nothing left to pay is recorded as 0, and
            // money paid back would show up as a negative number.
            BalanceController.BalanceChanged += (_, b) =>
            {
                Amounts.Add(_balance - b);
                Landings.Add(s.World.Time.TimeAsDouble);
                _balance = b;
            };
            pad.PaymentComplete += _ => Completed++;
        }
    }

    /// <summary>
    /// Opens a pad at PadAt for the given price. The step size and any earlier deposit are put in
    /// place before Initialize, which picks the deposit up from the preferences under the pad's
    /// path plus the suffix. A deposit of 0 leaves the key unwritten, as on a pad nobody has paid
    /// into.
    /// </summary>
    private static PaymentField OpenPad(PadTestScene s, int price, int step = 10, int deposit = 0)
    {
        var pad = s.Pad(PadAt);
        pad.moneyChangeEveryBale = step;
        if (deposit != 0)
            s.World.Prefs.SetInt(pad.Transform.PathFromRoot() + PaymentField.PrefKeySuffix, deposit);
        pad.Initialize(price);
        s.Step();
        return pad;
    }

    /// <summary>Releases on the pad and steps until the stream has ended and every bill has landed, noting throw times.</summary>
    private static void PayOnce(PadTestScene s, PaymentField pad, Recorder r)
    {
        s.WalkTo(PadAt);
        // Read before the release because the first bill leaves inside the release handler;
        // reading it afterwards would miss that throw.
        var thrown = pad.moneyPayPlayer.PlayCount;
        s.PressAndRelease();
        // The second condition keeps the loop going for one more pass when the stream ends in the
        // same step as a throw, so that the last throw is still noted. The cap of 400 steps stops
        // a stream that never ends from hanging the test.
        for (var i = 0; i < 400 && (pad.IsStreaming || pad.moneyPayPlayer.PlayCount != thrown); i++)
        {
            while (thrown < pad.moneyPayPlayer.PlayCount)
            {
                r.Throws.Add(s.World.Time.TimeAsDouble);
                thrown++;
            }

            s.Step();
        }

        // The last bill may still be in the air when the stream ends; 0.3 s covers its 0.15 s
        // flight.
        s.StepSeconds(0.3f);
    }

    /// <summary>
    /// Each landing pays one step more than the one before, capped by what the price and the
    /// balance still allow. For 1000 at step 10, the landings from 10 to 130 add up to 910, the
    /// next pays the missing 90, and the bill already thrown by then lands with 0. With 35 dollars
    /// the run is 10, 20, then the last 5, then 0. A pad already paid in full, or overpaid,
    /// completes without a bill, and an empty balance fails without one.
    /// </summary>
    [Theory]
    [InlineData(1000, 2000, 10, 0, "10,20,30,40,50,60,70,80,90,100,110,120,130,90,0", 1000, 1000, true)]
    [InlineData(1000, 250, 10, 0, "10,20,30,40,50,60,40,0", 250, 0, false)]
    [InlineData(1000, 2000, 25, 0, "25,50,75,100,125,150,175,200,100,0", 1000, 1000, true)]
    [InlineData(1000, 2000, 10, 850, "10,20,30,40,50,0", 1000, 1850, true)]
    [InlineData(100, 35, 10, 0, "10,20,5,0", 35, 0, false)]
    [InlineData(100, 0, 10, 0, "", 0, 0, false)]
    [InlineData(500, 2000, 10, 500, "", 500, 2000, true)]
    [InlineData(500, 2000, 10, 700, "", 700, 2000, true)]
    public void A_stream_moves_a_growing_amount_per_landing_bill_until_the_price_or_the_balance_runs_out(
        int price, int balance, int step, int deposit, string amounts, int finalDeposit, int finalBalance, bool completes)
    {
        using var s = new PadTestScene(balance: balance);
        var pad = OpenPad(s, price, step, deposit);
        var r = new Recorder(s, pad);

        PayOnce(s, pad, r);

        Assert.Equal(amounts, string.Join(",", r.Amounts));
        Assert.Equal(finalDeposit, pad.DepositedMoney);
        Assert.Equal(finalBalance, BalanceController.GetBalance(Currency.Dollar));
        Assert.Equal(completes ? 1 : 0, r.Completed);
        Assert.Equal(completes ? 1 : 0, pad.purchaseCompletePlayer.PlayCount);
        Assert.Equal(completes ? 0 : 1, pad.purchaseFailPlayer.PlayCount);
        // For the overpaid case this expects a negative label: 500 minus 700 gives -200.
        Assert.Equal((price - finalDeposit).ToString(System.Globalization.CultureInfo.InvariantCulture), pad._priceText.Text);
        Assert.False(pad.hapticPlayer.IsPlaying);

        // Both files hold the stream's outcome without anyone walking off.
        var saved = s.SavedInt(pad.Transform.PathFromRoot() + PaymentField.PrefKeySuffix);
        // A saved value of -1 means the key is not in the file, which is accepted only when the
        // deposit never changed from its starting value.
        Assert.Equal(finalDeposit, saved == -1 ? deposit : saved);
        if (r.Amounts.Count > 0)
            Assert.Equal(finalBalance, s.SavedBalance());
    }

    /// <summary>
    /// The remaining price turns negative here, 20 minus 30, and a landing capped by it alone would
    /// move -10 back to the balance. The third bill has to move 0 instead, leaving the deposit at
    /// 30.
    /// </summary>
    [Fact]
    public void A_price_lowered_below_the_deposit_mid_stream_never_pays_money_back()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = OpenPad(s, 1000);
        var r = new Recorder(s, pad);
        s.WalkTo(PadAt);
        s.PressAndRelease();
        Assert.True(s.T.StepUntil(() => r.Amounts.Count == 2, 2f));

        // 30 paid, bills still in the air: the pad is opened again for less than that.
        pad.Initialize(20);
        s.StepSeconds(1f);

        Assert.All(r.Amounts, a => Assert.True(a >= 0, $"a landing paid back {-a}"));
        Assert.Equal(30, pad.DepositedMoney);
        Assert.Equal(1970, BalanceController.GetBalance(Currency.Dollar));
    }

    /// <summary>
    /// Uses the 1000 dollar run, whose 14 paying bills and one empty one give 15 throws and 15
    /// landings.
    /// </summary>
    [Fact]
    public void Bills_leave_every_tenth_of_a_second_and_pay_when_they_land_fifteen_hundredths_later()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = OpenPad(s, 1000);
        var r = new Recorder(s, pad);

        PayOnce(s, pad, r);

        Assert.Equal(15, r.Throws.Count);
        Assert.Equal(15, r.Landings.Count);
        // A delay can only be noticed on a frame, so each gap may run up to one frame of 1/60 s
        // late but never early; the 1e-6 absorbs rounding.
        const double frame = 1.0 / 60.0;
        for (var i = 1; i < r.Throws.Count; i++)
            Assert.InRange(r.Throws[i] - r.Throws[i - 1], 0.1 - 1e-6, 0.1 + frame + 1e-6);
        for (var i = 0; i < r.Throws.Count; i++)
            Assert.InRange(r.Landings[i] - r.Throws[i], 0.15 - 1e-6, 0.15 + frame + 1e-6);
    }

    /// <summary>
    /// The bill must be thrown during the release itself and not on the next frame, while the
    /// balance stays at 500 because payment waits for the landing.
    /// </summary>
    [Fact]
    public void The_first_bill_leaves_inside_the_release_handler()
    {
        using var s = new PadTestScene(balance: 500);
        var pad = OpenPad(s, 300);
        var seen = -1;
        var balanceThen = -1;
        // Subscribed after the pad's own handler: runs within the same raise, right after it.
        pad.interactionField.FingerReleaseInside += () =>
        {
            seen = pad.moneyPayPlayer.PlayCount;
            balanceThen = BalanceController.GetBalance(Currency.Dollar);
        };
        s.WalkTo(PadAt);
        s.PressAndRelease();

        Assert.Equal(1, seen);
        Assert.Equal(500, balanceThen);
        Assert.True(pad.IsStreaming);
    }

    /// <summary>
    /// Two worlds share one folder, so the second knows only what the first wrote to disk. The
    /// deposit carries over, while the growing amount starts again at 10.
    /// </summary>
    [Fact]
    public void A_partly_paid_pad_resumes_after_a_restart_from_its_saved_deposit_with_the_step_back_at_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvane-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var first = new PadTestScene(folder, balance: 2000))
            {
                var pad = OpenPad(first, 1000);
                first.WalkTo(PadAt);
                first.PressAndRelease();
                // Leave after the third throw (0.2 s), before the fourth (0.3 s); the third lands from the air at 0.35 s.
                first.StepSeconds(0.22f);
                first.WalkTo(PadTestScene.Away);
                first.StepSeconds(0.3f);
                Assert.Equal(60, pad.DepositedMoney);
                first.World.Quit();
            }

            // Given no balance, so the dollars come from the saved files: 2000 less the 60 paid.
            // The first world is disposed before this one opens the same folder.
            using var second = new PadTestScene(folder);
            Assert.Equal(1940, BalanceController.GetBalance(Currency.Dollar));
            var again = OpenPad(second, 1000);
            Assert.Equal(60, again.DepositedMoney);
            Assert.Equal("940", again._priceText.Text);
            Assert.Equal("940", again._positionIndicator!.priceText.Text);
            var r = new Recorder(second, again);
            second.WalkTo(PadAt);
            second.PressAndRelease();
            // Long enough for the first landing at 0.15 s but not for the second at 0.25 s, so
            // exactly 10 is added to the 60.
            second.StepSeconds(0.2f);
            Assert.Equal(10, r.Amounts[0]);
            Assert.Equal(70, again.DepositedMoney);
        }
        finally
        {
            // Runs after the second world has been disposed at the end of the try block, so its
            // files are no longer in use when the folder goes.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Quits while the stream is running. The deposit and the balance are saved separately, so
    /// their sum must still be the starting 2000; a file written without the other would lose or
    /// create money.
    /// </summary>
    [Fact]
    public void Closing_the_window_mid_stream_writes_the_deposit_and_the_balance_together()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = OpenPad(s, 1000);
        var key = pad.Transform.PathFromRoot() + PaymentField.PrefKeySuffix;
        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.StepSeconds(0.5f);
        Assert.True(pad.IsStreaming);
        Assert.True(pad.DepositedMoney > 0);

        s.World.Quit();

        Assert.Equal(pad.DepositedMoney, s.SavedInt(key));
        Assert.Equal(2000, s.SavedInt(key) + s.SavedBalance());
    }

    /// <summary>
    /// Flushes the preferences every seventh frame during a stream and checks the sum on disk each
    /// time, since any other owner of a preference can trigger a flush between two landings.
    /// </summary>
    [Fact]
    public void A_preferences_flush_mid_stream_never_puts_a_deposit_on_disk_ahead_of_the_balance_it_came_from()
    {
        using var s = new PadTestScene(balance: 2000);
        s.StepSeconds(1.1f);
        var pad = OpenPad(s, 1000);
        var key = pad.Transform.PathFromRoot() + PaymentField.PrefKeySuffix;
        s.WalkTo(PadAt);
        s.PressAndRelease();
        var flushes = 0;
        while (pad.IsStreaming)
        {
            s.Step();

            // Whatever else flushes saved preferences (a cabin's paper, a stall, the settings) meanwhile.
            if (s.World.Time.FrameCount % 7 == 0)
            {
                s.World.Prefs.SetInt("/Somewhere_RemainingPaper", flushes++);
                s.World.Prefs.Flush();
                // Max turns the -1 of a key not yet saved into a deposit of 0.
                Assert.Equal(2000, Math.Max(0, s.SavedInt(key)) + s.SavedBalance());
            }
        }

        // Proves that the loop really flushed during the stream; without it, a stream that ended
        // at once would pass unchecked.
        Assert.True(flushes > 5);
        Assert.Equal(1000, s.SavedInt(key));
        Assert.Equal(1000, s.SavedBalance());
    }

    [Fact]
    public void Leaving_stops_the_stream_bills_in_the_air_still_pay_and_the_files_agree()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = OpenPad(s, 1000);
        var key = pad.Transform.PathFromRoot() + PaymentField.PrefKeySuffix;
        var r = new Recorder(s, pad);
        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.StepSeconds(0.22f);
        s.WalkTo(PadTestScene.Away);
        Assert.False(pad.IsStreaming);
        Assert.False(pad.hapticPlayer.IsPlaying);
        s.StepSeconds(0.5f);

        // Bills 1 and 2 landed before the exit, bill 3 was in the air and still paid its 30.
        Assert.Equal("10,20,30", string.Join(",", r.Amounts));
        Assert.Equal(60, pad.DepositedMoney);
        Assert.Equal(60, s.SavedInt(key));
        Assert.Equal(1940, s.SavedBalance());
    }

    [Fact]
    public void Hiding_during_a_stream_stops_it_as_leaving_does_and_a_shown_pad_takes_one_stream_per_release()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = OpenPad(s, 1000);
        var r = new Recorder(s, pad);
        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.StepSeconds(0.22f);
        pad.Hide();
        // Counted after Hide, so an unchanged number half a second later means that no further
        // bill was thrown.
        var thrown = pad.moneyPayPlayer.PlayCount;
        s.StepSeconds(0.5f);

        Assert.False(pad.IsStreaming);
        Assert.False(pad.hapticPlayer.IsPlaying);
        Assert.Equal(thrown, pad.moneyPayPlayer.PlayCount);
        Assert.False(pad._positionIndicator!.GameObject.ActiveSelf);
        Assert.Equal(pad.DepositedMoney, s.SavedInt(pad.Transform.PathFromRoot() + PaymentField.PrefKeySuffix));

        pad.Show();
        s.StepSeconds(0.05f);
        r.Amounts.Clear();
        s.PressAndRelease();
        // The third landing comes at 0.35 s and the fourth at 0.45 s, so 0.37 s shows exactly
        // three amounts.
        s.StepSeconds(0.37f);
        // One stream: two would have landed two bills of each amount.
        Assert.Equal("10,20,30", string.Join(",", r.Amounts));
    }

    /// <summary>
    /// Calls Hide, Initialize and Show in that order instead of using OpenPad. If opening and
    /// showing each hooked the release, one press would start two streams and every amount would
    /// appear twice.
    /// </summary>
    [Fact]
    public void A_pad_hidden_before_it_opens_and_shown_after_takes_one_stream_per_release()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = s.Pad(PadAt);
        pad.GameObject.SetActive(true);
        pad.Hide();
        pad.Initialize(1000);
        pad.Show();
        var r = new Recorder(s, pad);
        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.StepSeconds(0.37f);

        Assert.Equal("10,20,30", string.Join(",", r.Amounts));
    }

    [Fact]
    public void Opening_a_pad_twice_in_a_run_still_starts_one_stream_per_release()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = OpenPad(s, 1000);
        // A second opening must not hook the release a second time.
        pad.Initialize(1000);
        var r = new Recorder(s, pad);
        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.StepSeconds(0.37f);

        Assert.Equal("10,20,30", string.Join(",", r.Amounts));
    }

    [Fact]
    public void Coming_back_after_leaving_starts_again_at_one_step_from_the_saved_deposit()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = OpenPad(s, 1000);
        var r = new Recorder(s, pad);
        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.StepSeconds(0.22f);
        s.WalkTo(PadTestScene.Away);
        s.StepSeconds(0.3f);
        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.StepSeconds(0.37f);

        // The amounts restart at 10 but the deposit does not: 60 from the first visit plus 60 from
        // the second.
        Assert.Equal("10,20,30,10,20,30", string.Join(",", r.Amounts));
        Assert.Equal(120, pad.DepositedMoney);
    }

    [Fact]
    public void The_fill_eases_toward_the_paid_share_and_moves_again_at_the_next_landing_after_a_leave()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = OpenPad(s, 100);
        Assert.Equal("100", pad._priceText.Text);
        Assert.Equal(0f, pad._progressImage.FillAmount);

        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.StepSeconds(0.16f);
        // The first bill (10) has landed and the fill is on its way to 0.1 when the keeper walks off.
        s.Keeper.Transform.Position = PadTestScene.Away;
        // Moves the keeper directly and steps only until the pad notices, so that the fill is
        // caught part of the way to 0.1.
        while (pad.interactionField.IsPlayerInside)
            s.Step();
        var cut = pad._progressImage.FillAmount;
        var deposit = pad.DepositedMoney;
        Assert.Equal(10, deposit);
        Assert.InRange(cut, 0.01f, 0.09f);
        // Until the next landing the fill must stand perfectly still, hence the exact comparison
        // on each frame. The limit of 30 steps is well past the second landing.
        for (var i = 0; i < 30 && pad.DepositedMoney == deposit; i++)
        {
            Assert.Equal(cut, pad._progressImage.FillAmount);
            s.Step();
        }

        Assert.True(pad.DepositedMoney > deposit);

        // The second bill lands from the air (deposit 30) and the fill sets off again.
        s.StepSeconds(1f);
        Assert.Equal(30, pad.DepositedMoney);
        Assert.Equal(0.3f, pad._progressImage.FillAmount, 0.011f);
    }

    /// <summary>
    /// The handler switches the pad off in the middle of its own completion, after 10 and 20 have
    /// paid the 30. The completion sound must still play once, and the pad must not go on believing
    /// that the keeper stands inside.
    /// </summary>
    [Fact]
    public void A_unit_that_switches_the_pad_off_on_completion_still_hears_the_completion()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = OpenPad(s, 30);
        pad.PaymentComplete += p => p.GameObject.SetActive(false);
        s.WalkTo(PadAt);
        s.PressAndRelease();
        s.StepSeconds(0.6f);

        Assert.False(pad.GameObject.ActiveSelf);
        Assert.Equal(1, pad.purchaseCompletePlayer.PlayCount);
        Assert.Equal(30, pad.DepositedMoney);
        Assert.False(pad.interactionField.IsPlayerInside);
    }

    /// <summary>
    /// The pad starts 1.5 above the floor and with an empty marker icon, so the height of 0 and the
    /// shared sprite can only come from Initialize.
    /// </summary>
    [Fact]
    public void Opening_faces_the_pad_to_world_minus_z_on_the_floor_and_gives_the_marker_its_icon()
    {
        using var s = new PadTestScene(balance: 2000);
        var pad = s.Pad(new Vector3(2f, 1.5f, 4f));
        pad._positionIndicator!.icon.Sprite = null;
        pad.Initialize(250);

        var forward = pad.Transform.Forward;
        Assert.Equal(0f, forward.X, 0.0001f);
        Assert.Equal(-1f, forward.Z, 0.0001f);
        Assert.Equal(new Vector3(2f, 0f, 4f), pad.Transform.LocalPosition);
        Assert.Same(pad.icon.Sprite, pad._positionIndicator.icon.Sprite);
        Assert.Equal("250", pad._positionIndicator.priceText.Text);
    }
}
