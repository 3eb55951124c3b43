namespace Orvane.Desktop.Tests;

/// <summary>The built game in its own process, driven by xdotool as a person would drive it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ExternalPointerTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-xdotool");

    public void Dispose() => _dir.Delete(true);

    private static bool HasXdotool() => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>Moves to window pixels (from the top-left), presses for <paramref name="holdMs"/> and lets go.</summary>
    private static void Press(string window, int x, int y, int holdMs)
    {
        Xdotool.Run($"mousemove --window {window} {x} {y}");
        Thread.Sleep(100);
        Xdotool.Run("mousedown 1");
        Thread.Sleep(holdMs);
        Xdotool.Run("mouseup 1");
    }

    [WindowFact]
    public void a_press_from_outside_reaches_the_games_touch_input_and_a_button_takes_its_own_press()
    {
        if (!HasXdotool())
        {
            // Xvfb without xdotool only happens on a hand-made machine; CI installs both.
            return;
        }

        var probe = Path.Combine(_dir.FullName, "probe.txt");
        using var host = GameProcess.Start($"--frames 3000 --no-audio --data-dir \"{_dir.FullName}\" --probe \"{probe}\"");
        try
        {
            var ready = GameProcess.WaitForProbe(probe, l => l.Contains("controller"), 15000);
            Assert.Contains("scene 1", ready);
            Assert.Contains("controller", ready);
            var window = Xdotool.Run("search --name \"^Orvane Park$\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();

            // A 60 ms press in the middle of the window: the game's touch start and end, at the pointer's place.
            Press(window, 270, 600, 60);
            var touched = GameProcess.WaitForProbe(probe, l => l.Contains("TouchEnd"));
            Assert.Contains("TouchStart", touched);
            Assert.Contains(touched, l => l.StartsWith("down 270 360", StringComparison.Ordinal));

            // A press on the corner button clicks it and does not start a touch.
            var before = touched.Count(l => l == "TouchStart");
            Press(window, 40, 40, 60);
            var clicked = GameProcess.WaitForProbe(probe, l => l.Contains("Click"));
            Assert.Contains("Click", clicked);
            Assert.Equal(before, clicked.Count(l => l == "TouchStart"));

            // Shorter than a frame: pressed and released between two frames, both still reach the game.
            var downs = clicked.Count(l => l.StartsWith("down", StringComparison.Ordinal));
            Press(window, 270, 600, 4);
            var quick = GameProcess.WaitForProbe(probe, l => l.Count(x => x.StartsWith("up", StringComparison.Ordinal)) > downs);
            Assert.Equal(downs + 1, quick.Count(l => l.StartsWith("down", StringComparison.Ordinal)));
            Assert.Equal(before + 1, quick.Count(l => l == "TouchStart"));

            // Keypad 3 arrives as the engine's key code 259.
            Xdotool.Run($"key --window {window} KP_3");
            var keyed = GameProcess.WaitForProbe(probe, l => l.Contains("key 259"));
            Assert.Contains("key 259", keyed);
        }
        finally
        {
            if (!host.HasExited)
                host.Kill(true);
            host.WaitForExit(5000);
        }
    }
}
