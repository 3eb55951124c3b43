using System.Collections;

/// <summary>
/// A world-space ring with a radial fill: eases toward a ratio (a group against its capacity) or fills over a set time
/// as a loading bar and reports completion. Works from scene load; nothing initialises it.
/// </summary>
public sealed class RadialProgress : Behaviour
{
    public const float EaseFactor = 0.25f;
    public const float HideTime = 0.25f;

    public Canvas? radialImageCanvas;
    public Image? radialImage;

    public bool loading;
    public bool reseted;

    /// <summary>Raised when a loading bar has filled.</summary>
    public Action? ProgressComplete;

    private Routine? _ratioRoutine;
    private float _ratio;
    private Action? _onHidden;
    private LoadingBarBody? _loadingBar;
    private EasingBody? _easing;

    /// <summary>The fill the easing approaches.</summary>
    public float TargetRatio => _ratio;

    /// <summary>Whether the easing routine runs.</summary>
    public bool IsEasing => _ratioRoutine is { IsRunning: true };

    private float Fill
    {
        get => radialImage?.FillAmount ?? 0f;
        set
        {
            if (radialImage != null)
                radialImage.FillAmount = value;
        }
    }

    /// <summary>At once, or eased by a quarter of the gap per frame; one easing routine serves every call.</summary>
    public void SetRatio(float ratio, bool animated)
    {
        _ratio = ratio;
        if (!animated)
        {
            Fill = ratio;
            return;
        }

        if (!IsEasing)
            _ratioRoutine = StartRoutine(SetRatioRoutine());
    }

    /// <summary>The loading bar over <paramref name="duration"/> seconds; the caller starts it on this ring.</summary>
    public IEnumerator AnimateLoadingBar(float duration) => (_loadingBar ??= new LoadingBarBody(this)).For(duration);

    /// <summary>Stops the loading bar and the easing, empties and hides the ring; no completion is raised.</summary>
    public void Reset()
    {
        StopAllRoutines();
        _ratioRoutine = null;
        Fill = 0f;
        SetCanvas(false);
        loading = false;
        reseted = true;
    }

    /// <summary>Shows at once (abandoning a shrink), or hides with a shrink of the ring's object.</summary>
    public void SetCanvasEnabled(bool isEnabled)
    {
        if (isEnabled)
        {
            SetCanvas(true);
            if (radialImageCanvas != null)
            {
                radialImageCanvas.GameObject.KillTweens();
                radialImageCanvas.Transform.LocalScale = Vector3.One;
            }

            return;
        }

        Transform.ScaleTo(0f, HideTime).SetEase(Ease.InBack).OnComplete(_onHidden ??= OnHidden);
    }

    protected override void OnDisable()
    {
        // Deactivation has stopped the routines this ring hosts.
        if (_ratioRoutine is { IsRunning: false })
            _ratioRoutine = null;
    }

    private IEnumerator SetRatioRoutine() => (_easing ??= new EasingBody(this)).Restart();

    private void OnHidden()
    {
        SetCanvas(false);
        if (_ratioRoutine != null)
        {
            StopRoutine(_ratioRoutine);
            _ratioRoutine = null;
        }
    }

    private void SetCanvas(bool on)
    {
        if (radialImageCanvas != null)
            radialImageCanvas.Enabled = on;
    }

    /// <summary>Fills the ring over a set time, one frame at a time, then reports and hides it.</summary>
    private sealed class LoadingBarBody(RadialProgress ring) : RoutineBody
    {
        private float _duration;
        private float _elapsed;

        public RoutineBody For(float duration)
        {
            var body = (LoadingBarBody)Restart();
            body._duration = duration;
            return body;
        }

        protected override bool Step(ref int state, out object? wait)
        {
            wait = null;
            if (state == 0)
            {
                state = 1;
                ring.loading = true;
                ring.reseted = false;
                _elapsed = 0f;
                ring.Fill = 0f;
                ring.SetCanvas(true);
            }
            else
            {
                _elapsed += ring.World.Time.DeltaTime;
                ring.Fill = _elapsed / _duration;
            }

            if (_elapsed < _duration)
                return true;
            ring.ProgressComplete?.Invoke();
            ring.SetCanvas(false);
            ring.loading = false;
            return false;
        }
    }

    /// <summary>Eases the fill a quarter of the way to the ratio each frame, from the next frame on, until stopped.</summary>
    private sealed class EasingBody(RadialProgress ring) : RoutineBody
    {
        protected override bool Step(ref int state, out object? wait)
        {
            wait = null;
            if (state++ > 0)
            {
                var fill = ring.Fill;
                ring.Fill = fill + (ring._ratio - fill) * EaseFactor;
            }

            return true;
        }
    }
}
