/*
 * Emits particles and moves them by simple physics, keeping the live ones packed in the first
 * _count slots of one array. Play resets the run's clocks and emits the burst; Update then hands
 * the frame's time to Simulate, which emits by rate, ends or restarts the run, and last ages,
 * moves and removes particles. Stopping ends only the emission, so particles already out live on
 * until their lifetime ends or Clear drops them.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Simple world-space particles: a burst when played, an optional rate over time, gravity,
/// and size and colour over each particle's life. Its own random stream keeps the game's untouched.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _playTime;
    /// <summary>
    /// Fraction of a particle still owed by the rate: at 10 per second, a step of 0.16 s makes 1.6,
    /// so one is emitted and 0.6 waits here.
    /// </summary>
    private float _emitCarry;
    /// <summary>
    /// Made by the first Emit from the Seed of that moment; a later change of Seed does not reach
    /// it.
    /// </summary>
    private RandomSource? _random;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }
    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles emitted at once when played.</summary>
    public int Burst { get; set; } = 20;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; }

    public float StartLifetime { get; set; } = 0.8f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour over a particle's life (multiplies the start colour); none keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size factor over a particle's life; none keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies gravity (9.81 down).</summary>
    public float GravityModifier { get; set; } = 1f;

    public ParticleEmitShape Shape { get; set; } = ParticleEmitShape.Cone;
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public int Seed { get; set; } = 1;

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or particles still in the air.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;
    /// <summary>
    /// A view of the live array, not a copy: Simulate reorders the slots and Emit may replace the
    /// array, so read it afresh after either.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0f;
        _emitCarry = 0f;
        Emit(Burst);
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            Clear();
    }

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        // The array only grows; the loop's own check holds a lowered MaxParticles and drops the
        // part of the count that does not fit.
        if (_particles.Length < MaxParticles)
            Array.Resize(ref _particles, MaxParticles);
        _random ??= new RandomSource(Seed);
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            Vector3 dir;
            if (Shape == ParticleEmitShape.Sphere)
            {
                dir = _random.OnUnitSphere;
            }
            else
            {
                // A point in a disc of radius tan(angle) at height 1 leans at most that angle: 25
                // degrees gives a radius of about 0.47.
                var spread = MathF.Tan(ConeAngle * MathUtil.Deg2Rad);
                var d = _random.InsideUnitCircle * spread;
                dir = Vector3.Normalize(Vector3.Transform(new Vector3(d.X, 1f, d.Y), rotation));
            }

            // The lifetime floor keeps Simulate's division of age by lifetime away from zero.
            _particles[_count++] = new Particle
            {
                Position = origin + dir * ShapeRadius,
                Velocity = dir * StartSpeed,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, StartLifetime),
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    protected internal override void Update() => Simulate(World.Time.DeltaTime);

    protected internal override void OnDisable()
    {
        IsPlaying = false;
        Clear();
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (IsPlaying)
        {
            _playTime += dt;
            if (RateOverTime > 0f)
            {
                _emitCarry += RateOverTime * dt;
                var n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }

            if (_playTime >= Duration)
            {
                if (Looping)
                {
                    _playTime = 0f;
                    Emit(Burst);
                }
                else
                {
                    IsPlaying = false;
                }
            }
        }

        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap and i stays put, so the moved one gets its
                // own step next: with 5 live and slot 1 expired, slot 4 moves to 1 and 4 remain.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            var life = p.Age / p.Lifetime;
            // Worked out from StartSize at each step, not from the last size, so the factors do
            // not compound.
            p.Size = StartSize * (SizeOverLifetime?.Evaluate(life) ?? 1f);
            if (ColorOverLifetime != null)
            {
                var c = ColorOverLifetime.Evaluate(life);
                p.Color = new Color(StartColor.R * c.R, StartColor.G * c.G, StartColor.B * c.B, StartColor.A * c.A);
            }

            i++;
        }
    }
}
