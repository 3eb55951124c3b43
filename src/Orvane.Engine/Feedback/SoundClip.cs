using System.Buffers.Binary;

namespace Orvane.Engine;

/// <summary>A sound by name: either a file under assets/ or mono 16-bit samples made in code. Immutable, so worlds may share one.</summary>
public sealed class SoundClip
{
    private readonly short[]? _samples;

    private SoundClip(string name, string? filePath, short[]? samples, int sampleRate)
    {
        Name = name;
        FilePath = filePath;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Path of the sound file relative to the assets folder; null for generated clips.</summary>
    public string? FilePath { get; }

    /// <summary>Samples per second of a generated clip; 0 for a file clip.</summary>
    public int SampleRate { get; }

    public bool IsGenerated => _samples != null;

    /// <summary>Mono 16-bit samples of a generated clip; empty for a file clip.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    public int SampleCount => _samples?.Length ?? 0;

    /// <summary>Length in seconds of a generated clip; 0 for a file clip (its length is the device's to know).</summary>
    public float Duration => _samples == null || SampleRate <= 0 ? 0f : (float)_samples.Length / SampleRate;

    public static SoundClip FromFile(string name, string assetPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        return new SoundClip(name, assetPath, null, 0);
    }

    /// <summary>A clip of generated samples; the array is copied.</summary>
    public static SoundClip FromSamples(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        return new SoundClip(name, null, samples.ToArray(), sampleRate);
    }

    /// <summary>A clip of generated samples in [-1, 1], clipped and quantised to 16 bits.</summary>
    public static SoundClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return new SoundClip(name, null, pcm, sampleRate);
    }

    /// <summary>The generated samples as a RIFF/WAVE file (PCM, mono, 16-bit), for backends that load sounds from memory.</summary>
    public byte[] ToWavBytes()
    {
        if (_samples == null)
            throw new InvalidOperationException($"Sound '{Name}' is a file clip; it has no samples.");
        var dataBytes = _samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < _samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], _samples[i]);
        return bytes;
    }

    public override string ToString() => Name;
}
