namespace Orvane.Engine;

/// <summary>A world's sound: one music track and one effects track, each with a mute flag and a volume, played through an <see cref="IAudioBackend"/>.</summary>
public sealed class SoundManager : IFrameSystem
{
    /// <summary>After the after-frame callbacks, so a frame's sounds are queued before the backend is fed.</summary>
    public const int FrameOrderValue = FrameOrder.LateUpdate + 50;

    private readonly World _world;
    private IAudioBackend _backend = new SilentAudioBackend();
    private bool _musicMuted;
    private bool _effectsMuted;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    private SoundManager(World world)
    {
        _world = world;
        world.AddFrameSystem(FrameOrderValue, this);
    }

    /// <summary>The sound manager of <paramref name="world"/>, made (with a silent backend) on first use.</summary>
    public static SoundManager For(World world) => world.Service(static w => new SoundManager(w));

    public IAudioBackend Backend => _backend;

    /// <summary>The clip the music track plays, or null.</summary>
    public SoundClip? CurrentMusic { get; private set; }

    public bool MusicLoops { get; private set; }

    /// <summary>Effects handed to the backend so far (muted or silent ones are not counted).</summary>
    public int EffectsPlayed { get; private set; }

    /// <summary>Replaces the backend; music that was playing carries on in the new one.</summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend))
            return;
        if (CurrentMusic != null)
            Call(static (b, _) => b.StopMusic(), 0);
        _backend = backend;
        if (CurrentMusic != null)
            StartMusicInBackend();
    }

    public bool IsMuted(SoundTrack track) => track == SoundTrack.Music ? _musicMuted : _effectsMuted;

    /// <summary>The track's own volume in [0, 1]; muting leaves it as it is.</summary>
    public float GetTrackVolume(SoundTrack track) => track == SoundTrack.Music ? _musicVolume : _effectsVolume;

    public void MuteTrack(SoundTrack track) => SetMuted(track, true);

    public void UnmuteTrack(SoundTrack track) => SetMuted(track, false);

    public void SetTrackVolume(SoundTrack track, float volume)
    {
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (track == SoundTrack.Music)
        {
            _musicVolume = volume;
            PushMusicVolume();
        }
        else
        {
            _effectsVolume = volume;
        }
    }

    /// <summary>What the music track sounds at now: its volume, or 0 while muted.</summary>
    public float EffectiveMusicVolume => _musicMuted ? 0f : _musicVolume;

    /// <summary>Plays <paramref name="clip"/> on the music track, replacing what played; a muted track starts it silent so unmuting brings it in.</summary>
    public void PlayMusic(SoundClip clip, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CurrentMusic = clip;
        MusicLoops = loop;
        StartMusicInBackend();
    }

    public void StopMusic()
    {
        if (CurrentMusic == null)
            return;
        CurrentMusic = null;
        Call(static (b, _) => b.StopMusic(), 0);
    }

    /// <summary>Plays a one-shot effect scaled by the effects track's volume; nothing while the track is muted.</summary>
    public void PlayEffect(SoundClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_effectsMuted)
            return;
        var v = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f) * _effectsVolume;
        if (v <= 0f)
            return;
        if (!(pitch > 0f))
            pitch = 1f;
        EffectsPlayed++;
        try
        {
            _backend.PlayEffect(clip, v, pitch);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"sound '{clip.Name}'");
        }
    }

    void IFrameSystem.Tick() => Call(static (b, _) => b.Update(), 0);

    private void SetMuted(SoundTrack track, bool muted)
    {
        if (track == SoundTrack.Music)
        {
            _musicMuted = muted;
            PushMusicVolume();
        }
        else
        {
            _effectsMuted = muted;
        }
    }

    private void PushMusicVolume()
    {
        if (CurrentMusic != null)
            Call(static (b, v) => b.SetMusicVolume(v), EffectiveMusicVolume);
    }

    private void StartMusicInBackend()
    {
        try
        {
            _backend.PlayMusic(CurrentMusic!, EffectiveMusicVolume, MusicLoops);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"music '{CurrentMusic!.Name}'");
        }
    }

    // A backend fault is logged and never reaches the game: sound is never worth a broken frame.
    private void Call(Action<IAudioBackend, float> call, float value)
    {
        try
        {
            call(_backend, value);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "audio backend");
        }
    }
}
