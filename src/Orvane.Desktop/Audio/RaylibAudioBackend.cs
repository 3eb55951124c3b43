/*
 * Turns sound clips into raylib sounds and one music stream, and owns the native memory behind
 * them. The constructor opens the device, and IsAvailable then decides whether the play calls do
 * anything. Effects are loaded on first use and kept until Dispose, while each new piece of music
 * replaces the last. Update has to be called regularly while music plays, because raylib refills
 * the stream's buffers there.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvane.Desktop.Audio;

/// <summary>
/// Plays the sound manager's clips on raylib's audio device. With no device (no sound card, a
/// headless machine) every call does nothing, without error.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly string _assetsDir;
    /// <summary>
    /// Clips that fail to load are kept too, with no voices, so the file is not tried again on each
    /// play.
    /// </summary>
    private readonly Dictionary<SoundClip, Voices> _effects = new();
    private Music _music;
    private bool _musicLoaded;
    /// <summary>
    /// Unmanaged copy of a generated clip's WAV bytes. Raylib reads from it while streaming, so it
    /// must outlive the music stream; it is zero for music from a file.
    /// </summary>
    private IntPtr _musicData;
    private bool _opened;

    /// <summary>
    /// The host runs this on a worker while the window opens, so nothing here may depend on the
    /// window.
    /// </summary>
    public RaylibAudioBackend(string assetsDir)
    {
        _assetsDir = assetsDir;
        if (!MayHaveDevice())
            return;
        Raylib.InitAudioDevice();
        _opened = Raylib.IsAudioDeviceReady();
        IsAvailable = _opened;
    }

    /// <summary>Without a sound card (and no ALSA config pointing elsewhere) opening the device only prints ALSA's complaints.</summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") != null)
            return true;
        try
        {
            var cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.Ordinal) && cards.Trim().Length > 0;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // These two derive from IOException, so they are caught first: no such file means no
            // ALSA cards.
            return false;
        }
        catch (IOException)
        {
            // The list exists but can't be read, which proves nothing, so opening the device is
            // still tried.
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    public bool IsAvailable { get; private set; }

    public void PlayEffect(SoundClip clip, float volume, float pitch)
    {
        // A silent effect returns before the lookup, so it doesn't load the clip either.
        if (!IsAvailable || volume <= 0f)
            return;
        if (!_effects.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _effects[clip] = voices;
        }

        if (voices.Sounds.Length == 0)
            return;
        // Round-robin over aliases lets the same clip overlap itself (bills arrive in streams).
        var s = voices.Sounds[voices.Next];
        // With four voices Next goes 0, 1, 2, 3, 0; a fifth play in quick succession restarts the
        // first voice.
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void PlayMusic(SoundClip clip, float volume, bool loop)
    {
        if (!IsAvailable)
            return;
        // Must come before _music and _musicData are overwritten, or the old stream and its buffer
        // would leak. It also means a missing file leaves silence, not the previous music.
        StopMusic();
        if (clip.IsGenerated)
        {
            var bytes = clip.ToWavBytes();
            _musicData = Marshal.AllocHGlobal(bytes.Length);
            Marshal.Copy(bytes, 0, _musicData, bytes.Length);
            fixed (byte* ext = ".wav\0"u8)
                _music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)_musicData, bytes.Length);
        }
        else
        {
            var path = Path.Combine(_assetsDir, clip.FilePath!);
            if (!File.Exists(path))
                return;
            _music = Raylib.LoadMusicStream(path);
        }

        if (_music.FrameCount == 0)
        {
            // The load failed and _musicLoaded is still false, so StopMusic would skip this
            // buffer; it is freed here.
            FreeMusicData();
            return;
        }

        _musicLoaded = true;
        // Raylib takes the struct by value, so the flag has to be set before the calls that use
        // it.
        _music.Looping = loop;
        Raylib.SetMusicVolume(_music, volume);
        Raylib.PlayMusicStream(_music);
    }

    public void StopMusic()
    {
        if (!_musicLoaded)
            return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _musicLoaded = false;
        // Only after the stream is unloaded, since it reads from this memory.
        FreeMusicData();
    }

    public void SetMusicVolume(float volume)
    {
        if (_musicLoaded)
            Raylib.SetMusicVolume(_music, volume);
    }

    public void Update()
    {
        if (_musicLoaded)
            Raylib.UpdateMusicStream(_music);
    }

    private Voices Load(SoundClip clip)
    {
        Sound sound;
        if (clip.IsGenerated)
        {
            var bytes = clip.ToWavBytes();
            Wave wave;
            fixed (byte* data = bytes)
            fixed (byte* ext = ".wav\0"u8)
                wave = Raylib.LoadWaveFromMemory((sbyte*)ext, data, bytes.Length);
            sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            Raylib.UnloadWave(wave);
        }
        else
        {
            var path = Path.Combine(_assetsDir, clip.FilePath!);
            if (!File.Exists(path))
                return new Voices(Array.Empty<Sound>());
            sound = Raylib.LoadSound(path);
        }

        if (sound.FrameCount == 0)
            return new Voices(Array.Empty<Sound>());
        var all = new Sound[VoicesPerClip];
        all[0] = sound;
        // Aliases share the samples of voice 0 but play independently, so four voices cost one set
        // of samples.
        for (var i = 1; i < all.Length; i++)
            all[i] = Raylib.LoadSoundAlias(sound);
        return new Voices(all);
    }

    private void FreeMusicData()
    {
        if (_musicData != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(_musicData);
            // Zeroing the pointer makes a second call do nothing.
            _musicData = IntPtr.Zero;
        }
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var v in _effects.Values)
        {
            // Aliases go before the sound whose samples they share, and the device closes only
            // after all sounds are unloaded.
            for (var i = v.Sounds.Length - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(v.Sounds[i]);
            if (v.Sounds.Length > 0)
                Raylib.UnloadSound(v.Sounds[0]);
        }

        _effects.Clear();
        if (_opened)
        {
            Raylib.CloseAudioDevice();
            _opened = false;
        }

        IsAvailable = false;
    }

    /// <summary>
    /// Voice 0 owns the samples and the rest are aliases; an empty array marks a clip that could
    /// not be loaded.
    /// </summary>
    private sealed class Voices(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;
        public int Next { get; set; }
    }
}
