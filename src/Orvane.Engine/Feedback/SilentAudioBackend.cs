namespace Orvane.Engine;

/// <summary>The backend of a world nobody hears: accepts everything, plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public void PlayEffect(SoundClip clip, float volume, float pitch) { }

    public void PlayMusic(SoundClip clip, float volume, bool loop) { }

    public void StopMusic() { }

    public void SetMusicVolume(float volume) { }

    public void Update() { }
}
