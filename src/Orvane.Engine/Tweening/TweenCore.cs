/*
 * Animates one value, be it a transform property or a getter and setter pair, from a start to an
 * end. Reset makes the core a fresh tween, an Init method sets its goal, and a From method may fix
 * the start. Then Advance, or SetTime when a sequence drives it, moves the clock and calls Step,
 * which reads the start value once the delay has passed and writes the value for that moment. At
 * the end Step writes the exact end value and reports it, and the completion runs later through
 * CompleteReached. A completing Kill does all of this at once.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// The state of one tween, kept by its manager and used again once the tween has ended; callers hold a
/// <see cref="Tween"/> handle, never this.
/// </summary>
internal sealed class TweenCore : ITweenRunner
{
    private readonly Tweens _manager;
    /// <summary>
    /// Decides which property or delegate Read and Write use, and so the type that the getter and
    /// setter must have.
    /// </summary>
    private TweenKind _kind;
    private Transform? _transform;
    private Delegate? _getter;
    private Delegate? _setter;
    private float _duration;
    /// <summary>
    /// Every kind that is not a rotation is stored in four floats, so one interpolation serves them
    /// all; a single float uses X and a colour uses all four.
    /// </summary>
    private Vector4 _start;
    private Vector4 _end;
    /// <summary>
    /// Rotations have their own pair because they are interpolated by slerp.
    /// </summary>
    private Quaternion _qStart;
    private Quaternion _qEnd;
    private float _delay;
    /// <summary>
    /// Seconds on the tween's own clock, delay included.
    /// </summary>
    private float _time;
    /// <summary>
    /// Begin has run: the delay has passed, or a completing kill came first.
    /// </summary>
    private bool _started;
    /// <summary>
    /// A From method has already set and applied the start, so Begin must not read it again.
    /// </summary>
    private bool _fromSet;
    private bool _killed;
    private bool _complete;
    /// <summary>
    /// The end value is written but the completion has not run yet. The tween still counts as
    /// active, and a kill in this state cancels the completion.
    /// </summary>
    private bool _reachedEnd;
    private Action? _onComplete;

    private float _jumpPower;
    private int _numJumps;
    private Vector3 _lookPoint;

    private Vector3 _shakeStrength;
    private float _shakeRandomness;
    private bool _shakeFadeOut;
    private ShakeRandomness _shakeMode;
    private int _shakeSegments;
    /// <summary>
    /// Index of the segment being played; the swing goes from _shakeFrom to _shakeTo, both offsets
    /// from the start scale.
    /// </summary>
    private int _shakeSegment;
    private Vector3 _shakeFrom;
    private Vector3 _shakeTo;
    private Vector3 _shakeDir;
    /// <summary>
    /// State of the random generator. It must not be zero, because the generator would then yield
    /// zero for ever.
    /// </summary>
    private uint _rng;

    internal TweenCore(Tweens manager) => _manager = manager;

    /// <summary>Grows each time the core is handed out, so handles to an earlier tween no longer reach it.</summary>
    public int Version { get; private set; }

    public int CreatedFrame { get; private set; }

    public float Duration => _duration;
    public float Delay => _delay;
    public Ease Ease { get; private set; }
    public object? Target { get; private set; }

    /// <summary>Neither killed nor completed.</summary>
    public bool IsActive => !_killed && !_complete;

    /// <summary>Ran to its end (by time or by a completing kill).</summary>
    public bool IsComplete => _complete;

    /// <summary>Seconds played after the delay, up to the duration.</summary>
    public float Elapsed => _complete ? _duration : Math.Clamp(_time - _delay, 0f, _duration);

    /// <summary>
    /// Set when a sequence places this tween. It makes Finished true, so the manager stops stepping
    /// a tween that the sequence now drives.
    /// </summary>
    internal SequenceCore? Owner { get; set; }

    /// <summary>Back in the free list: a sequence ended in the frame it was built still lists its tweens as runners.</summary>
    internal bool InPool { get; set; }
    /// <summary>
    /// Time counts as well as _started, so a tween still waiting out its delay can no longer be
    /// placed in a sequence.
    /// </summary>
    internal bool HasStarted => _started || _time > 0f;

    /// <summary>Time on its own clock (delay included), kept while a sequence drives it.</summary>
    internal float SpanLength => _delay + _duration;

    bool ITweenRunner.Finished => _killed || _complete || _reachedEnd || Owner != null;

    /// <summary>Makes this core a fresh tween; everything of its last tween is forgotten.</summary>
    internal void Reset(TweenKind kind, Transform? transform, Delegate? getter, Delegate? setter, float duration, int frame)
    {
        // Cuts off the handles to the last tween before any of its state is replaced.
        Version++;
        InPool = false;
        _kind = kind;
        _transform = transform;
        _getter = getter;
        _setter = setter;
        // NaN and negative lengths become 0, and such a tween reaches its end on the first step
        // after its delay.
        _duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        CreatedFrame = frame;
        Target = transform;
        Ease = Tweens.DefaultEase;
        _start = _end = default;
        _qStart = _qEnd = Quaternion.Identity;
        _delay = _time = 0f;
        _started = _fromSet = _killed = _complete = _reachedEnd = false;
        _onComplete = null;
        _jumpPower = 0f;
        _numJumps = 0;
        _lookPoint = default;
        _shakeStrength = _shakeFrom = _shakeTo = _shakeDir = default;
        _shakeRandomness = 0f;
        _shakeFadeOut = false;
        _shakeMode = default;
        _shakeSegments = _shakeSegment = 0;
        _rng = 0;
        Owner = null;
    }

    /// <summary>Lets go of what the ended tween pointed at, so a pooled core keeps nothing alive.</summary>
    internal void Release()
    {
        // Version and the plain values stay, so the old handle can still read the duration and
        // completion until the next Reset.
        _transform = null;
        _getter = _setter = null;
        _onComplete = null;
        Target = null;
        Owner = null;
    }

    /// <summary>
    /// NaN is tested separately because Math.Max would pass it on.
    /// </summary>
    public void SetDelay(float seconds) => _delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);

    public void SetEase(Ease ease) => Ease = ease;

    public void SetTarget(object? target) => Target = target;

    public void OnComplete(Action? callback) => _onComplete = callback;

    public void From()
    {
        CheckFrom();
        if (IsRotationKind)
        {
            // The goal is kept before it is overwritten by the present value, and only then is the
            // start applied. A float at 2 with goal 5 jumps to 5 and plays back to 2.
            var given = _qEnd;
            _qEnd = ReadRotation();
            _qStart = given;
            WriteRotation(_qStart);
        }
        else
        {
            var given = _end;
            _end = Read();
            _start = given;
            Write(_start);
        }

        _fromSet = true;
    }

    public void From(Vector3 value)
    {
        CheckFrom();
        // A rotation takes the vector as Euler angles, other kinds as plain components.
        if (IsRotationKind)
            FromRotation(MathUtil.FromEuler(value));
        else
            FromVector(new Vector4(value, 0f));
    }

    public void From(float value)
    {
        CheckFrom();
        if (IsRotationKind)
            throw new InvalidOperationException("A rotation tween starts from angles or a rotation.");
        // The value fills all four components, so a scale tween can start from one uniform number.
        FromVector(new Vector4(value));
    }

    public void From(Vector2 value)
    {
        CheckFrom();
        if (IsRotationKind)
            throw new InvalidOperationException("A rotation tween starts from angles or a rotation.");
        FromVector(new Vector4(value, 0f, 0f));
    }

    public void From(Quaternion value)
    {
        CheckFrom();
        if (!IsRotationKind)
            throw new InvalidOperationException("Only a rotation tween starts from a rotation.");
        FromRotation(value);
    }

    public void From(Color value)
    {
        CheckFrom();
        if (_kind != TweenKind.Color)
            throw new InvalidOperationException("Only a colour tween starts from a colour.");
        FromVector(new Vector4(value.R, value.G, value.B, value.A));
    }

    public void Kill(bool complete = false)
    {
        if (_killed || _complete)
            return;
        if (!complete)
        {
            _killed = true;
            return;
        }

        // With its target gone there is nothing to write to, so the tween ends as killed and its
        // completion does not run.
        if (IsTargetGone())
        {
            _killed = true;
            return;
        }

        // The end of a look-at and the resting scale of a shake are only known after Begin, so
        // WriteEnd needs it even when the delay has not passed.
        if (!_started)
            Begin();
        WriteEnd();
        // The callback runs right here, not through the pending list. If the end was already
        // reached, the call still queued finds the tween complete and does nothing.
        Finish();
    }

    void ITweenRunner.Advance(float dt)
    {
        _time += dt;
        // Only queued here, so the callback runs after the frame's values are set.
        if (Step())
            _manager.AddPending(new PendingCall(this, null, null));
    }

    bool ITweenRunner.Matches(object target) => Tweens.TargetMatches(Target, target);

    /// <summary>Plays to <paramref name="time"/> on its own clock (delay included); true when it has just reached its end.</summary>
    internal bool SetTime(float time)
    {
        // The time replaces the clock and is not added to it; the sequence works it out from its
        // own clock.
        _time = time;
        return Step();
    }

    /// <summary>Runs the completion if nothing killed the tween since it reached its end.</summary>
    internal void CompleteReached()
    {
        if (_killed || _complete)
            return;
        Finish();
    }

    internal void Init(Vector4 end) => _end = end;

    /// <summary>
    /// Normalized because slerp expects unit quaternions.
    /// </summary>
    internal void InitRotation(Quaternion end) => _qEnd = Quaternion.Normalize(end);

    internal void InitJump(Vector3 end, float power, int numJumps)
    {
        _end = new Vector4(end, 0f);
        _jumpPower = power;
        // Step multiplies progress by this count, and with zero there would be no arc.
        _numJumps = Math.Max(1, numJumps);
    }

    internal void InitLookAt(Vector3 point) => _lookPoint = point;

    internal void InitShake(Vector3 strength, int vibrato, float randomness, bool fadeOut, ShakeRandomness mode, uint seed)
    {
        _shakeStrength = strength;
        _shakeRandomness = Math.Clamp(randomness, 0f, 180f);
        _shakeFadeOut = fadeOut;
        _shakeMode = mode;
        // Vibrato counts swings per second: 10 over 0.5 s gives 5 segments. At least two are
        // needed because the last point is always the rest scale, so a single segment would not
        // move. It uses _duration, so Reset must come first.
        _shakeSegments = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * _duration));
        // A zero seed would keep the generator at zero, so a fixed nonzero one takes its place.
        _rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    private bool IsRotationKind => _kind is TweenKind.Rotation or TweenKind.LocalRotation or TweenKind.LookAt;

    private void Finish()
    {
        // Set before the callback runs, so a callback that kills this tween again has no effect.
        _complete = true;
        var callback = _onComplete;
        _onComplete = null;
        if (callback != null)
            _manager.RunCallback(callback);
    }

    private bool Step()
    {
        // The tween waits during its delay, and after its end it neither writes nor reports again.
        if (_killed || _complete || _reachedEnd || _time < _delay)
            return false;
        // Checked before anything is read or written, because Begin and Write would touch the
        // destroyed object.
        if (IsTargetGone())
        {
            _killed = true;
            return false;
        }

        if (!_started)
            Begin();
        var local = _time - _delay;
        // This also catches a duration of 0, so the division below never divides by zero.
        if (local >= _duration)
        {
            WriteEnd();
            _reachedEnd = true;
            return true;
        }

        var t = local / _duration;
        // A shake follows its own random path on plain time, so the ease has no effect on it.
        if (_kind == TweenKind.ShakeScale)
        {
            WriteShake(local);
            return false;
        }

        var e = EaseFunctions.Evaluate(Ease, t);
        if (IsRotationKind)
        {
            WriteRotation(Quaternion.Slerp(_qStart, _qEnd, e));
            return false;
        }

        // The eased value may leave [0, 1] with the back curves, and the value then overshoots its
        // ends.
        var v = _start + (_end - _start) * e;
        if (_kind is TweenKind.Jump or TweenKind.LocalJump)
        {
            // The arc runs on plain time so every hop keeps its height whatever the path's easing.
            var p = t * _numJumps;
            // The fraction is the place within the current hop: with 2 jumps, t = 0.25 gives p =
            // 0.5, the top of the first hop, and t = 0.5 gives f = 0, back on the path.
            var f = p - MathF.Floor(p);
            // 4f(1 - f) is a parabola that is 0 at both ends of a hop and 1 in its middle, so
            // _jumpPower is the height above the path.
            v.Y += _jumpPower * 4f * f * (1f - f);
        }

        Write(v);
        return false;
    }

    private void Begin()
    {
        _started = true;
        if (_kind == TweenKind.LookAt)
        {
            _qStart = ReadRotation();
            // The direction is taken once, from where the transform stands now; moving it later
            // does not change the goal.
            var dir = _lookPoint - _transform!.Position;
            // A point at the transform's own position gives no direction, so the rotation stays as
            // it is.
            _qEnd = dir.LengthSquared() > 1e-12f ? MathUtil.LookRotation(dir, Vector3.UnitY) : _qStart;
            return;
        }

        // Shakes never return here, since CheckFrom refuses them a start value, so their setup
        // below is not skipped.
        if (_fromSet)
            return;
        if (IsRotationKind)
            _qStart = ReadRotation();
        else
            _start = Read();
        if (_kind == TweenKind.ShakeScale)
        {
            // The first swing leaves from the rest scale, and a zero direction tells
            // NextShakePoint to pick a free one.
            _shakeFrom = Vector3.Zero;
            _shakeSegment = 0;
            _shakeDir = Vector3.Zero;
            _shakeTo = NextShakePoint(1);
        }
    }

    private void WriteEnd()
    {
        // Written from the stored goal and not through the ease, so no rounding is left. A shake
        // ends on the scale it started from.
        if (IsRotationKind)
            WriteRotation(_qEnd);
        else if (_kind == TweenKind.ShakeScale)
            Write(_start);
        else
            Write(_end);
    }

    private void WriteShake(float local)
    {
        var segLength = _duration / _shakeSegments;
        // Rounding can push the quotient up to the segment count just before the end, so it is
        // capped at the last index.
        var k = Math.Min((int)(local / segLength), _shakeSegments - 1);
        // A long frame can skip segments. They are still walked one by one, because each point is
        // built on the direction before it.
        while (_shakeSegment < k)
        {
            _shakeSegment++;
            _shakeFrom = _shakeTo;
            _shakeTo = NextShakePoint(_shakeSegment + 1);
        }

        // With duration 1 and 5 segments of 0.2 s, local 0.5 falls in segment 2 at f = 0.5,
        // halfway between its two points.
        var f = Math.Clamp((local - _shakeSegment * segLength) / segLength, 0f, 1f);
        var offset = _shakeFrom + (_shakeTo - _shakeFrom) * f;
        Write(_start + new Vector4(offset, 0f));
    }

    /// <summary>The offset at shake point <paramref name="index"/>; the last point is the start scale itself.</summary>
    private Vector3 NextShakePoint(int index)
    {
        if (index >= _shakeSegments)
            return Vector3.Zero;
        if (_shakeDir == Vector3.Zero)
        {
            _shakeDir = RandomUnit();
        }
        else
        {
            // Harmonic halves the turn: a randomness of 90 allows up to 45 degrees either way.
            var maxTurn = (_shakeMode == ShakeRandomness.Harmonic ? _shakeRandomness * 0.5f : _shakeRandomness) * MathUtil.Deg2Rad;
            // The cross product is perpendicular to the last direction, so turning about it
            // changes the direction by the full angle.
            var axis = Vector3.Cross(_shakeDir, RandomUnit());
            // A random vector almost parallel to the direction gives no usable axis. Y then
            // serves, or X when the direction is itself close to Y.
            if (axis.LengthSquared() < 1e-8f)
                axis = Vector3.Cross(_shakeDir, MathF.Abs(_shakeDir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            axis = Vector3.Normalize(axis);
            var angle = (NextFloat() * 2f - 1f) * maxTurn;
            // Negated first, so each swing heads back across the rest scale before the random turn
            // is added.
            _shakeDir = Vector3.Normalize(Vector3.Transform(-_shakeDir, Quaternion.CreateFromAxisAngle(axis, angle)));
        }

        var amp = 1f;
        if (_shakeFadeOut)
        {
            var p = (float)index / _shakeSegments;
            // Point 2 of 5 has p = 0.4: the linear fade leaves 0.6 of the strength, the cosine
            // about 0.65.
            amp = _shakeMode == ShakeRandomness.Harmonic ? 0.5f + 0.5f * MathF.Cos(MathF.PI * p) : 1f - p;
        }

        // Multiplied per component, so an axis with zero strength does not shake.
        return _shakeDir * _shakeStrength * amp;
    }

    private Vector3 RandomUnit()
    {
        // Draws points in a cube and keeps those inside the unit sphere, since the cube's corners
        // would favour the diagonals. Points too near the centre are dropped because they scale
        // badly to length 1. The tries are limited, and UnitY is returned if none fits.
        for (var i = 0; i < 16; i++)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f)
                return v / MathF.Sqrt(l);
        }

        return Vector3.UnitY;
    }

    private float NextFloat()
    {
        // One xorshift step; it changes _rng, so the same seed gives the same shake.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        // The upper 24 bits fit a float exactly, so dividing by 2^24 gives [0, 1) and never rounds
        // up to 1.
        return (_rng >> 8) / 16777216f;
    }

    private void CheckFrom()
    {
        // After Begin the start has been read and the value is moving, so a new start would come
        // too late.
        if (_started || _killed || _complete)
            throw new InvalidOperationException("A \"from\" value is set before the tween starts.");
        if (_kind is TweenKind.ShakeScale or TweenKind.LookAt)
            throw new InvalidOperationException("Shakes and look-at tweens have no \"from\" value.");
    }

    private void FromVector(Vector4 start)
    {
        // The present value must be read before the start is written, or the tween would end where
        // it starts.
        _end = Read();
        _start = start;
        Write(_start);
        _fromSet = true;
    }

    private void FromRotation(Quaternion start)
    {
        _qEnd = ReadRotation();
        _qStart = Quaternion.Normalize(start);
        WriteRotation(_qStart);
        _fromSet = true;
    }

    /// <summary>
    /// SetTarget can replace the target with another object, so the transform being animated is
    /// checked on its own as well.
    /// </summary>
    private bool IsTargetGone() => Tweens.IsGone(Target) || (_transform != null && _transform.GameObject.IsDestroyed);

    private Vector4 Read()
    {
        switch (_kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                // W is only filler here; Write drops it again for every kind but a colour.
                return new Vector4(_transform!.Position, 0f);
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump:
                return new Vector4(_transform!.LocalPosition, 0f);
            case TweenKind.Scale:
            case TweenKind.ShakeScale:
                return new Vector4(_transform!.LocalScale, 0f);
            case TweenKind.Float:
                // The cast fails unless the getter has the type that belongs to the kind.
                return new Vector4(((Func<float>)_getter!)(), 0f, 0f, 0f);
            case TweenKind.Vector2:
                return new Vector4(((Func<Vector2>)_getter!)(), 0f, 0f);
            case TweenKind.Vector3:
                return new Vector4(((Func<Vector3>)_getter!)(), 0f);
            case TweenKind.Color:
                var c = ((Func<Color>)_getter!)();
                return new Vector4(c.R, c.G, c.B, c.A);
            default:
                return Vector4.Zero;
        }
    }

    private void Write(Vector4 v)
    {
        switch (_kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                _transform!.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump:
                _transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.Scale:
            case TweenKind.ShakeScale:
                _transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.Float:
                ((Action<float>)_setter!)(v.X);
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)_setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)_setter!)(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Color:
                ((Action<Color>)_setter!)(new Color(v.X, v.Y, v.Z, v.W));
                break;
        }
    }

    /// <summary>
    /// Only LocalRotation uses the local value; a look-at works in world space because its
    /// direction is taken from world positions.
    /// </summary>
    private Quaternion ReadRotation() => _kind == TweenKind.LocalRotation ? _transform!.LocalRotation : _transform!.Rotation;

    private void WriteRotation(Quaternion q)
    {
        if (_kind == TweenKind.LocalRotation)
            _transform!.LocalRotation = q;
        else
            _transform!.Rotation = q;
    }
}
