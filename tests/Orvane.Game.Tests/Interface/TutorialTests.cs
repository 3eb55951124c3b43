namespace Orvane.Tests.Interface;

public sealed class TutorialTests
{
    [Fact]
    public void A_fresh_save_is_led_from_the_kettle_through_its_first_money_to_the_flower()
    {
        using var data = new TutorialFixture.DataFolder();
        var f = new TutorialFixture(data.Path);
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
        Assert.False(f.PadTakesPayments(f.Flower.PaymentField));
        Assert.False(f.Flower.PaymentField._positionIndicator!.GameObject.ActiveSelf);

        // The keeper fetches customers at the reception, through the tickets arrow, and brings them to the Kettle.
        Assert.True(f.T.StepUntil(() => f.Reception.CustomerQueue.Count >= 3, 10f));
        f.Walk(ParkReceptions.PadA);
        Assert.False(f.TicketsArrow.GameObject.ActiveSelf);
        Assert.True(f.T.StepUntil(() => f.Keeper.customers.Count == 3, 10f));
        f.Walk(new Vector3(-1.5f, 0f, 12f));
        f.Walk(f.Kettle.interactionArea.Transform.Position);
        Assert.Empty(f.Keeper.customers);

        // The cup rides once; its riders pay as it empties, and the tutorial marks itself run and leaves the scene.
        var grid = f.Kettle.moneyCollectArea;
        Assert.True(f.T.StepUntil(() => tutorial.Stage == TutorialStage.Collecting, 40f));
        Assert.True(tutorial.GameObject.IsDestroyed);
        Assert.True(f.MoneyArrow.GameObject.ActiveSelf);
        Assert.True(f.Kettle.payAtTheStart);
        Assert.Equal(1, TutorialFixture.Saved(data.Path).GetInt(TutorialFixture.CompleteKey));
        Assert.False(f.PadTakesPayments(f.Flower.PaymentField));
        Assert.False(f.C.RewardedManager.countingEnabled);

        // Every bill picked up: Flower's pad comes back and the offers start counting.
        f.T.Step(60);
        var bills = grid.CollectableMoneys.Where(m => m.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(bills);
        foreach (var bill in bills)
        {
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
        Assert.True(BalanceController.GetBalance(Currency.Dollar) >= 90, $"balance {BalanceController.GetBalance(Currency.Dollar)}");
        Assert.True(f.Buy(f.Flower.PaymentField));
        Assert.Equal(UnitStateEnum.Purchased, f.Flower.State);
        Assert.Equal(TutorialStage.Done, tutorial.Stage);
        Assert.True(f.TicketsArrow.GameObject.ActiveSelf);
        Assert.DoesNotContain(f.T.Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
