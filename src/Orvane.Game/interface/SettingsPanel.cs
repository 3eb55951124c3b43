namespace Orvane;

/// <summary>The settings: music, sound effects and the stored haptics choice, behind a button that opens the panel.</summary>
public sealed class SettingsPanel : OrvaneObject
{
    public GameObject PanelObject = null!;
    public Toggle ToggleHaptic = null!;
    public Toggle ToggleMusic = null!;
    public Toggle ToggleSound = null!;
    public Button ButtonClose = null!;
    public Button ButtonOpen = null!;

    private Action? _onOpen;
    private Action? _onClose;
    private Action<bool>? _onHaptic;
    private Action<bool>? _onMusic;
    private Action<bool>? _onSound;

    public override void Init()
    {
        base.Init();

        _onClose ??= OnButtonCloseTapped;
        _onOpen ??= OnButtonOpenTapped;
        _onHaptic ??= OnToggleHaptic;
        _onMusic ??= OnToggleMusic;
        _onSound ??= OnToggleSound;
        Bind(ButtonClose.OnClick, _onClose);
        Bind(ButtonOpen.OnClick, _onOpen);
        Bind(ToggleHaptic.OnValueChanged, _onHaptic);
        Bind(ToggleMusic.OnValueChanged, _onMusic);
        Bind(ToggleSound.OnValueChanged, _onSound);

        // The handlers are bound already: a toggle whose scene state differs from the stored choice runs its handler here.
        var prefs = World.Prefs;
        ToggleHaptic.IsOn = IsOn(prefs, Constants.Prefs.HAPTIC_ON);
        ToggleMusic.IsOn = IsOn(prefs, Constants.Prefs.MUSIC_ON);
        ToggleSound.IsOn = IsOn(prefs, Constants.Prefs.SOUND_ON);

        var sound = SoundManager.For(World);
        if (!ToggleSound.IsOn)
            sound.MuteTrack(SoundTrack.Effects);
        if (!ToggleMusic.IsOn)
            sound.MuteTrack(SoundTrack.Music);
    }

    public void OnButtonOpenTapped()
    {
        ButtonOpen.GameObject.SetActive(false);
        PanelObject.SetActive(true);
    }

    public void OnButtonCloseTapped()
    {
        ButtonOpen.GameObject.SetActive(true);
        PanelObject.SetActive(false);
    }

    /// <summary>Stores the haptics choice; nothing else reads it.</summary>
    public void OnToggleHaptic(bool isOn) => Store(Constants.Prefs.HAPTIC_ON, isOn);

    public void OnToggleMusic(bool isOn)
    {
        Store(Constants.Prefs.MUSIC_ON, isOn);
        var sound = SoundManager.For(World);
        if (isOn)
        {
            sound.UnmuteTrack(SoundTrack.Music);
            sound.SetTrackVolume(SoundTrack.Music, 1f);
        }
        else
        {
            sound.MuteTrack(SoundTrack.Music);
        }
    }

    public void OnToggleSound(bool isOn)
    {
        Store(Constants.Prefs.SOUND_ON, isOn);
        var sound = SoundManager.For(World);
        if (isOn)
            sound.UnmuteTrack(SoundTrack.Effects);
        else
            sound.MuteTrack(SoundTrack.Effects);
    }

    /// <summary>A stored 1 is on, any other value off; a missing key is on.</summary>
    public static bool IsOn(Preferences prefs, string key) => prefs.GetInt(key, 1) == 1;

    private void Store(string key, bool isOn)
    {
        var prefs = World.Prefs;
        prefs.SetInt(key, isOn ? 1 : 0);
        prefs.Flush();
    }

    // Removed first so a second Init leaves each handler bound once.
    private static void Bind(UIEvent e, Action handler)
    {
        e.RemoveListener(handler);
        e.AddListener(handler);
    }

    private static void Bind(UIEvent<bool> e, Action<bool> handler)
    {
        e.RemoveListener(handler);
        e.AddListener(handler);
    }
}
