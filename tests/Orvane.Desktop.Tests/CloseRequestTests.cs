namespace Orvane.Desktop.Tests;

/// <summary>The window's close button, as a window manager sends it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CloseRequestTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-close");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void one_close_request_closes_the_window_within_a_frame_and_saves_ten_times_in_a_row()
    {
        _ = TestDisplay.Name;
        for (var run = 0; run < 10; run++)
        {
            var data = Directory.CreateDirectory(Path.Combine(_dir.FullName, $"run{run}")).FullName;
            var world = new World(new WorldOptions
            {
                Scenes = new[]
                {
                    new Scene("Close", w =>
                    {
                        // Earnings whose delayed save is still pending, and a preference not yet flushed.
                        BalanceController.EarnCurrency(Currency.Dollar, 1000 + run);
                        w.Prefs.SetInt("CloseRun", run);
                    }),
                },
                PersistentDataPath = data,
                LogSink = new CaptureLogSink(),
            });

            // A safety limit only: a lost request would run the window for ten seconds.
            var host = new DesktopHost(world, new HostOptions { Audio = false, Frames = 600 });
            var sentAt = -1;
            host.AfterFrame = h =>
            {
                if (h.FrameCount == 5 + run)
                {
                    XCloseRequest.Send(XCloseRequest.FindWindow(DesktopHost.Title));
                    sentAt = h.FrameCount;
                }
            };
            Assert.Equal(0, host.Run());

            Assert.True(sentAt > 0, $"run {run}: the request was sent");
            Assert.InRange(host.FrameCount - sentAt, 0, 1);
            var balance = File.ReadAllBytes(Path.Combine(data, "IntegerBalance.dat"));
            Assert.Equal(1100 + run, BitConverter.ToInt32(balance, 8));
            Assert.Contains("\"CloseRun\"", File.ReadAllText(Path.Combine(data, Preferences.FileName)), StringComparison.Ordinal);
        }
    }
}
