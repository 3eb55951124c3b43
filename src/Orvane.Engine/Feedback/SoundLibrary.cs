namespace Orvane.Engine;

/// <summary>The game's sounds, synthesised in code so no sound file has to ship. Every clip is the same on every run.</summary>
public static class SoundLibrary
{
    public const int SampleRate = 22050;

    private static readonly Lazy<SoundClip> _coinPickup = new(MakeCoinPickup);
    private static readonly Lazy<SoundClip> _cashRegister = new(MakeCashRegister);
    private static readonly Lazy<SoundClip> _padPop = new(MakePadPop);
    private static readonly Lazy<SoundClip> _whoosh = new(MakeWhoosh);
    private static readonly Lazy<SoundClip> _click = new(MakeClick);
    private static readonly Lazy<SoundClip> _levelUp = new(MakeLevelUp);
    private static readonly Lazy<SoundClip> _musicLoop = new(MakeMusicLoop);

    /// <summary>Two quick rising notes: a bill reaching the keeper.</summary>
    public static SoundClip CoinPickup => _coinPickup.Value;

    /// <summary>A drawer's rattle and a bright bell: a purchase completing.</summary>
    public static SoundClip CashRegister => _cashRegister.Value;

    /// <summary>A short falling pop: stepping onto a pad.</summary>
    public static SoundClip PadPop => _padPop.Value;

    /// <summary>Swelling air: something sliding in.</summary>
    public static SoundClip Whoosh => _whoosh.Value;

    /// <summary>A dry tick: a button press.</summary>
    public static SoundClip Click => _click.Value;

    /// <summary>A rising major arpeggio: a level gained.</summary>
    public static SoundClip LevelUp => _levelUp.Value;

    /// <summary>A soft chord phrase that loops without a seam.</summary>
    public static SoundClip MusicLoop => _musicLoop.Value;

    private static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * SampleRate)];

    private static int At(float seconds) => (int)(seconds * SampleRate);

    /// <summary>Adds a sine note with a short attack and an exponential decay.</summary>
    private static void Note(float[] into, float start, float length, float frequency, float gain, float decay, float attack = 0.004f)
    {
        var from = At(start);
        var count = Math.Min(At(length), into.Length - from);
        var release = Math.Min(At(0.01f), count);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-t * decay);
            if (i >= count - release)
                env *= (float)(count - i) / release;
            into[from + i] += gain * env * MathF.Sin(2f * MathF.PI * frequency * t);
        }
    }

    private static SoundClip Finish(string name, float[] samples, float peak = 0.8f)
    {
        var max = 0f;
        foreach (var s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
                samples[i] *= k;
        }

        return SoundClip.FromFloats(name, samples, SampleRate);
    }

    private static SoundClip MakeCoinPickup()
    {
        var s = Buffer(0.2f);
        Note(s, 0f, 0.06f, 987.77f, 0.6f, 20f);
        Note(s, 0.055f, 0.145f, 1318.51f, 0.7f, 14f);
        Note(s, 0.055f, 0.145f, 2637.02f, 0.15f, 22f);
        return Finish("coin_pickup", s);
    }

    private static SoundClip MakeCashRegister()
    {
        var s = Buffer(0.75f);
        var noise = new Noise(0x5EED);
        var low = 0f;
        // "ka": two rattling bursts of darkened noise.
        for (var burst = 0; burst < 2; burst++)
        {
            var from = At(burst * 0.035f);
            var count = At(0.03f);
            for (var i = 0; i < count; i++)
            {
                low += 0.35f * (noise.Next() - low);
                s[from + i] += 0.5f * low * MathF.Min(1f, i / 40f) * MathF.Exp(-i / (float)count * 4f);
            }
        }

        // "ching": a bell of slightly inharmonic partials.
        var bell = 0.08f;
        Note(s, bell, 0.67f, 2093f, 0.5f, 5f, 0.002f);
        Note(s, bell, 0.67f, 2637f, 0.35f, 6f, 0.002f);
        Note(s, bell, 0.67f, 3151f, 0.25f, 8f, 0.002f);
        Note(s, bell, 0.67f, 4219f, 0.15f, 11f, 0.002f);
        Note(s, bell, 0.67f, 5605f, 0.08f, 15f, 0.002f);
        return Finish("cash_register", s);
    }

    private static SoundClip MakePadPop()
    {
        var s = Buffer(0.1f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / s.Length;
            var frequency = 620f * MathF.Pow(0.3f, t);
            phase += 2f * MathF.PI * frequency / SampleRate;
            var env = MathF.Min(1f, i / (SampleRate * 0.002f)) * (1f - t) * (1f - t);
            s[i] = env * MathF.Sin(phase);
        }

        return Finish("pad_pop", s);
    }

    private static SoundClip MakeWhoosh()
    {
        var s = Buffer(0.4f);
        var noise = new Noise(0xA17);
        var low = 0f;
        var band = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / s.Length;
            // The filter opens and closes with the swell, which is what makes noise read as passing air.
            var cut = 0.02f + 0.25f * MathF.Sin(MathF.PI * t);
            low += cut * (noise.Next() - low);
            band += cut * (low - band);
            s[i] = (low - band) * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }

        return Finish("whoosh", s, 0.6f);
    }

    private static SoundClip MakeClick()
    {
        var s = Buffer(0.03f);
        var noise = new Noise(0xC11C);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var env = MathF.Min(1f, i / 20f) * MathF.Exp(-t * 260f);
            s[i] = env * (0.6f * MathF.Sin(2f * MathF.PI * 1800f * t) + 0.4f * noise.Next());
        }

        s[^1] = 0f;
        return Finish("click", s, 0.6f);
    }

    private static SoundClip MakeLevelUp()
    {
        var s = Buffer(0.65f);
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.085f;
            var last = n == notes.Length - 1;
            var length = last ? 0.65f - start : 0.16f;
            Note(s, start, length, notes[n], 0.5f, last ? 4f : 12f);
            Note(s, start, length, notes[n] * 2f, 0.12f, last ? 7f : 18f);
        }

        return Finish("level_up", s);
    }

    private static SoundClip MakeMusicLoop()
    {
        // Four bars at 96 beats a minute over C, G, A minor, F; every note ends inside the loop so it wraps cleanly.
        const float beat = 60f / 96f;
        const float bar = beat * 4f;
        var s = Buffer(bar * 4f);
        float[][] chords =
        [
            [130.81f, 261.63f, 329.63f, 392f],
            [98f, 246.94f, 293.66f, 392f],
            [110f, 261.63f, 329.63f, 440f],
            [87.31f, 261.63f, 349.23f, 440f],
        ];
        float[] melody = [659.25f, 587.33f, 523.25f, 587.33f, 587.33f, 493.88f, 392f, 493.88f, 523.25f, 659.25f, 783.99f, 659.25f, 698.46f, 659.25f, 587.33f, 523.25f];
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * bar;
            foreach (var f in chords[c])
            {
                Note(s, start, bar - 0.02f, f, 0.16f, 0.45f, 0.12f);
                Note(s, start, bar - 0.02f, f * 1.003f, 0.06f, 0.45f, 0.2f);
            }
        }

        for (var n = 0; n < melody.Length; n++)
            Note(s, n * beat, beat * 0.95f, melody[n], 0.14f, 3.5f, 0.01f);
        return Finish("music_loop", s, 0.45f);
    }

    /// <summary>A small seeded noise source, local to each clip so clips never depend on each other.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
