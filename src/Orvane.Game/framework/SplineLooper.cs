using System.Collections;

/// <summary>
/// Keeps its object at a distance along a spline and, on <see cref="Loop"/>, drives it once round the whole spline in
/// one eased lap that ends where it began.
/// </summary>
public sealed class SplineLooper : Behaviour
{
    public const float StartPlaceDelay = 1f;

    public float loopDuration;
    public float startDistance;
    public Spline? spline;

    /// <summary>Side offset (x, along the spline's right) and height offset (y, along its up).</summary>
    public Vector2 offset;

    protected override void OnEnable() => SetStartPos();

    protected override void Start() => StartRoutine(PlaceAgainAfterStart());

    /// <summary>Starts one lap from where the object is now; several calls run several laps at once.</summary>
    public void Loop()
    {
        if (GameObject.ActiveInHierarchy)
            StartRoutine(Lap());
    }

    // Kept and started again, a copy for each lap running at once: a ride's every cycle runs its laps.
    private LapBody? _lap;

    /// <summary>Places the object at its start distance, wrapped onto the spline.</summary>
    public void SetStartPos()
    {
        if (spline == null)
            return;
        var length = (double)spline.Length;
        var a = length > 0d ? startDistance / length : 0d;
        if (a > 1d)
            a %= 1d;
        if (a < 0d)
            a += 1d;
        Place((float)a, true);
    }

    private IEnumerator PlaceAgainAfterStart()
    {
        yield return new WaitForSeconds(StartPlaceDelay);
        SetStartPos();
    }

    private IEnumerator Lap() => (_lap ??= new LapBody(this)).Restart();

    private sealed class LapBody(SplineLooper looper) : RoutineBody
    {
        private double _start;
        private double _target;
        private float _timeSpent;

        protected override bool Step(ref int state, out object? wait)
        {
            wait = null;
            var spline = looper.spline;
            if (state == 0)
            {
                if (spline == null)
                    return false;
                _start = spline.Project(looper.Transform.Position);
                _target = _start + 1d;
                _timeSpent = 0f;
                if (0f < looper.loopDuration)
                {
                    state = 1;
                    return true;
                }
            }
            else
            {
                _timeSpent += looper.World.Time.DeltaTime;
                var eased = Math.Clamp(General.EaseInOutCubic(_timeSpent / looper.loopDuration), 0f, 1f);
                looper.Place(((float)(_target - _start) * eased + (float)_start) % 1f, true);
                if (_timeSpent < looper.loopDuration)
                    return true;
            }

            // The lap ends exactly where it began; the last frame's heading stays.
            looper.Place((float)_start, false);
            return false;
        }
    }

    private void Place(float fraction, bool withRotation)
    {
        spline!.Evaluate(fraction, out var position, out var rotation, out var up, out var right);
        Transform.Position = position + up * offset.Y + right * offset.X;
        if (withRotation)
            Transform.Rotation = rotation;
    }
}
