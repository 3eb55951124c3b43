/*
 * Saves one out-of-range number, starts the real game on it and checks that the number is brought
 * into range with a warning. Each row carries functions instead of plain values, because some
 * limits, such as the number of unlock steps, are known only once the scene is loaded. The test
 * then taps and plays on, to show that the corrected value does not stop the game.
 */
namespace Orvane.Tests.Scenes;

/// <summary>Saved numbers out of their range, as a damaged or hand-edited save holds them, in the real park.</summary>
public sealed class SavedNumberTests
{
    private static readonly Vector2 Touch = new(540, 700);

    public static TheoryData<string, int, Func<GameController, int>, Func<GameController, int>> OutOfRange => new()
    {
        // saved key, saved value, what the game reads it into, the value it must read
        { Constants.Prefs.NEXT_STEP_TO_UNLOCK, -3, c => c.UnlockController.NextStepToUnlock, _ => 0 },
        { Constants.Prefs.NEXT_STEP_TO_UNLOCK, 999, c => c.UnlockController.NextStepToUnlock, c0 => c0.UnlockController.unlockSteps.Count - 1 },
        { "/Units/Kettle_level", -7, c => Kettle(c).level, _ => 0 },
        { "/Units/Kettle_level", 40, c => Kettle(c).level, c0 => ((UpgradableUnit)Kettle(c0)).paymentFields.Length },
        { "/Units/Kettle_state", 5, c => (int)Kettle(c).State, _ => 1 },
        { "Incremental_Speed", -2, c => c.IncrementalManager.Incrementals["Speed"].Level, _ => 0 },
    };

    private static Unit Kettle(GameController c) =>
        c.AreaController.AreaMap[Area.AreaType.ThemePark].units.Single(u => u.Name == "Kettle");

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_saved_number_out_of_range_is_brought_in_with_a_warning_and_the_game_starts(string key, int saved, Func<GameController, int> read, Func<GameController, int> expected)
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-game-tests", Guid.NewGuid().ToString("N"));
        // Writes the preferences without a world; the flush must come before the game world opens
        // the same folder.
        var prefs = new Preferences(data, new Log(new NullLogSink()));
        prefs.SetInt(key, saved);
        prefs.Flush();

        using var t = new GameTestWorld(dataPath: data);
        t.World.LoadSceneNow(1);
        t.Step();
        var c = GameController.Instance;
        Assert.Equal(expected(c), read(c));
        // The warning must name the saved key, so a warning about something else does not satisfy
        // the test.
        Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal));

        t.Press(Touch);
        t.Step();
        t.Release(Touch);
        t.Step(30);
        Assert.Empty(t.Log.Errors);
        // After the tap the camera may still be on its way, with input off until it ends, so
        // either state counts as started.
        Assert.True(c.Player.InputEnabled || c.FocusCamera.IsRunning);
    }
}
