using System.Collections;

namespace Orvane;

public partial class PlayerController
{
    /// <summary>How far the camera leans toward a ride the keeper steps up to.</summary>
    public const float ToyLookDistance = 1.5f;

    /// <summary>The vehicles the keeper can drive, one per buff kind; scene-set.</summary>
    public List<SpeedBuffVisual> speedBuffVisuals = new();

    /// <summary>The follow camera's extra offset that the ride nudge moves; scene-set.</summary>
    public CameraOffset? cameraOffset;

    /// <summary>
    /// The keeper's visible figure, seated in the vehicle during the buff; scene-set. Without it the animator's own
    /// object is the figure, unless that is the keeper itself.
    /// </summary>
    public Transform? characterRig;

    // Read when yielded, so one instance serves every second of every buff.
    private readonly WaitForSeconds _oneSecond = new(1f);
    private Routine? _speedBuffRoutine;
    private Routine? _lastSpeedBuffRoutine;
    private int _currentSpeedBuffIndex = -1;
    private Routine? _toyFocusRoutine;

    /// <summary>The vehicle in use while the buff runs, or none.</summary>
    public SpeedBuffVisual? CurrentSpeedBuffVisual =>
        IsSpeedBuffActive && _currentSpeedBuffIndex >= 0 && _currentSpeedBuffIndex < speedBuffVisuals.Count
            ? speedBuffVisuals[_currentSpeedBuffIndex]
            : null;

    private Transform? RigTransform =>
        characterRig ?? (CharacterAnimator != null && CharacterAnimator.Transform != Transform ? CharacterAnimator.Transform : null);

    /// <summary>Starts the buff for the whole seconds of <paramref name="duration"/>, or restarts it from that duration.</summary>
    public void ActivateSpeedBuff(float duration, SpeedBuffType speedBuffType)
    {
        IsSpeedBuffActive = true;

        // The last routine is stopped even in its closing frame, or its late clean-up would hide the new car.
        StopRoutine(_speedBuffRoutine ?? _lastSpeedBuffRoutine);

        // The car goes on before the count starts, so a duration under a second ends with the keeper standing.
        var found = false;
        for (var i = 0; i < speedBuffVisuals.Count && !found; i++)
        {
            var visual = speedBuffVisuals[i];
            if (visual.speedBuffType != speedBuffType)
                continue;
            found = true;
            _currentSpeedBuffIndex = i;
            visual.visualObject?.SetActive(true);
            var rig = RigTransform;
            if (rig != null && visual.speedBuffParent != null)
            {
                rig.SetParent(visual.speedBuffParent, false);
                rig.LocalPosition = Vector3.Zero;
                rig.LocalRotation = Quaternion.Identity;
            }

            CharacterAnimator?.Play(visual.animName);
        }

        if (!found)
            World.Log.Warning($"{Name}: no vehicle for the speed buff '{speedBuffType}'.");

        var routine = StartRoutine(SpeedBuffRoutine(duration));
        _lastSpeedBuffRoutine = routine;

        // A duration under a second has already passed the routine's end inside the call above.
        _speedBuffRoutine = IsSpeedBuffActive ? routine : null;
    }

    /// <summary>While the buff runs, the seat of follower <paramref name="index"/> in the vehicle; otherwise its follow point.</summary>
    public override Transform GetFollowTransform(int index)
    {
        var visual = CurrentSpeedBuffVisual;
        if (visual != null && index >= 0 && index < visual.customerSitPoints.Length)
            return visual.customerSitPoints[index];
        return base.GetFollowTransform(index);
    }

    public IEnumerator SpeedBuffRoutine(float duration)
    {
        // Whole seconds only; infinity (and NaN) give no time at all.
        var n = float.IsFinite(duration) ? (long)MathF.Truncate(duration) : 0L;
        while (n > 0)
        {
            yield return _oneSecond;
            n--;
        }

        _speedBuffRoutine = null;
        IsSpeedBuffActive = false;
        var rig = RigTransform;
        if (rig != null)
        {
            rig.SetParent(Transform, false);
            rig.LocalPosition = Vector3.Zero;
            rig.LocalRotation = Quaternion.Identity;
        }

        CharacterAnimator?.Play(Constants.Animations.IDLE);

        yield return null;

        rig = RigTransform;
        if (rig != null)
            rig.LocalScale = DefaultCharacterScale;
        if (_currentSpeedBuffIndex >= 0 && _currentSpeedBuffIndex < speedBuffVisuals.Count)
            speedBuffVisuals[_currentSpeedBuffIndex].visualObject?.SetActive(false);
    }

    /// <summary>Starts leaning the camera toward the world point <paramref name="pos"/>, from wherever it leans now.</summary>
    public void LookAtTheToy(Vector3 pos)
    {
        StopRoutine(_toyFocusRoutine);
        _toyFocusRoutine = StartRoutine(LookToyRoutine(pos));
    }

    /// <summary>Starts easing the camera's lean back to none.</summary>
    public void ResetCamera()
    {
        StopRoutine(_toyFocusRoutine);
        _toyFocusRoutine = StartRoutine(ResetCameraRoutine());
    }

    public IEnumerator LookToyRoutine(Vector3 pos) => (_lean ??= new LeanBody(this)).For(true, pos);

    public IEnumerator ResetCameraRoutine() => (_lean ??= new LeanBody(this)).For(false, Vector3.Zero);

    /// <summary>The lean toward <paramref name="pos"/>: its screen direction from the centre, depth included, scaled to 1.5 in x and y.</summary>
    public Vector3 ToyLookTarget(Vector3 pos)
    {
        var main = Camera.MainOf(World);
        if (main == null)
            return Vector3.Zero;
        var s = main.WorldToScreenPoint(pos);
        var v = new Vector3(s.X - World.Screen.Width / 2f, s.Y - World.Screen.Height / 2f, s.Z);
        var length = v.Length();
        var u = length > 1e-5f ? v / length : Vector3.Zero;
        return new Vector3(ToyLookDistance * u.X, ToyLookDistance * u.Y, 0f);
    }

    // The camera's lean, a frame after it is asked for: eased from where it leans now toward the ride (or back to
    // none) over a second. One body, started again for every pad the keeper steps on or off.
    private LeanBody? _lean;

    private sealed class LeanBody(PlayerController keeper) : RoutineBody
    {
        private bool _toToy;
        private Vector3 _pos;
        private Vector3 _start;
        private Vector3 _target;
        private float _t;

        public RoutineBody For(bool toToy, Vector3 pos)
        {
            var body = (LeanBody)Restart();
            body._toToy = toToy;
            body._pos = pos;
            return body;
        }

        protected override bool Step(ref int state, out object? wait)
        {
            wait = null;
            if (state == 0)
            {
                state = 1;
                return true;
            }

            if (state == 1)
            {
                _start = keeper.cameraOffset != null ? keeper.cameraOffset.Offset : Vector3.Zero;
                _target = _toToy ? keeper.ToyLookTarget(_pos) : Vector3.Zero;
                _t = 0f;
                state = 2;
            }
            else
            {
                _t += keeper.World.Time.DeltaTime;
            }

            if (_t >= 1f)
            {
                keeper.SetCameraOffset(_target);
                return false;
            }

            keeper.SetCameraOffset(_start + (_target - _start) * Math.Clamp(General.EaseOutCubic(_t), 0f, 1f));
            return true;
        }
    }

    private void SetCameraOffset(Vector3 offset)
    {
        if (cameraOffset != null)
            cameraOffset.Offset = offset;
    }
}
