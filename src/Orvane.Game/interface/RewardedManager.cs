using System.Collections;

namespace Orvane;

/// <summary>
/// The speed-boost offer cycle: one independent cycle per entry, each counting play time (only while
/// <see cref="countingEnabled"/> is on) before its offer shows up beside the keeper, then waiting for the offer's outcome.
/// </summary>
public class RewardedManager : OrvaneObject
{
    public const int MinPrice = 250;
    public const int MaxPrice = 200000;
    public const float PriceShare = 0.25f;

    /// <summary>The offers' clock runs only while this is on; the shops and the tutorial switch it.</summary>
    public bool countingEnabled = true;

    public List<RewardedContainer> rewardedConfigs = new();

    private readonly Action<SceneRewarded> _onAccepted;
    private readonly Action<SceneRewarded> _onTimeout;

    public RewardedManager()
    {
        _onAccepted = OnRewardedAccepted;
        _onTimeout = OnRewardedTimeout;
    }

    public override void StartGame()
    {
        base.StartGame();
        for (var i = 0; i < rewardedConfigs.Count; i++)
        {
            var entry = rewardedConfigs[i];
            entry.Routine = StartRoutine(WaitForRewarded(entry.rewarded, false, true));
        }
    }

    /// <summary>One turn of a cycle: the reward's own time if it was just bought, then the counted wait, then the offer.</summary>
    public IEnumerator WaitForRewarded(Rewarded rewarded, bool isPlayed, bool firstTime) =>
        (_cycle ??= new CycleBody(this)).For(rewarded, isPlayed, firstTime);

    // A cycle's turn, kept and started again (a copy per cycle running at once): an offer comes every minute or two.
    private CycleBody? _cycle;

    private sealed class CycleBody(RewardedManager manager) : RoutineBody
    {
        private readonly WaitForSeconds _boost = new(0f);
        private Rewarded _rewarded = null!;
        private bool _isPlayed;
        private bool _firstTime;
        private RewardedContainer _entry = null!;
        private float _wait;
        private float _counted;

        public RoutineBody For(Rewarded rewarded, bool isPlayed, bool firstTime)
        {
            var body = (CycleBody)Restart();
            body._rewarded = rewarded;
            body._isPlayed = isPlayed;
            body._firstTime = firstTime;
            return body;
        }

        protected override bool Step(ref int state, out object? wait)
        {
            wait = null;
            if (state == 0)
            {
                _rewarded.sceneRewarded.Accepted -= manager._onAccepted;
                _rewarded.sceneRewarded.TimeOut -= manager._onTimeout;

                // The boost's own time runs on the frame clock, whether counting is on or not.
                if (_isPlayed)
                {
                    state = 1;
                    _boost.Seconds = _rewarded.rewardSelector.ActiveDuration;
                    wait = _boost;
                    return true;
                }
            }

            if (state < 2)
            {
                _entry = manager.EntryOf(_rewarded);
                _wait = _firstTime ? _entry.initialDuraiton : _entry.betweenDuration;
                _counted = 0f;
                state = 2;
            }

            if (_counted < _wait)
            {
                if (manager.countingEnabled)
                    _counted += manager.World.Time.DeltaTime;
                return true;
            }

            _entry.rewarded.sceneRewarded.AppearOnScene(_rewarded.rewardSelector.GetExplanation(), _entry.stayActiveDuration, manager.OfferPrice());
            _rewarded.sceneRewarded.Accepted += manager._onAccepted;
            _rewarded.sceneRewarded.TimeOut += manager._onTimeout;
            return false;
        }
    }

    public void OnRewardedAccepted(SceneRewarded sceneRewarded)
    {
        var entry = EntryOf(sceneRewarded);
        entry.Routine = StartRoutine(WaitForRewarded(entry.rewarded, true, false));
        entry.rewarded.rewardSelector.RewardPlayer();
    }

    /// <summary>Hides or shows again the look of every offer, shown or not.</summary>
    public void SetOffersConcealed(bool concealed)
    {
        foreach (var entry in rewardedConfigs)
            entry.rewarded.sceneRewarded?.SetConcealed(concealed);
    }

    public void OnRewardedTimeout(SceneRewarded sceneRewarded)
    {
        var entry = EntryOf(sceneRewarded);
        entry.Routine = StartRoutine(WaitForRewarded(entry.rewarded, false, false));
    }

    /// <summary>A quarter of the current unlock step's mean price, rounded half to even, within 250 … 200000.</summary>
    public int OfferPrice() => PriceFor(MeanUnlockPayment(GameController.Instance.UnlockController));

    /// <summary>The offer price for a mean unlock payment of <paramref name="averageUnlockPayment"/>.</summary>
    public static int PriceFor(float averageUnlockPayment)
    {
        var quarter = averageUnlockPayment * PriceShare;
        var rounded = Math.Round((double)quarter, MidpointRounding.ToEven);
        return double.IsNaN(rounded) ? MinPrice : (int)Math.Clamp(rounded, MinPrice, MaxPrice);
    }

    /// <summary>
    /// The current step's mean price; a step without purchases (the closing one, or a finished sequence) takes the
    /// mean of the nearest earlier step that has some, so a late offer is not sold at the floor price.
    /// </summary>
    public static float MeanUnlockPayment(UnlockController? unlock)
    {
        if (unlock == null)
            return 0f;
        var mean = unlock.AverageUnlockPayment();
        if (mean > 0f)
            return mean;
        var steps = unlock.unlockSteps;
        for (var i = Math.Min(unlock.NextStepToUnlock, steps.Count - 1); i >= 0; i--)
        {
            if (steps[i].configs.Count > 0)
                return steps[i].AveragePrice;
        }

        return mean;
    }

    private RewardedContainer EntryOf(Rewarded rewarded)
    {
        for (var i = 0; i < rewardedConfigs.Count; i++)
        {
            if (rewardedConfigs[i].rewarded == rewarded)
                return rewardedConfigs[i];
        }

        return rewardedConfigs[0];
    }

    private RewardedContainer EntryOf(SceneRewarded offer)
    {
        for (var i = 0; i < rewardedConfigs.Count; i++)
        {
            if (rewardedConfigs[i].rewarded.sceneRewarded == offer)
                return rewardedConfigs[i];
        }

        throw new InvalidOperationException($"The offer '{offer.Name}' belongs to no cycle.");
    }

    /// <summary>One offer cycle's settings.</summary>
    public sealed class RewardedContainer
    {
        /// <summary>Counted seconds before the first offer (the name is the scene field's).</summary>
        public float initialDuraiton = 30f;

        /// <summary>Counted seconds before each later offer.</summary>
        public float betweenDuration = 90f;

        /// <summary>Seconds an offer stays on the scene.</summary>
        public float stayActiveDuration = 10f;

        public Rewarded rewarded = new();

        /// <summary>The cycle's latest routine.</summary>
        public Routine? Routine { get; set; }
    }

    /// <summary>An offer object with what it gives.</summary>
    public sealed class Rewarded
    {
        public SceneRewarded sceneRewarded = null!;
        public RewardSelector rewardSelector = new();
    }
}
