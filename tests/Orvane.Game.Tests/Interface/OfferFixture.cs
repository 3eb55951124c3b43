/*
 * Runs the boost offer's cycle in a small world where timing is exact. The constructor builds the
 * scene, steps one frame so it is live, sets the balance, subscribes to the offer's two outcome
 * events and then taps, unless the caller asked to do that itself. Tests move the clock with Step,
 * Seconds or UntilShown, open the panel with OpenPanel, and read the outcome from Events, Balance
 * and Shown.
 */
namespace Orvane.Tests.Interface;

/// <summary>
/// The game core on flat ground 80 × 80 with a navigation mesh, the park's boost offer cycle and one unlock step of
/// given prices, started by a tap; the keeper stands at the origin.
/// </summary>
internal sealed class OfferFixture : IDisposable
{
    public static readonly Vector2 TapPoint = new(540f, 300f);

    public readonly GameTestWorld T;
    public readonly List<string> Events = new();

    /// <summary>
    /// With the default step price of 4000 the offer costs a quarter of it, 1000. The content
    /// callback runs last inside the build, so it can add to or clear what was set up before it,
    /// prior to the first frame.
    /// </summary>
    public OfferFixture(int[]? stepPrices = null, int balance = BalanceController.DEFAULT_MONEY, Action<OfferFixture>? content = null, bool start = true, int seed = 1)
    {
        T = new GameTestWorld(seed);
        World.Build(() =>
        {
            C = GameScene.BuildCore(World);
            ParkLayers.GroundCollider(World, null, "Ground", -40f, -40f, 40f, 40f);
            World.Instantiate(new Prefab("Mesh", w =>
            {
                var go = new GameObject(w, "Mesh");
                go.AddComponent<NavMeshSurface>().Size = new Vector2(80f, 80f);
                return go;
            }));
            Offer = BoostContent.BuildOffer(World, C);
            var step = new UnlockStep { hasBeenCheckedOnce = true };
            foreach (var price in stepPrices ?? [4000])
                step.configs.Add(new PurchaseStep { price = price });
            C.UnlockController.unlockSteps = [step];
            content?.Invoke(this);
        });
        Step();
        SetBalance(balance);
        Offer.Accepted += o => Events.Add("Accepted " + o.Name);
        Offer.TimeOut += o => Events.Add("TimeOut " + o.Name);
        if (start)
            Tap();
    }

    public World World => T.World;
    public GameController C { get; private set; } = null!;
    public SceneRewarded Offer { get; private set; } = null!;
    public PlayerController Keeper => C.Player;
    public RewardedManager Manager => C.RewardedManager;
    public RewardedManager.RewardedContainer Entry => Manager.rewardedConfigs[0];
    /// <summary>
    /// The object is already active while the offer is still looking for a place to stand, so both
    /// conditions are needed.
    /// </summary>
    public bool Shown => Offer.GameObject.ActiveSelf && !Offer.IsWaitingForSpot;

    public static int Balance => BalanceController.GetBalance(Currency.Dollar);

    /// <summary>
    /// Spending the whole balance first makes the result exact, whatever was there before.
    /// </summary>
    public static void SetBalance(int balance)
    {
        BalanceController.SpendCurrency(Currency.Dollar, Balance);
        BalanceController.EarnCurrency(Currency.Dollar, balance);
    }

    public void Step(int frames = 1) => T.Step(frames);

    /// <summary>
    /// Rounds to whole frames, so 0.1 s at 60 Hz is 6 frames even if the division lands just below
    /// 6.
    /// </summary>
    public void Seconds(float s) => T.Step((int)MathF.Round(s / GameTestWorld.Frame));

    public void Tap()
    {
        T.Press(TapPoint);
        Step();
        T.Release(TapPoint);
        Step();
    }

    /// <summary>Seconds stepped until the offer shows, at most <paramref name="limit"/>.</summary>
    public float UntilShown(float limit = 200f)
    {
        var from = World.Time.Time;
        Assert.True(T.StepUntil(() => Shown, limit), "The offer never showed.");
        return World.Time.Time - from;
    }

    /// <summary>Walks the keeper onto the offer's pad and lifts the finger there.</summary>
    public void OpenPanel()
    {
        // The keeper is placed directly; the 0.1 s lets a physics step notice him on the pad
        // before the finger is lifted.
        Keeper.Transform.Position = Offer.Transform.Position;
        Seconds(0.1f);
        Tap();
    }

    public void Dispose() => T.Dispose();
}
