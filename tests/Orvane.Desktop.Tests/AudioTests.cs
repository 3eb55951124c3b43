/*
 * Checks that sounds play when a device opens and are dropped quietly when none does, using one
 * world and one SoundManager whose backend is swapped between the two halves. The first half runs
 * only where no sound card is listed and ALSA_CONFIG_PATH is unset; the second needs the system's
 * alsa.conf and ends early without it. One log sink spans both halves, so the check at the end
 * covers errors from either.
 */
using Orvane.Desktop.Audio;
using Orvane.Desktop.Platform;

namespace Orvane.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-audio");

    public void Dispose() => _dir.Delete(true);

    [Fact]
    public void sounds_play_on_a_device_and_are_silently_dropped_without_one()
    {
        var machineHasCard = File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        var log = new CaptureLogSink();
        var sounds = new World(new WorldOptions { LogSink = log });
        var manager = SoundManager.For(sounds);

        // A variable that is already set may name a working device even without a card, and then
        // IsAvailable need not be false.
        if (!machineHasCard && Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") == null)
        {
            using var none = new RaylibAudioBackend(_dir.FullName);
            Assert.False(none.IsAvailable);
            manager.SetBackend(none);
            manager.PlayMusic(SoundLibrary.MusicLoop);
            manager.PlayEffect(SoundLibrary.CoinPickup);
            sounds.Step(0.02f);
        }

        // ALSA's null device: a real playback device that discards what it hears.
        const string alsa = "/usr/share/alsa/alsa.conf";
        if (!File.Exists(alsa))
            return;
        var config = Path.Combine(_dir.FullName, "alsa-null.conf");
        // The stock configuration is kept whole, and the "!" makes the appended entries replace
        // its defaults instead of merging with them.
        File.WriteAllText(config, File.ReadAllText(alsa) + "\npcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        NativeEnvironment.Set("ALSA_CONFIG_PATH", config);
        try
        {
            using var device = new RaylibAudioBackend(_dir.FullName);
            Assert.True(device.IsAvailable, "the null device opens");
            manager.SetBackend(device);
            manager.PlayMusic(SoundLibrary.MusicLoop);
            for (var i = 0; i < 10; i++)
            {
                manager.PlayEffect(SoundLibrary.CoinPickup);
                sounds.Step(0.02f);
            }

            manager.MuteTrack(SoundTrack.Music);
            // A clip whose file does not exist must leave the error log empty too.
            manager.PlayEffect(SoundClip.FromFile("missing", "sounds/not-there.wav"));
            sounds.Step(0.02f);
            manager.StopMusic();
            Assert.Empty(log.Errors);
        }
        finally
        {
            // The device is already disposed here, as its using scope ends with the try block. On
            // Unix .NET keeps its own copy of the environment, so the managed value is cleared
            // separately.
            NativeEnvironment.Set("ALSA_CONFIG_PATH", string.Empty);
            Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", null);
        }
    }
}
