/*
 * Keeps the latest music state, the effects and a text log for tests to compare, and counts Update
 * apart from the log so that stepping frames does not disturb an expected call list.
 */
namespace Orvane.Engine.Tests.Feedback;

/// <summary>Writes down every call a sound manager makes, in order.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public List<string> Calls { get; } = new();
    public List<(SoundClip Clip, float Volume, float Pitch)> Effects { get; } = new();
    public SoundClip? Music { get; private set; }
    /// <summary>
    /// Starts at -1, so a volume that was never sent can be told from a muted 0.
    /// </summary>
    public float MusicVolume { get; private set; } = -1f;
    public bool MusicLoop { get; private set; }
    public int Updates { get; private set; }

    public bool IsAvailable => true;

    public void PlayEffect(SoundClip clip, float volume, float pitch)
    {
        Effects.Add((clip, volume, pitch));
        Calls.Add($"effect {clip.Name} {volume:0.##} {pitch:0.##}");
    }

    public void PlayMusic(SoundClip clip, float volume, bool loop)
    {
        Music = clip;
        MusicVolume = volume;
        MusicLoop = loop;
        Calls.Add($"music {clip.Name} {volume:0.##} {loop}");
    }

    /// <summary>
    /// Volume and loop flag keep their last values after a stop; a null Music is what marks it.
    /// </summary>
    public void StopMusic()
    {
        Music = null;
        Calls.Add("stop");
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = volume;
        Calls.Add($"volume {volume:0.##}");
    }

    public void Update() => Updates++;
}
