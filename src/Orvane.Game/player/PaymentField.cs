using System.Collections;
using System.Globalization;

namespace Orvane;

/// <summary>A payment pad: the keeper throws bills onto it, each landing bill moves a growing amount from the balance into it.</summary>
public sealed class PaymentField : OrvaneObject
{
    public const string PrefKeySuffix = "_PaidMoney";
    public const float BillInterval = 0.1f;
    public const float BillFlightTime = 0.15f;
    public const float BillJumpPower = 4f;
    public const float FillEasing = 0.25f;
    public const float FillTolerance = 0.01f;

    public Image _progressImage = null!;
    public Image icon = null!;
    public int moneyChangeEveryBale = 10;
    public InteractionField interactionField = null!;
    public FeedbackPlayer unlockSoundPlayer = null!;
    public FeedbackPlayer moneyPayPlayer = null!;
    public FeedbackPlayer hapticPlayer = null!;
    public FeedbackPlayer purchaseCompletePlayer = null!;
    public FeedbackPlayer purchaseFailPlayer = null!;
    public Label _priceText = null!;
    public UIPositionIndicator? _positionIndicator;

    private readonly WaitForSeconds _billWait = new(BillInterval);
    private bool _hasIndicator;
    private Routine? _amountChangeAnim;
    private Routine? _stream;
    private bool _opened;
    private bool _watchingExit;
    private int _depositedMoney;
    private int _targetPrice;
    private string _myPrefKey = string.Empty;

    /// <summary>Raised when a stream finds the deposit at or above the price; handlers may deactivate the pad.</summary>
    public event Action<PaymentField>? PaymentComplete;

    public int Price => _targetPrice;

    public int DepositedMoney => _depositedMoney;

    public int RemainingPrice => _targetPrice - _depositedMoney;

    public bool IsPaid => _depositedMoney >= _targetPrice;

    /// <summary>Whether a payment stream is running (from a release to its end, the keeper's exit or a hide).</summary>
    public bool IsStreaming => _stream is { IsRunning: true };

    /// <summary>Opens the pad for <paramref name="targetPrice"/>, picking up what an earlier visit or run paid.</summary>
    public void Initialize(int targetPrice)
    {
        GameObject.SetActive(true);
        _targetPrice = targetPrice;
        _hasIndicator = _positionIndicator != null;
        _myPrefKey = Transform.PathFromRoot() + PrefKeySuffix;
        _depositedMoney = World.Prefs.GetInt(_myPrefKey, 0, 0, int.MaxValue);

        interactionField.Init();
        // Opened again in the same run, the pad still takes one stream per release.
        interactionField.FingerReleaseInside -= OnFingerRelease;
        interactionField.FingerReleaseInside += OnFingerRelease;
        _opened = true;

        UpdatePriceValues();

        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);

        if (_depositedMoney < _targetPrice && _hasIndicator)
            _positionIndicator!.SetIcon(icon.Sprite);
    }

    /// <summary>Takes the pad and its marker off the park; a running stream stops as if the keeper had walked off.</summary>
    public void Hide()
    {
        if (_watchingExit || IsStreaming)
            EndVisit();
        interactionField.GameObject.SetActive(false);
        if (_positionIndicator != null)
            _positionIndicator.GameObject.SetActive(false);
    }

    public void Show()
    {
        interactionField.GameObject.SetActive(true);
        if (_positionIndicator != null)
            _positionIndicator.GameObject.SetActive(true);
        if (_opened)
        {
            // The hide emptied the walk-in pad's release event.
            interactionField.FingerReleaseInside -= OnFingerRelease;
            interactionField.FingerReleaseInside += OnFingerRelease;
        }
    }

    protected override void OnDisable()
    {
        if (_watchingExit || IsStreaming)
            EndVisit();
        _amountChangeAnim = null;
    }

    private void UpdatePriceValues()
    {
        var remaining = _targetPrice - _depositedMoney;
        _priceText.Text = remaining.ToString(CultureInfo.InvariantCulture);
        if (_amountChangeAnim is not { IsRunning: true } && GameObject.ActiveInHierarchy)
        {
            var anim = StartRoutine(AmountChangeRoutine());
            _amountChangeAnim = anim.IsRunning ? anim : null;
        }

        if (_hasIndicator)
            _positionIndicator!.SetPrice(remaining);
    }

    private IEnumerator AmountChangeRoutine()
    {
        while (true)
        {
            var target = _targetPrice > 0 ? (float)_depositedMoney / _targetPrice : 1f;
            var fill = _progressImage.FillAmount;
            if (MathF.Abs(fill - target) <= FillTolerance)
            {
                _amountChangeAnim = null;
                yield break;
            }

            _progressImage.FillAmount = fill + (target - fill) * FillEasing;
            yield return null;
        }
    }

    private void OnFingerRelease()
    {
        _stream?.Host.StopRoutine(_stream);
        // Before the stream's first step, so a stream that ends at once leaves no haptic running.
        hapticPlayer.Play();
        _stream = StartRoutine(PaymentRoutine(new PaymentStream(this)));
        interactionField.PlayerExited -= OnPlayerExit;
        interactionField.PlayerExited += OnPlayerExit;
        _watchingExit = true;
    }

    private void OnPlayerExit(PlayerController player) => EndVisit();

    /// <summary>The keeper left (or the pad was hidden): stop streaming and put the money on disk.</summary>
    private void EndVisit()
    {
        interactionField.PlayerExited -= OnPlayerExit;
        _watchingExit = false;
        StopAllRoutines();
        _stream = null;
        _amountChangeAnim = null;
        SaveMoney();
        hapticPlayer.Stop();
    }

    private IEnumerator PaymentRoutine(PaymentStream stream)
    {
        while (true)
        {
            if (BalanceController.GetBalance(Currency.Dollar) <= 0 || _depositedMoney >= _targetPrice)
            {
                hapticPlayer.Stop();
                _stream = null;
                SaveMoney();
                if (_depositedMoney < _targetPrice)
                    purchaseFailPlayer.Play();
                else
                    Complete();

                yield break;
            }

            ThrowBill(stream);
            yield return _billWait;
        }
    }

    /// <summary>The price is paid: the listeners take the purchase, then the pad plays its completion.</summary>
    internal void Complete()
    {
        PaymentComplete?.Invoke(this);
        purchaseCompletePlayer.Play();
    }

    private void ThrowBill(PaymentStream stream)
    {
        var game = GameController.Instance;
        var bill = game.PoolManager.GetNewCollectableMoney();
        var camera = Camera.Main;
        var towardCamera = camera != null ? camera.Transform.Forward : Vector3.UnitZ;
        bill.Transform.Position = game.Player.Transform.Position - towardCamera;
        bill.GameObject.SetActive(true);
        bill.Place(Transform.Position, bill.Transform.EulerAngles, BillJumpPower, BillFlightTime, true, stream.Landed);
        bill.ForceCollisionDisable();
        moneyPayPlayer.Play();
    }

    private void BillLanded(PaymentStream stream)
    {
        var amount = stream.Step * moneyChangeEveryBale;
        stream.Step++;
        var remaining = _targetPrice - _depositedMoney;
        if (remaining < amount)
            amount = remaining;
        var balance = BalanceController.GetBalance(Currency.Dollar);
        if (balance < amount)
            amount = balance;
        // A deposit above a lowered price or a negative balance must never pay money back.
        if (amount < 0)
            amount = 0;

        _depositedMoney += amount;
        BalanceController.SpendCurrency(Currency.Dollar, amount);
        World.Prefs.SetInt(_myPrefKey, _depositedMoney);
        UpdatePriceValues();

        // A bill landing after its stream ended must reach the files as the stream's end did.
        if (!IsStreaming)
            SaveMoney();
    }

    /// <summary>The deposit and the balance go to their files in one commit, so a close never loses or doubles money.</summary>
    private void SaveMoney() => World.Prefs.Flush();

    /// <summary>One stream's bill counter, shared by the landing callbacks of its bills.</summary>
    private sealed class PaymentStream
    {
        private readonly PaymentField _pad;

        public PaymentStream(PaymentField pad)
        {
            _pad = pad;
            Landed = OnLanded;
        }

        public int Step { get; set; } = 1;

        public StandardEvent Landed { get; }

        private void OnLanded() => _pad.BillLanded(this);
    }
}
