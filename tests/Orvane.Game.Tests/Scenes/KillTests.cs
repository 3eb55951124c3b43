/*
 * Starts the save host as a child process, kills it after a random wait and starts it again on the
 * same data folder, until the time budget is spent. A Life wraps one such process and turns its
 * output lines into lists of frames, commits and errors. Check then compares what the next Life
 * loaded with what the killed one had reported. The pipe callbacks fill a Life while the test
 * thread waits, so its lists are read in full only after Kill has returned.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Orvane.Tests.Scenes;

/// <summary>The park played by a child process that is killed at random instants and started again on its data folder.</summary>
public sealed class KillTests
{
    /// <summary>
    /// Real time, looked at once per life after its load and check, so the test runs somewhat past
    /// it.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(45);
    private const double Frame = 1.0 / 60.0;

    private readonly ITestOutputHelper _out;

    public KillTests(ITestOutputHelper output) => _out = output;

    /// <summary>One life of the child: what it loaded, the commits it began and its memory after every frame.</summary>
    private sealed class Life
    {
        private readonly Process _process;
        /// <summary>
        /// Held while a line is recorded, because standard output and standard error arrive on
        /// separate callbacks and both add to Errors.
        /// </summary>
        private readonly object _gate = new();
        private readonly ManualResetEventSlim _loaded = new();

        public Life(string data, int seed)
        {
            var host = Path.Combine(AppContext.BaseDirectory, "Orvane.SaveHost.dll");
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // ArgumentList quotes each argument by itself, so a data path with spaces reaches the
            // child whole.
            foreach (var a in new[] { host, "--data", data, "--seed", seed.ToString(CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) => Take(e.Data);
            _process.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrEmpty(e.Data))
                {
                    lock (_gate)
                        Errors.Add("stderr: " + e.Data);
                }
            };
            _process.Start();
            // Both pipes are read from the start; a child writing to a full pipe that nobody
            // drains would block.
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>
        /// Stays -1 until an L line arrives. WaitLoaded is released by the S line, so the child has
        /// to print L before S for this to be set in time.
        /// </summary>
        public long Loaded { get; private set; } = -1;
        public Dictionary<string, long> Progress { get; } = new(StringComparer.Ordinal);
        public List<long> Commits { get; } = new();
        public List<(double Time, long Wealth, long Balance)> Frames { get; } = new();
        public List<string> Errors { get; } = new();
        public int OtherErrors { get; private set; }

        public bool WaitLoaded(TimeSpan timeout) => _loaded.Wait(timeout);

        public void Kill()
        {
            // SIGKILL: nothing of the child runs after it.
            _process.Kill();
            // Without a timeout this also waits for the redirected output to reach its end, so the
            // last lines are in the lists when Kill returns.
            _process.WaitForExit();
        }

        /// <summary>
        /// The first character picks the kind of line and the text from the third on is its
        /// content: "F 12.5 900 300" becomes a frame at time 12.5 with wealth 900 and balance 300.
        /// Empty lines, and the null that marks the end of the stream, are dropped.
        /// </summary>
        private void Take(string? line)
        {
            if (string.IsNullOrEmpty(line))
                return;
            var rest = line.Length > 2 ? line[2..] : string.Empty;
            lock (_gate)
            {
                switch (line[0])
                {
                    case 'F':
                        var parts = rest.Split(' ');
                        Frames.Add((double.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture)));
                        break;
                    case 'C':
                        Commits.Add(long.Parse(rest, CultureInfo.InvariantCulture));
                        break;
                    case 'L':
                        Loaded = long.Parse(rest, CultureInfo.InvariantCulture);
                        break;
                    case 'S':
                        foreach (var pair in rest.Split('\t'))
                        {
                            // Splits at the last equals sign, so a key may hold one itself:
                            // "a=b=3" gives key "a=b" and value 3.
                            var eq = pair.LastIndexOf('=');
                            Progress[pair[..eq]] = long.Parse(pair[(eq + 1)..], CultureInfo.InvariantCulture);
                        }

                        _loaded.Set();
                        break;
                    case 'E':
                        // The saves' own errors fail the restart at once; any other is counted and fails the run.
                        if (rest.StartsWith(SaveFolder.LoadErrorPrefix, StringComparison.Ordinal) || rest.StartsWith(SaveFolder.SaveErrorPrefix, StringComparison.Ordinal))
                            Errors.Add(rest);
                        else
                            OtherErrors++;
                        break;
                }
            }
        }
    }

    [Fact]
    public void A_park_killed_at_random_instants_never_gains_or_loses_money_and_never_goes_back()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvane-kill-tests", Guid.NewGuid().ToString("N"));
        // The fixed seed repeats the same waits on every run, but where in the child's work a kill
        // lands still depends on the machine.
        var random = new Random(27);
        var clock = Stopwatch.StartNew();
        var kills = 0;
        var nearPayment = 0;
        var landed = 0;
        var otherErrors = 0;
        double played = 0;
        Life? before = null;
        try
        {
            while (true)
            {
                // The seed is 1 for the first life and goes up with each kill, so no two lives are
                // started with the same one.
                var life = new Life(data, kills + 1);
                Assert.True(life.WaitLoaded(TimeSpan.FromSeconds(60)), "the park did not load: " + string.Join(" | ", life.Errors));
                if (before != null)
                {
                    if (Check(data, before, life))
                        landed++;
                }

                // Tested after Check, so the last counted kill has had its restart checked too and
                // landed can be set against kills. The kill below only ends the final life and is
                // not counted.
                if (clock.Elapsed > Budget)
                {
                    life.Kill();
                    Assert.Empty(life.Errors);
                    otherErrors += life.OtherErrors;
                    break;
                }

                // From 100 to 1999 ms of real time, counted from when the load was seen.
                Thread.Sleep(random.Next(100, 2000));
                life.Kill();
                kills++;
                Assert.Empty(life.Errors);
                otherErrors += life.OtherErrors;
                var last = life.Frames.Count > 0 ? life.Frames[^1].Time : 0;
                played += last;

                // A kill within 1.5 s of game time of a payment or a purchase: the balance dropped.
                for (var i = life.Frames.Count - 1; i > 0 && life.Frames[i].Time >= last - 1.5; i--)
                {
                    // Walks back from the newest frame and stops at the first drop, so a kill
                    // counts once however many payments preceded it.
                    if (life.Frames[i].Balance < life.Frames[i - 1].Balance)
                    {
                        nearPayment++;
                        break;
                    }
                }

                before = life;
            }

            var report = $"{kills} kills, {nearPayment} within 1.5 s of a payment or purchase, {landed} restarts on the last commit begun and "
                + $"{kills - landed} on the one before; {played:F0} s of game time played; wealth at the end {before?.Loaded}; "
                + $"{otherErrors} errors logged by the rest of the game.";
            _out.WriteLine(report);
            Console.WriteLine("Kill test: " + report);
            // Guards against an empty pass: too few kills, or none near a payment, would prove
            // little about the saves.
            Assert.True(kills >= 10, report);
            Assert.True(nearPayment > 0, report);
            Assert.True(otherErrors == 0, report);
        }
        finally
        {
            try
            {
                // A missing folder raises an IOException too, so neither that nor a file still in
                // use replaces the test's own result.
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // The invariant between a killed life and the next: answers whether the last commit begun had landed.
    private static bool Check(string folder, Life killed, Life next)
    {
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.bad-*"));

        // On disk is what memory held as one of the last two commits began: the last, or the one it did not finish.
        var states = new List<long> { killed.Loaded };
        states.AddRange(killed.Commits);
        // With 500 loaded and commits 520 and 560, the next life may load 560 or 520. After a
        // single commit the earlier state is the loaded one; with no commit both are, and the
        // method answers true.
        var lastCommit = states[^1];
        var before = states.Count > 1 ? states[^2] : killed.Loaded;
        Assert.True(next.Loaded == lastCommit || next.Loaded == before, $"restarted with {next.Loaded}, the last commits held {before} and {lastCommit}");

        // Never below what memory held a second before the kill (a frame of slack for the clock).
        var end = killed.Frames.Count > 0 ? killed.Frames[^1].Time : 0;
        var floor = killed.Loaded;
        foreach (var f in killed.Frames)
        {
            // For a last frame at 10.0 s the limit is about 8.97 s, and the latest frame up to it
            // sets the floor. A life shorter than that keeps the wealth it loaded.
            if (f.Time <= end - 1.0 - 2 * Frame)
                floor = f.Wealth;
        }

        Assert.True(next.Loaded >= floor, $"restarted with {next.Loaded}, below the {floor} held a second before the kill");
        var most = Math.Max(killed.Loaded, killed.Frames.Count > 0 ? killed.Frames.Max(f => f.Wealth) : 0);
        // Commits count towards the ceiling as well as frames, since one may have begun after the
        // last frame was reported. DefaultIfEmpty keeps Max from throwing when there were none.
        Assert.True(next.Loaded <= Math.Max(most, killed.Commits.DefaultIfEmpty(0).Max()), $"restarted with {next.Loaded}, above anything memory held");

        // Purchases, levels, steps, deposits and outfits never go back.
        foreach (var (key, value) in killed.Progress)
            Assert.True(next.Progress.GetValueOrDefault(key) >= value, $"{key} went back from {value} to {next.Progress.GetValueOrDefault(key)}");
        return next.Loaded == lastCommit;
    }
}
