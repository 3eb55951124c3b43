/*
 * Checks the library's generated clips for loudness, quiet ends and length, and the bytes a clip
 * writes as a wave file. The theory runs once for each name in Clips, and Get turns that name into
 * a clip. A new clip needs an entry in both, since a name without its own arm falls through to the
 * music loop and then fails the name comparison.
 */
namespace Orvane.Engine.Tests.Feedback;

public sealed class SoundLibraryTests
{
    public static TheoryData<string> Clips => new() { "coin_pickup", "cash_register", "pad_pop", "whoosh", "click", "level_up", "music_loop" };

    private static SoundClip Get(string name) => name switch
    {
        "coin_pickup" => SoundLibrary.CoinPickup,
        "cash_register" => SoundLibrary.CashRegister,
        "pad_pop" => SoundLibrary.PadPop,
        "whoosh" => SoundLibrary.Whoosh,
        "click" => SoundLibrary.Click,
        "level_up" => SoundLibrary.LevelUp,
        _ => SoundLibrary.MusicLoop,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void every_clip_is_audible_unclipped_and_ends_without_a_click(string name)
    {
        var clip = Get(name);
        Assert.Equal(name, clip.Name);
        Assert.True(clip.IsGenerated);
        Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
        // Samples are widened to int before Math.Abs, which throws on a short of -32768.
        var peak = 0;
        foreach (var s in clip.Samples)
            peak = Math.Max(peak, Math.Abs((int)s));
        // The peak must lie from 8191 to 31767: loud enough to hear, yet short of full scale.
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue - 1000);
        // The last sample sits near silence, so the clip stops (or loops) without a pop.
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 400);
        Assert.InRange(Math.Abs((int)clip.Samples[0]), 0, 400);
    }

    [Fact]
    public void effects_are_short_and_the_music_phrase_is_long()
    {
        Assert.InRange(SoundLibrary.Click.Duration, 0.01f, 0.1f);
        Assert.InRange(SoundLibrary.CashRegister.Duration, 0.3f, 1.5f);
        Assert.InRange(SoundLibrary.MusicLoop.Duration, 5f, 30f);
    }

    [Fact]
    public void a_generated_clip_writes_a_mono_16_bit_wave_file()
    {
        var clip = SoundClip.FromSamples("two", new short[] { 1, -2 }, 8000);
        var wav = clip.ToWavBytes();
        // 44 header bytes plus two samples of two bytes make 48. The channel count sits at offset
        // 22, the rate at 24, the sample width at 34 and the first sample at 44.
        Assert.Equal(48, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(1, BitConverter.ToInt16(wav, 44));
        Assert.Equal(-2, BitConverter.ToInt16(wav, 46));
        Assert.Throws<InvalidOperationException>(() => SoundClip.FromFile("song", "sounds/song.ogg").ToWavBytes());
    }
}
