/*
 * Checks how a world's sound manager turns track volumes, mutes and music changes into calls on an
 * audio backend. Make builds a world, takes its manager and plugs in a recording backend, so tests
 * can read what was sent as well as what the manager reports. Other tests keep the default
 * backend, or plug in one that throws and count the errors in the world's log. The two static
 * clips are shared, while mutes and volumes belong to the manager of each test's own world and so
 * do not leak between tests.
 */
namespace Orvane.Engine.Tests.Feedback;

public sealed class SoundManagerTests
{
    private static readonly SoundClip Blip = SoundClip.FromSamples("blip", new short[] { 0, 1000, -1000, 0 }, 22050);
    private static readonly SoundClip Song = SoundClip.FromSamples("song", new short[220], 22050);

    private static (World World, SoundManager Sound, RecordingAudioBackend Backend) Make()
    {
        var world = new World(new WorldOptions { LogSink = new CaptureLogSink() });
        var sound = SoundManager.For(world);
        var backend = new RecordingAudioBackend();
        sound.SetBackend(backend);
        return (world, sound, backend);
    }

    [Fact]
    public void muting_music_silences_the_stream_and_unmuting_restores_its_volume()
    {
        var (_, sound, backend) = Make();
        sound.SetTrackVolume(SoundTrack.Music, 0.5f);
        sound.PlayMusic(Song, loop: true);
        sound.MuteTrack(SoundTrack.Music);
        Assert.True(sound.IsMuted(SoundTrack.Music));
        // Muting holds the clip at volume 0 and does not stop it, so unmuting needs just a volume
        // change and no restart.
        Assert.Equal(0f, backend.MusicVolume);
        Assert.Same(Song, backend.Music);

        sound.UnmuteTrack(SoundTrack.Music);
        Assert.Equal(0.5f, backend.MusicVolume);
        sound.SetTrackVolume(SoundTrack.Music, 1f);
        // The exact list also shows what is not sent: neither plugging in the backend nor setting
        // a volume before any music plays leaves an entry.
        Assert.Equal(new[] { "music song 0.5 True", "volume 0", "volume 0.5", "volume 1" }, backend.Calls);
    }

    [Fact]
    public void music_started_while_muted_starts_silent()
    {
        var (_, sound, backend) = Make();
        sound.MuteTrack(SoundTrack.Music);
        sound.PlayMusic(Song, loop: false);
        Assert.Equal(0f, backend.MusicVolume);
        Assert.False(backend.MusicLoop);
        sound.UnmuteTrack(SoundTrack.Music);
        // No volume was set in this test, so unmuting brings back the track's starting volume of
        // 1.
        Assert.Equal(1f, backend.MusicVolume);
    }

    [Fact]
    public void effects_are_scaled_by_the_track_and_dropped_while_muted()
    {
        var (_, sound, backend) = Make();
        sound.SetTrackVolume(SoundTrack.Effects, 0.5f);
        sound.PlayEffect(Blip, 0.8f, 1.5f);
        sound.MuteTrack(SoundTrack.Effects);
        sound.PlayEffect(Blip);
        // The mute is kept apart from the volume, which still reads 0.5 while the track is silent.
        Assert.Equal(0.5f, sound.GetTrackVolume(SoundTrack.Effects));
        sound.UnmuteTrack(SoundTrack.Effects);
        // Arguments out of range: volume 2 is held to 1 before the track's 0.5 applies, giving 0.5
        // and not 1, and pitch 0 becomes 1.
        sound.PlayEffect(Blip, 2f, 0f);

        Assert.Equal(2, backend.Effects.Count);
        Assert.Equal(0.4f, backend.Effects[0].Volume, 5);
        Assert.Equal(1.5f, backend.Effects[0].Pitch);
        Assert.Equal(0.5f, backend.Effects[1].Volume, 5);
        Assert.Equal(1f, backend.Effects[1].Pitch);
        // Three effects were asked for; the one dropped while muted is not counted.
        Assert.Equal(2, sound.EffectsPlayed);
    }

    [Fact]
    public void muting_music_does_not_mute_effects()
    {
        var (_, sound, backend) = Make();
        sound.MuteTrack(SoundTrack.Music);
        sound.PlayEffect(Blip);
        Assert.Single(backend.Effects);
        Assert.False(sound.IsMuted(SoundTrack.Effects));
    }

    [Fact]
    public void a_new_backend_takes_over_the_playing_music()
    {
        var (_, sound, first) = Make();
        sound.SetTrackVolume(SoundTrack.Music, 0.25f);
        sound.PlayMusic(Song);
        var second = new RecordingAudioBackend();
        sound.SetBackend(second);
        // The old backend is stopped, and the new one receives the current clip at the track's
        // volume of 0.25.
        Assert.Null(first.Music);
        Assert.Same(Song, second.Music);
        Assert.Equal(0.25f, second.MusicVolume);
    }

    [Fact]
    public void the_backend_is_fed_once_per_frame()
    {
        var (world, _, backend) = Make();
        world.Step(0.016f);
        world.Step(0.016f);
        Assert.Equal(2, backend.Updates);
    }

    [Fact]
    public void the_default_backend_is_silent_and_never_throws()
    {
        var world = new World(new WorldOptions { LogSink = new CaptureLogSink() });
        var sound = SoundManager.For(world);
        Assert.IsType<SilentAudioBackend>(sound.Backend);
        Assert.False(sound.Backend.IsAvailable);
        // Walks through the manager's calls with music playing, muted and stopped; an exception
        // from any of them would fail the test.
        sound.PlayMusic(Song);
        sound.MuteTrack(SoundTrack.Music);
        sound.SetTrackVolume(SoundTrack.Music, 0.3f);
        sound.UnmuteTrack(SoundTrack.Music);
        sound.PlayEffect(Blip);
        sound.StopMusic();
        world.Step(0.016f);
        Assert.Null(sound.CurrentMusic);
    }

    [Fact]
    public void a_throwing_backend_is_logged_and_the_game_goes_on()
    {
        var log = new CaptureLogSink();
        var world = new World(new WorldOptions { LogSink = log });
        var sound = SoundManager.For(world);
        sound.SetBackend(new ThrowingBackend());
        sound.PlayEffect(Blip);
        sound.PlayMusic(Song);
        world.Step(0.016f);
        // One error each for the effect, the music and the update made by the frame step.
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void each_world_has_its_own_manager()
    {
        var a = new World(new WorldOptions { LogSink = new CaptureLogSink() });
        var b = new World(new WorldOptions { LogSink = new CaptureLogSink() });
        // The mute in one world must not show in the other, as it would if the manager's state
        // were static.
        SoundManager.For(a).MuteTrack(SoundTrack.Effects);
        Assert.Same(SoundManager.For(a), SoundManager.For(a));
        Assert.False(SoundManager.For(b).IsMuted(SoundTrack.Effects));
    }

    /// <summary>
    /// Claims to be available but throws from each operation, so an error can come from a direct
    /// call or from a plain frame step.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public bool IsAvailable => true;
        public void PlayEffect(SoundClip clip, float volume, float pitch) => throw new InvalidOperationException("no device");
        public void PlayMusic(SoundClip clip, float volume, bool loop) => throw new InvalidOperationException("no device");
        public void StopMusic() => throw new InvalidOperationException("no device");
        public void SetMusicVolume(float volume) => throw new InvalidOperationException("no device");
        public void Update() => throw new InvalidOperationException("no device");
    }
}
