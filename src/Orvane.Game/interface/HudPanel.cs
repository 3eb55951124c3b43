using System.Globalization;

namespace Orvane;

/// <summary>The HUD: the money balance and the speed-boost countdown.</summary>
public sealed class HudPanel : OrvaneObject
{
    public Label CoinCountText = null!;
    public CartTimer cartTimer = null!;

    /// <summary>The balance's pill; it gives a short bounce when the balance changes. Optional.</summary>
    public Transform? coinPanel;

    public float bounceScale = 1.1f;
    public float bounceDuration = 0.16f;

    private Action<Currency, int>? _onBalanceChanged;

    public CartTimer CartTimer => cartTimer;

    public override void Init()
    {
        base.Init();
        _onBalanceChanged ??= UpdateBalances;
        BalanceController.BalanceChanged -= _onBalanceChanged;
        BalanceController.BalanceChanged += _onBalanceChanged;
        CoinCountText.Text = BalanceController.GetBalance(Currency.Dollar).ToString(CultureInfo.InvariantCulture);
        cartTimer.Init();
    }

    /// <summary>Shows a new <see cref="Currency.Dollar"/> balance; other currencies are not on the HUD.</summary>
    public void UpdateBalances(Currency currency, int amount)
    {
        if (currency != Currency.Dollar)
            return;
        CoinCountText.Text = amount.ToString(CultureInfo.InvariantCulture);
        Bounce();
    }

    protected override void OnDestroy()
    {
        // The balance store outlives the scene; a destroyed HUD must not stay subscribed to it.
        if (_onBalanceChanged != null)
            BalanceController.BalanceChanged -= _onBalanceChanged;
    }

    private void Bounce()
    {
        if (coinPanel == null || !IsActiveAndEnabled)
            return;
        var tweens = Tweens.For(World);
        tweens.Kill(coinPanel);
        coinPanel.LocalScale = Vector3.One;
        var half = bounceDuration * 0.5f;
        tweens.Sequence()
            .Append(coinPanel.ScaleTo(bounceScale, half).SetEase(Ease.OutQuad))
            .Append(coinPanel.ScaleTo(1f, half).SetEase(Ease.InQuad))
            .SetTarget(coinPanel);
    }
}
