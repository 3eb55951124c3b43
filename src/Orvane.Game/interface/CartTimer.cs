using System.Collections;
using System.Globalization;

namespace Orvane;

/// <summary>The speed-boost countdown on the HUD: slides in from the side when a boost starts and out when it has run down.</summary>
public sealed class CartTimer : OrvaneObject
{
    public Image fill = null!;
    public Gradient gradient = new();
    public Label remainingTimeText = null!;

    /// <summary>Anchored x of the hidden timer.</summary>
    public float deactivatePositionX = 250f;

    public float animationDuration = 0.3f;

    private bool _isActive;
    private float _currentDuration;
    private float _totalDuration;
    private RectTransform mRect = null!;
    private Routine? _countdown;
    private int _shownMinutes = -1;
    private int _shownSeconds = -1;
    private Func<float>? _getX;
    private Action<float>? _setX;

    /// <summary>True from <see cref="Activate"/> until <see cref="Deactivate"/> (the start of the slide out).</summary>
    public bool IsActive => _isActive;

    /// <summary>Seconds of boost left.</summary>
    public float CurrentDuration => _currentDuration;

    public float TotalDuration => _totalDuration;

    public override void Init()
    {
        base.Init();
        mRect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _getX = () => mRect.AnchoredPosition.X;
        _setX = x => mRect.AnchoredPosition = mRect.AnchoredPosition with { X = x };
    }

    /// <summary>Starts a countdown of <paramref name="duration"/> seconds; ignored while one runs.</summary>
    public void Activate(float duration)
    {
        if (_isActive)
            return;
        if (!Initialized)
            Init();
        _currentDuration = _totalDuration = duration;
        _isActive = true;
        ShowRemaining(1f, _totalDuration);

        // A slide out still under way would fight the slide in.
        Tweens.For(World).Kill(mRect);
        Tweens.For(World).To(_getX!, _setX!, 0f, animationDuration).SetEase(Ease.OutBack).SetTarget(mRect);

        // A countdown cut short by an early Deactivate must not keep ticking beside the new one.
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown());
    }

    /// <summary>Slides the timer out; ignored while no countdown is shown.</summary>
    public void Deactivate()
    {
        if (!_isActive)
            return;
        _isActive = false;
        Tweens.For(World).Kill(mRect);
        Tweens.For(World).To(_getX!, _setX!, deactivatePositionX, animationDuration).SetEase(Ease.Linear).SetTarget(mRect);
    }

    /// <summary>The countdown's text for <paramref name="seconds"/>: whole minutes and whole seconds, "1m 0s".</summary>
    public static string FormatTime(float seconds)
    {
        var (m, s) = Split(seconds);
        return Format(m, s);
    }

    private IEnumerator Countdown()
    {
        while (_currentDuration > 0f)
        {
            _currentDuration = MathF.Max(0f, _currentDuration - World.Time.DeltaTime);
            ShowRemaining(_totalDuration > 0f ? _currentDuration / _totalDuration : 0f, _currentDuration);
            yield return null;
        }

        _countdown = null;
        Deactivate();
    }

    private void ShowRemaining(float share, float seconds)
    {
        if (fill != null)
        {
            fill.FillAmount = share;
            fill.Color = gradient.Evaluate(share);
        }

        if (remainingTimeText == null)
            return;

        // The text changes once a second; formatting it every frame would allocate for nothing.
        var (m, s) = Split(seconds);
        if (m == _shownMinutes && s == _shownSeconds)
            return;
        _shownMinutes = m;
        _shownSeconds = s;
        remainingTimeText.Text = Format(m, s);
    }

    private static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", minutes, seconds);

    private static (int Minutes, int Seconds) Split(float seconds) =>
        ((int)MathF.Floor(seconds / 60f), (int)MathF.Floor(seconds % 60f));
}
