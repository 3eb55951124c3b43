/*
 * Plays the opening tutorial from the first touch to the purchase of the Flower, and checks its
 * stage, arrows, payment pads and stored completion mark on the way. On a fresh save the stages
 * run WaitingForGameStart, WaitingForFirstPurchase, FirstRideRunning, Collecting,
 * WaitingForSecondPurchase and Done, while a completed save goes to Gone. Tests drive the keeper
 * through TutorialFixture, and FirstTouch has to come before any purchase. RideTheKettleOnce and
 * CollectTheKettlesMoney cover the middle stages for tests that check something else. A second
 * fixture on the same data folder stands for a later run.
 */
namespace Orvane.Tests.Interface;

public sealed class TutorialTests
{
    [Fact]
    public void A_fresh_save_is_led_from_the_kettle_through_its_first_money_to_the_flower()
    {
        using var data = new TutorialFixture.DataFolder();
        var f = new TutorialFixture(data.Path);
        // The reference stays useful after the tutorial's game object is destroyed: its Stage
        // still moves on to WaitingForSecondPurchase and Done, so the later checks read it from
        // here.
        var tutorial = f.Tutorial;
        Assert.False(f.TicketsArrow.GameObject.ActiveSelf);
        Assert.False(f.MoneyArrow.GameObject.ActiveSelf);

        f.FirstTouch();
        Assert.Equal(TutorialStage.WaitingForFirstPurchase, tutorial.Stage);
        Assert.False(f.C.RewardedManager.countingEnabled);
        Assert.True(f.PadTakesPayments(f.Kettle.PaymentField));

        // Buying the Kettle shows the tickets arrow first in the camera's queue, and Flower's pad opens hidden.
        Assert.True(f.Buy(f.Kettle.PaymentField));
        Assert.Equal(TutorialStage.FirstRideRunning, tutorial.Stage);
        Assert.True(f.TicketsArrow.GameObject.ActiveSelf);
        Assert.False(f.Kettle.payAtTheStart);
        Assert.True(f.Flower.PaymentField.GameObject.ActiveSelf);
        // The pad object is active while its interaction field is not, so the keeper can stand
        // there without paying. PadTakesPayments needs both to be active.
        Assert.False(f.PadTakesPayments(f.Flower.PaymentField));
        Assert.False(f.Flower.PaymentField._positionIndicator!.GameObject.ActiveSelf);

        // The keeper fetches customers at the reception, through the tickets arrow, and brings them to the Kettle.
        Assert.True(f.T.StepUntil(() => f.Reception.CustomerQueue.Count >= 3, 10f));
        f.Walk(ParkReceptions.PadA);
        // The walk to the reception pad passes through the arrow's trigger, which hides it.
        Assert.False(f.TicketsArrow.GameObject.ActiveSelf);
        Assert.True(f.T.StepUntil(() => f.Keeper.customers.Count == 3, 10f));
        f.Walk(new Vector3(-1.5f, 0f, 12f));
        f.Walk(f.Kettle.interactionArea.Transform.Position);
        Assert.Empty(f.Keeper.customers);

        // The cup rides once; its riders pay as it empties, not as they sit, and the tutorial marks itself run and leaves the scene.
        var grid = f.Kettle.moneyCollectArea;
        Assert.True(f.T.StepUntil(() => f.Kettle.SittingCustomerCount == 1, 15f));
        // Thirty more steps give a payment made on sitting time to appear. The returning player's
        // test waits just as long and does find money, so an empty grid here means that payment
        // was held back.
        f.T.Step(30);
        Assert.Empty(grid.CollectableMoneys);
        Assert.True(f.T.StepUntil(() => tutorial.Stage == TutorialStage.Collecting, 40f));
        Assert.True(tutorial.GameObject.IsDestroyed);
        Assert.True(f.MoneyArrow.GameObject.ActiveSelf);
        Assert.True(f.Kettle.payAtTheStart);
        // The mark is on disk as soon as the ride ends, before any bill is collected. A player who
        // quits now does not get the tutorial again.
        Assert.Equal(1, TutorialFixture.Saved(data.Path).GetInt(TutorialFixture.CompleteKey));
        Assert.False(f.PadTakesPayments(f.Flower.PaymentField));
        Assert.False(f.C.RewardedManager.countingEnabled);

        // Every bill picked up: Flower's pad comes back and the offers start counting.
        f.T.Step(60);
        // Walking over bills removes them from the grid, so the loop runs over a copy.
        var bills = grid.CollectableMoneys.ToList();
        Assert.NotEmpty(bills);
        foreach (var bill in bills)
        {
            // One walk can pick up several bills. Once the stage has moved on the grid has been
            // emptied, and the positions left in the copy need no visit.
            if (tutorial.Stage == TutorialStage.WaitingForSecondPurchase)
                break;
            f.Walk(bill.Transform.Position);
        }

        Assert.True(f.T.StepUntil(() => tutorial.Stage == TutorialStage.WaitingForSecondPurchase, 5f));
        Assert.False(f.MoneyArrow.GameObject.ActiveSelf);
        Assert.True(f.PadTakesPayments(f.Flower.PaymentField));
        Assert.True(f.C.RewardedManager.countingEnabled);

        // The Flower is bought from its pad with the Kettle's first money, and the tickets arrow returns for the next group.
        f.T.Step(60);
        // The tutorial run has to earn the Flower's money by itself, whereas the returning
        // player's test adds 90 dollars by hand before it buys.
        Assert.True(BalanceController.GetBalance(Currency.Dollar) >= 90, $"balance {BalanceController.GetBalance(Currency.Dollar)}");
        Assert.True(f.Buy(f.Flower.PaymentField));
        Assert.Equal(UnitStateEnum.Purchased, f.Flower.State);
        Assert.Equal(TutorialStage.Done, tutorial.Stage);
        Assert.True(f.TicketsArrow.GameObject.ActiveSelf);
        Assert.DoesNotContain(f.T.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>Brings the first group from the reception to the Kettle and waits for its first ride to end.</summary>
    private static void RideTheKettleOnce(TutorialFixture f)
    {
        // The walk starts only when three customers are queued, so that the whole group can join
        // the keeper at the pad.
        Assert.True(f.T.StepUntil(() => f.Reception.CustomerQueue.Count >= 3, 10f));
        f.Walk(ParkReceptions.PadA);
        Assert.True(f.T.StepUntil(() => f.Keeper.customers.Count == 3, 10f));
        // The keeper goes by way of this point because Walk moves in one straight line. The
        // followers trail behind it on both legs.
        f.Walk(new Vector3(-1.5f, 0f, 12f));
        f.Walk(f.Kettle.interactionArea.Transform.Position);
        // This waits for Collecting itself, so money must still lie on the grid when the ride
        // ends. A keeper standing on the grid could empty it first, which is why the sweeping test
        // does these steps on its own.
        Assert.True(f.T.StepUntil(() => f.Tutorial.Stage == TutorialStage.Collecting, 40f));
        f.T.Step(60);
    }

    /// <summary>
    /// Picks up what lies on the Kettle's grid, then lets 60 steps pass so that the tutorial and
    /// the balance can catch up.
    /// </summary>
    private static void CollectTheKettlesMoney(TutorialFixture f)
    {
        var grid = f.Kettle.moneyCollectArea;
        foreach (var bill in grid.CollectableMoneys.ToList())
        {
            // The copy may hold bills that an earlier walk already picked up on its way, and those
            // are skipped.
            if (grid.CollectableMoneys.Contains(bill))
                f.Walk(bill.Transform.Position);
        }

        f.T.Step(60);
    }

    [Fact]
    public void A_keeper_who_sweeps_every_bill_before_the_first_ride_ends_is_led_on_to_the_flower()
    {
        using var data = new TutorialFixture.DataFolder();
        var f = new TutorialFixture(data.Path);
        var tutorial = f.Tutorial;
        var grid = f.Kettle.moneyCollectArea;
        f.FirstTouch();
        Assert.True(f.Buy(f.Kettle.PaymentField));
        Assert.True(f.T.StepUntil(() => f.Reception.CustomerQueue.Count >= 3, 10f));
        f.Walk(ParkReceptions.PadA);
        Assert.True(f.T.StepUntil(() => f.Keeper.customers.Count == 3, 10f));
        f.Walk(new Vector3(-1.5f, 0f, 12f));
        f.Walk(f.Kettle.interactionArea.Transform.Position);

        // The keeper waits on the grid and picks each stack up the moment the emptying ride drops it.
        f.Walk(grid.Transform.Position);
        // The sweep can begin only once the emptying ride has dropped its first money.
        Assert.True(f.T.StepUntil(() => grid.MoneyCount > 0, 40f));
        var swept = false;
        // The loop stops when the ride's stage is over, or after 120 steps so that a stuck ride
        // cannot hang the test.
        for (var i = 0; i < 120 && tutorial.Stage == TutorialStage.FirstRideRunning; i++)
        {
            // Searches row by row for the first stack that is not empty and takes its last bill.
            // The result is null when every stack is empty, and the keeper then stays where it is.
            var bill = Enumerable.Range(0, grid.row).SelectMany(r => Enumerable.Range(0, grid.column).Select(c => grid.StackAt(r, c)))
                .FirstOrDefault(s => s.Length > 0)?[^1];
            // The keeper is put straight onto the bill, since a walk would take several steps and
            // might miss the moment between two drops. Y is set to 0 so that a bill high in a
            // stack does not lift the keeper off the ground.
            if (bill != null)
                f.Keeper.Transform.Position = bill.Transform.Position with { Y = 0f };
            f.T.Step();
            // Remembers whether the grid was empty in at least one step while the ride was still
            // running. Without this check the test could pass without ever meeting the case it is
            // about.
            swept |= grid.MoneyCount == 0 && tutorial.Stage == TutorialStage.FirstRideRunning;
        }

        Assert.True(swept, "the grid was not empty before the ride ended");
        // The tutorial must get past Collecting even though the keeper had already cleared the
        // grid during the ride.
        Assert.True(f.T.StepUntil(() => tutorial.Stage == TutorialStage.WaitingForSecondPurchase, 5f), $"stuck at {tutorial.Stage}");
        Assert.True(tutorial.GameObject.IsDestroyed);
        Assert.False(f.MoneyArrow.GameObject.ActiveSelf);
        Assert.True(f.PadTakesPayments(f.Flower.PaymentField));
        Assert.True(f.C.RewardedManager.countingEnabled);
        Assert.True(f.Kettle.payAtTheStart);
        Assert.Equal(1, TutorialFixture.Saved(data.Path).GetInt(TutorialFixture.CompleteKey));
        f.T.Step(60);
        Assert.True(f.Buy(f.Flower.PaymentField));
        Assert.Equal(TutorialStage.Done, tutorial.Stage);
        Assert.DoesNotContain(f.T.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_player_who_leaves_before_collecting_the_first_money_never_sees_the_tutorial_again()
    {
        using var data = new TutorialFixture.DataFolder();
        var first = new TutorialFixture(data.Path);
        first.FirstTouch();
        Assert.True(first.Buy(first.Kettle.PaymentField));
        // The first run ends here, with the ride over and its bills still on the grid.
        RideTheKettleOnce(first);
        Assert.NotEmpty(first.Kettle.moneyCollectArea.CollectableMoneys);

        // A new world on the same folder acts as a restart and finds the completion mark.
        var again = new TutorialFixture(data.Path);
        var tutorial = again.Tutorial;
        again.FirstTouch();
        again.T.Step();
        Assert.Equal(TutorialStage.Gone, tutorial.Stage);
        Assert.True(tutorial.GameObject.IsDestroyed);
        // Nothing from the tutorial may linger: the Kettle takes payment at the start and the
        // offers count from the beginning.
        Assert.True(again.Kettle.payAtTheStart);
        Assert.True(again.C.RewardedManager.countingEnabled);
        Assert.False(again.TicketsArrow.GameObject.ActiveSelf);
        Assert.False(again.MoneyArrow.GameObject.ActiveSelf);

        // The Kettle's riders pay as they sit.
        Assert.True(again.T.StepUntil(() => again.Reception.CustomerQueue.Count >= 3, 10f));
        again.Walk(ParkReceptions.PadA);
        Assert.True(again.T.StepUntil(() => again.Keeper.customers.Count == 3, 10f));
        again.Walk(new Vector3(-1.5f, 0f, 12f));
        again.Walk(again.Kettle.interactionArea.Transform.Position);
        Assert.True(again.T.StepUntil(() => again.Kettle.SittingCustomerCount == 1, 15f));
        again.T.Step(30);
        Assert.NotEmpty(again.Kettle.moneyCollectArea.CollectableMoneys);

        // Flower's pad is as the unlock sequence opens it.
        Assert.True(again.PadTakesPayments(again.Flower.PaymentField));
        // No tutorial money was collected in this run, so the price is earned directly.
        BalanceController.EarnCurrency(Currency.Dollar, 90);
        Assert.True(again.Buy(again.Flower.PaymentField));
        // In the tutorial run this purchase brings the tickets arrow back. Here it must stay
        // hidden.
        Assert.False(again.TicketsArrow.GameObject.ActiveSelf);
        Assert.DoesNotContain(again.T.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_kettle_bought_in_an_earlier_run_resumes_at_its_first_ride_and_the_flowers_pad_takes_payments_once_shown()
    {
        using var data = new TutorialFixture.DataFolder();
        // Both values are needed before the world is built: the Kettle's state makes it already
        // bought, and the unlock step 1 makes the sequence open the Flower's pad at the game's
        // start.
        TutorialFixture.Seed(data.Path, (TutorialFixture.KettleState, (int)UnitStateEnum.Purchased), (Constants.Prefs.NEXT_STEP_TO_UNLOCK, 1));
        var f = new TutorialFixture(data.Path);
        f.FirstTouch();
        // No purchase happens in this run, so the tutorial has to pass over
        // WaitingForFirstPurchase by itself.
        Assert.Equal(TutorialStage.FirstRideRunning, f.Tutorial.Stage);
        Assert.True(f.TicketsArrow.GameObject.ActiveSelf);
        Assert.False(f.Kettle.payAtTheStart);
        Assert.False(f.C.RewardedManager.countingEnabled);

        // The unlock sequence opened the pad at the game's start; the tutorial hid its walk-in part after it.
        Assert.True(f.Flower.PaymentField.GameObject.ActiveSelf);
        Assert.False(f.PadTakesPayments(f.Flower.PaymentField));
        // Buy stands on the pad and waits up to 20 seconds for it to close, so false means that
        // the pad stayed open throughout.
        Assert.False(f.Buy(f.Flower.PaymentField));
        Assert.Equal(UnitStateEnum.Locked, f.Flower.State);

        RideTheKettleOnce(f);
        // Emptying the grid is what moves the stage on and gives the pad its walk-in part back.
        CollectTheKettlesMoney(f);
        var tutorial = f.Tutorial;
        Assert.Equal(TutorialStage.WaitingForSecondPurchase, tutorial.Stage);
        Assert.True(f.Buy(f.Flower.PaymentField));
        Assert.Equal(TutorialStage.Done, tutorial.Stage);
        Assert.DoesNotContain(f.T.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Each_step_waits_for_its_own_turn()
    {
        using var data = new TutorialFixture.DataFolder();
        var f = new TutorialFixture(data.Path);
        var grid = f.Kettle.moneyCollectArea;

        // Before the first touch nothing is listened to but the game's start.
        Assert.Equal(TutorialStage.WaitingForGameStart, f.Tutorial.Stage);
        f.FirstTouch();

        // An empty grid before the Kettle ran, or the Kettle bought a second time, moves nothing on.
        grid.AllMoneyCollected?.Invoke(grid);
        Assert.Equal(TutorialStage.WaitingForFirstPurchase, f.Tutorial.Stage);
        Assert.False(f.C.RewardedManager.countingEnabled);
        Assert.True(f.Buy(f.Kettle.PaymentField));
        // The same event while the first ride is running must not count as the money being
        // collected, so the Flower's pad, the money arrow and the offers stay off.
        grid.AllMoneyCollected?.Invoke(grid);
        Assert.Equal(TutorialStage.FirstRideRunning, f.Tutorial.Stage);
        Assert.False(f.PadTakesPayments(f.Flower.PaymentField));
        Assert.False(f.MoneyArrow.GameObject.ActiveSelf);
        Assert.False(f.C.RewardedManager.countingEnabled);
    }

    [Fact]
    public void The_money_focus_has_no_delay_and_waits_behind_any_focus_still_queued()
    {
        using var data = new TutorialFixture.DataFolder();
        var f = new TutorialFixture(data.Path);
        f.FirstTouch();
        Assert.True(f.Buy(f.Kettle.PaymentField));
        var arrowFocus = f.QueuedFocuses();
        // The tickets arrow asks for its focus with a delay of 1.5, which sets it apart from the
        // money focus checked below with a delay of 0.
        Assert.Contains(arrowFocus, e => e.FocusPoint == f.TicketsArrow.Transform.Position && e.StartDelay == 1.5f && e.OrthoSize == 10f);
        // The purchase's own focuses have to run out first, or they would add to the two queue
        // entries counted below.
        Assert.True(f.T.StepUntil(() => !f.C.FocusCamera.IsRunning, 20f));

        var earlier = new Vector3(5f, 0f, 5f);
        f.C.FocusCamera.FocusOn(earlier, false, 5f, 8f);
        // Money has to lie on the grid before the ride is reported as ended. With an empty grid
        // the tutorial goes on to the Flower instead of pointing at the money.
        f.Kettle.moneyCollectArea.PlaceMoney(f.Kettle.Transform.Position);
        // Calling the handler directly stands in for a full ride and keeps the earlier focus in
        // the queue.
        f.Tutorial.OnToyEndedPlaying(f.Kettle);
        var queue = f.QueuedFocuses();
        Assert.Equal(2, queue.Count);
        // The earlier focus keeps the first place although its delay is 5 and the money focus has
        // none, so the order follows the requests and not the delays.
        Assert.Equal(earlier, queue[0].FocusPoint);
        Assert.Equal(FocusCamera.FocusType.Point, queue[1].Type);
        Assert.Equal(f.Kettle.moneyCollectArea.Transform.Position, queue[1].FocusPoint);
        Assert.Equal(0f, queue[1].StartDelay);
        Assert.Equal(10f, queue[1].OrthoSize);
    }
}
