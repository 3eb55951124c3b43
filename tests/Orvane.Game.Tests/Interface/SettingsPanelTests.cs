/*
 * Checks that the settings panel's three switches, the stored choices and the two sound tracks
 * agree, both at start-up and after each tap. WithSaved hands the fixture a callback that fills
 * the data folder, so the start-up tests run on values left as if by an earlier run, while the
 * other tests start with no stored choice. Tests that tap must call TapToStart first, because the
 * start overlay takes the first tap, and must open the panel before they tap a switch. SavedPrefs
 * then shows what reached the disk, apart from what the switches themselves report.
 */
namespace Orvane.Tests.Interface;

public sealed class SettingsPanelTests
{
    /// <summary>
    /// Builds a fixture whose data folder already holds the given integer preferences.
    /// </summary>
    private static InterfaceFixture WithSaved(params (string Key, int Value)[] saved) => new(dir =>
    {
        var prefs = new Preferences(dir, new Log(new CaptureLogSink()));
        foreach (var (key, value) in saved)
            prefs.SetInt(key, value);
        // The game reads the folder through its own preferences, so values that stayed in this
        // instance's memory would not reach it.
        prefs.Flush();
    });

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_one_is_on_a_missing_key_is_on_and_anything_else_is_off(int? stored, bool on)
    {
        var keys = new[] { "MusicOn", "SoundOn", "HapticOn" };
        // A null fails the int pattern and takes the plain fixture, which leaves the keys missing.
        // Any other value goes under all three keys at once: 2 becomes MusicOn=2, SoundOn=2 and
        // HapticOn=2.
        using var f = stored is int v ? WithSaved(keys.Select(k => (k, v)).ToArray()) : new InterfaceFixture();
        var s = f.Settings;
        Assert.Equal(on, s.ToggleMusic.IsOn);
        Assert.Equal(on, s.ToggleSound.IsOn);
        Assert.Equal(on, s.ToggleHaptic.IsOn);
        Assert.Equal(!on, f.Sound.IsMuted(SoundTrack.Music));
        Assert.Equal(!on, f.Sound.IsMuted(SoundTrack.Effects));

        // An off choice was rewritten as 0 by its toggle's handler and is on disk; an on one stays as it was.
        var saved = f.SavedPrefs();
        foreach (var key in keys)
        {
            // With null the switches are on but the keys must still be absent, so start-up may not
            // write a default. In the off branch 2 and -1 must both read back as 0, and the
            // fallback -99 makes a missing key fail instead of passing as 0.
            if (on)
                Assert.Equal(stored.HasValue, saved.HasKey(key));
            else
                Assert.Equal(0, saved.GetInt(key, -99));
        }
    }

    [Fact]
    public void Only_the_track_that_was_switched_off_is_muted_at_start_up()
    {
        // SoundOn and HapticOn stay missing here, and a missing key counts as on.
        using var f = WithSaved(("MusicOn", 0));
        Assert.False(f.Settings.ToggleMusic.IsOn);
        Assert.True(f.Settings.ToggleSound.IsOn);
        Assert.True(f.Sound.IsMuted(SoundTrack.Music));
        Assert.False(f.Sound.IsMuted(SoundTrack.Effects));
        Assert.Equal(0, f.SavedPrefs().GetInt("MusicOn", -99));
    }

    [Fact]
    public void Tapping_the_music_switch_stores_and_flushes_the_choice_and_mutes_or_restores_the_music()
    {
        using var f = new InterfaceFixture();
        f.TapToStart();
        f.Tap(f.Settings.ButtonOpen);
        // A volume other than 1 makes the restore visible: switching music back on must give 1,
        // not the 0.3 set here.
        f.Sound.SetTrackVolume(SoundTrack.Music, 0.3f);

        f.Tap(f.Settings.ToggleMusic);
        Assert.False(f.Settings.ToggleMusic.IsOn);
        Assert.True(f.Sound.IsMuted(SoundTrack.Music));
        Assert.Equal(0, f.SavedPrefs().GetInt("MusicOn", -99));

        f.Tap(f.Settings.ToggleMusic);
        Assert.True(f.Settings.ToggleMusic.IsOn);
        Assert.False(f.Sound.IsMuted(SoundTrack.Music));
        Assert.Equal(1f, f.Sound.GetTrackVolume(SoundTrack.Music));
        Assert.Equal(1, f.SavedPrefs().GetInt("MusicOn", -99));
        Assert.False(f.Sound.IsMuted(SoundTrack.Effects));
    }

    [Fact]
    public void Tapping_the_sound_switch_mutes_and_unmutes_the_effects_and_leaves_their_volume()
    {
        using var f = new InterfaceFixture();
        f.TapToStart();
        f.Tap(f.Settings.ButtonOpen);
        // Unlike music, effects must come back at the volume they had, so 0.4 has to survive both
        // taps.
        f.Sound.SetTrackVolume(SoundTrack.Effects, 0.4f);

        f.Tap(f.Settings.ToggleSound);
        Assert.True(f.Sound.IsMuted(SoundTrack.Effects));
        Assert.Equal(0, f.SavedPrefs().GetInt("SoundOn", -99));

        f.Tap(f.Settings.ToggleSound);
        Assert.False(f.Sound.IsMuted(SoundTrack.Effects));
        Assert.Equal(0.4f, f.Sound.GetTrackVolume(SoundTrack.Effects));
        Assert.Equal(1, f.SavedPrefs().GetInt("SoundOn", -99));
        Assert.False(f.Sound.IsMuted(SoundTrack.Music));
    }

    [Fact]
    public void Tapping_the_haptics_switch_stores_and_flushes_the_choice_and_leaves_the_sound_alone()
    {
        using var f = new InterfaceFixture();
        f.TapToStart();
        f.Tap(f.Settings.ButtonOpen);
        f.Tap(f.Settings.ToggleHaptic);
        Assert.False(f.Settings.ToggleHaptic.IsOn);
        // The stored value is checked together with both tracks, since this switch must change the
        // first and leave the others unmuted.
        Assert.Equal(0, f.SavedPrefs().GetInt("HapticOn", -99));
        Assert.False(f.Sound.IsMuted(SoundTrack.Music));
        Assert.False(f.Sound.IsMuted(SoundTrack.Effects));

        f.Tap(f.Settings.ToggleHaptic);
        Assert.Equal(1, f.SavedPrefs().GetInt("HapticOn", -99));
    }

    [Fact]
    public void The_gear_opens_the_panel_and_the_close_button_brings_the_gear_back()
    {
        using var f = new InterfaceFixture();
        var s = f.Settings;
        f.TapToStart();
        Assert.False(s.PanelObject.ActiveSelf);
        Assert.True(s.ButtonOpen.GameObject.ActiveSelf);

        f.Tap(s.ButtonOpen);
        Assert.True(s.PanelObject.ActiveSelf);
        Assert.False(s.ButtonOpen.GameObject.ActiveSelf);

        f.Tap(s.ButtonClose);
        Assert.False(s.PanelObject.ActiveSelf);
        Assert.True(s.ButtonOpen.GameObject.ActiveSelf);
    }

    [Fact]
    public void Presses_on_the_open_panel_never_reach_the_joystick()
    {
        using var f = new InterfaceFixture();
        f.TapToStart();
        f.Tap(f.Settings.ButtonOpen);
        var touches = 0;
        // The counter is attached after the start tap and the gear tap, so neither of them is
        // counted.
        f.Controller.InputController.TouchStart += () => touches++;

        f.Tap(new Vector2(540f, 300f));
        f.Tap(f.Settings.ToggleSound);
        Assert.Equal(0, touches);

        // The same screen point is pressed with the panel open and then closed. A total of 1 means
        // that only the last tap got through, and that the closing tap did not count either.
        f.Tap(f.Settings.ButtonClose);
        f.Tap(new Vector2(540f, 300f));
        Assert.Equal(1, touches);
    }

    [Fact]
    public void A_second_init_binds_each_handler_once()
    {
        using var f = new InterfaceFixture();
        // The fixture's switches already respond without a call to Init from the test, so this
        // call is the repeat. A count of 2 would run a handler twice per tap.
        f.Settings.Init();
        Assert.Equal(1, f.Settings.ToggleMusic.OnValueChanged.ListenerCount);
        Assert.Equal(1, f.Settings.ButtonOpen.OnClick.ListenerCount);
    }
}
