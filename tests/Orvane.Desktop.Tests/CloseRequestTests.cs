/*
 * Starts the built game ten times, each with its own probe file and data folder, sends its window
 * one close request and checks that it exits by itself. The probe file carries the timing: it
 * shows when the controller is up, so the request is not sent too early, and later on which frames
 * the request was seen and the quit ran. Each process is ended before the next starts, because the
 * window is looked up by title.
 */
namespace Orvane.Desktop.Tests;

/// <summary>The window's close button, as a window manager sends it, on the built game in its own process.</summary>
[Collection(WindowCollection.Name)]
public sealed class CloseRequestTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-close");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void one_close_request_closes_the_game_within_a_frame_and_runs_its_quit_ten_times_in_a_row()
    {
        for (var run = 0; run < 10; run++)
        {
            var probe = Path.Combine(_dir.FullName, $"probe{run}.txt");
            var data = Path.Combine(_dir.FullName, $"saves{run}");
            using var game = GameProcess.Start($"--no-audio --data-dir \"{data}\" --probe \"{probe}\"");
            try
            {
                var ready = GameProcess.WaitForProbe(probe, l => l.Contains("controller"), 15000);
                Assert.Contains("controller", ready);
                XCloseRequest.Send(XCloseRequest.FindWindow(DesktopHost.Title));

                // Generous for a loaded machine; a lost request leaves the game running with no frame limit.
                Assert.True(game.WaitForExit(5000), $"run {run}: the game is still open after one close request");
                Assert.Equal(0, game.ExitCode);
                Assert.Equal(string.Empty, game.StandardError.ReadToEnd());

                var lines = File.ReadAllLines(probe);
                // Single fails on a repeat as well as on a missing line, so the request is seen
                // once and the quit runs once.
                var seen = Assert.Single(lines, l => l.StartsWith("close request frame ", StringComparison.Ordinal));
                var quit = Assert.Single(lines, l => l.StartsWith("quit frame ", StringComparison.Ordinal));
                var frames = int.Parse(quit["quit frame ".Length..], System.Globalization.CultureInfo.InvariantCulture)
                    - int.Parse(seen["close request frame ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                // Seen on frame 120 and quit on 121 gives 1 and passes; 122 is too late, and a
                // negative result would mean the quit came before the request.
                Assert.InRange(frames, 0, 1);
                Assert.True(File.Exists(Path.Combine(data, Preferences.FileName)), $"run {run}: the preferences were flushed");
            }
            finally
            {
                // The process is still alive here only if a step above failed; killing its whole
                // tree keeps its window from being found by a later run.
                if (!game.HasExited)
                    game.Kill(true);
                game.WaitForExit(5000);
            }
        }
    }
}
