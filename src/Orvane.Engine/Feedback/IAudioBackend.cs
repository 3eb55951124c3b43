namespace Orvane.Engine;

/// <summary>Where the sound manager's sounds go: a real device on the desktop, nothing in tests.</summary>
/// <remarks>Volumes arrive already mixed (track volume, mute) in [0, 1]; a backend must not throw when it has no device.</remarks>
public interface IAudioBackend
{
    /// <summary>True when sounds are actually heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Plays a one-shot effect; several may overlap.</summary>
    void PlayEffect(SoundClip clip, float volume, float pitch);

    /// <summary>Starts <paramref name="clip"/> as the one music stream, replacing any other.</summary>
    void PlayMusic(SoundClip clip, float volume, bool loop);

    void StopMusic();

    /// <summary>Changes the volume of the playing music (0 while its track is muted).</summary>
    void SetMusicVolume(float volume);

    /// <summary>Called once per frame, after the frame's callbacks, to keep streams fed.</summary>
    void Update();
}
