/*
 * Runs the built game with options it must refuse and with --help, and checks the exit code and
 * both output streams. Each refusal row pairs a command line with the start of the expected
 * message; the test puts its own temporary folder in place of {dir} in both before comparing.
 */
namespace Orvane.Desktop.Tests;

/// <summary>The game started from a shell with options a person may get wrong.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// These texts are constants because attribute arguments must be compile-time values. Rows add
    /// the rejected text between the rule and the hint.
    /// </summary>
    private const string Size = "--size takes a window size WIDTHxHEIGHT in pixels, each side from 200 to 8192, such as 540x960";
    private const string Frames = "--frames takes a whole number of frames, 0 or more (0 runs until the window closes)";
    private const string Hint = " (--help lists the options).";
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-cli");

    /// <summary>
    /// xUnit creates a new instance for each row, so no row sees what another left behind. The file
    /// gives the rows a path that exists but is no folder, and a parent under which no folder can
    /// be made.
    /// </summary>
    public CommandLineTests() => File.WriteAllText(Path.Combine(_dir.FullName, "afile"), "x");

    public void Dispose() => _dir.Delete(true);

    // {dir} is a fresh folder holding the file "afile".
    [Theory]
    [InlineData("--data-dir {dir}/afile", "--data-dir takes a folder that exists or can be created, and \"{dir}/afile\" is a file.")]
    [InlineData("--data-dir {dir}/afile/saves", "--data-dir takes a folder that exists or can be created, and \"{dir}/afile/saves\" cannot be created (")]
    [InlineData("--data-dir /proc/orvane-park", "--data-dir takes a folder that exists or can be created, and \"/proc/orvane-park\" cannot be created (")]
    [InlineData("--data-dir", "--data-dir needs a value: a folder" + Hint)]
    [InlineData("--size -5x-5", Size + ", not \"-5x-5\"" + Hint)]
    [InlineData("--size 100000x100000", Size + ", not \"100000x100000\"" + Hint)]
    [InlineData("--size 5", Size + ", not \"5\"" + Hint)]
    [InlineData("--size 540x", Size + ", not \"540x\"" + Hint)]
    [InlineData("--size 199x960", Size + ", not \"199x960\"" + Hint)]
    [InlineData("--size 540x960x2", Size + ", not \"540x960x2\"" + Hint)]
    [InlineData("--no-audio --size", "--size needs a value: a window size WIDTHxHEIGHT in pixels, each side from 200 to 8192, such as 540x960" + Hint)]
    [InlineData("--frames -1", Frames + ", not \"-1\"" + Hint)]
    [InlineData("--frames 99999999999", Frames + ", not \"99999999999\"" + Hint)]
    [InlineData("--fullscreen", "unknown option \"--fullscreen\"" + Hint)]
    public void a_bad_option_is_refused_in_one_line_that_says_what_it_takes_with_exit_code_2(string args, string message)
    {
        var dir = _dir.FullName;
        var (code, stdout, stderr) = GameProcess.Run(args.Replace("{dir}", dir, StringComparison.Ordinal));

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, stdout);
        // Dropping empty entries ignores the final line break; Single then holds the message to
        // one line.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, because the rows ending in an open bracket are followed by a
        // reason that the test does not fix.
        Assert.StartsWith("Orvane Park: " + message.Replace("{dir}", dir, StringComparison.Ordinal), line, StringComparison.Ordinal);
        Assert.EndsWith(".", line, StringComparison.Ordinal);
        // Catches a doubled full stop, as when a reason that ends in its own stop is followed by
        // the message's.
        Assert.DoesNotContain("..", line, StringComparison.Ordinal);
    }

    [Fact]
    public void help_lists_every_option_and_starts_nothing()
    {
        // The folder is only named, not created, so its absence afterwards shows that --data-dir
        // was not acted on even though it comes before --help.
        var fresh = Path.Combine(_dir.FullName, "fresh");
        var (code, stdout, stderr) = GameProcess.Run($"--data-dir \"{fresh}\" --help");

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, stderr);
        // Options that take a value are matched together with their placeholder, so the help must
        // show both.
        foreach (var option in new[] { "--data-dir DIR", "--size WxH", "--frames N", "--screenshot PATH", "--probe PATH", "--no-audio", "--help" })
            Assert.Contains(option, stdout, StringComparison.Ordinal);
        Assert.False(Directory.Exists(fresh), "help made the data folder");
    }
}
