using System.Globalization;

namespace Orvane.Desktop;

/// <summary>The host's command line.</summary>
internal sealed class HostOptions
{
    /// <summary>The smallest window side the interface still fits in, in pixels.</summary>
    public const int MinSide = 200;

    /// <summary>The largest window side: an 8K screen, well inside what X and GL accept.</summary>
    public const int MaxSide = 8192;

    public const string Usage = """
        Usage: Orvane.Desktop [options]
          --data-dir DIR     folder for saved progress (default: $XDG_DATA_HOME/orvane-park,
                             else ~/.local/share/orvane-park)
          --size WxH         window size in pixels, each side from 200 to 8192 (default: 540x960)
          --frames N         stop after N frames, 0 or more (default: 0, run until the window closes)
          --screenshot PATH  save the last frame as a PNG when --frames ends the run, and on F12
          --probe PATH       append the pointer and touch events the game sees to PATH (for tests)
          --no-audio         play no sound
          --help             show these options
        """;

    public string? DataDir { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int Frames { get; set; }

    /// <summary>Where to write a screenshot of the last frame (with <see cref="Frames"/>) or on F12.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>A file the host appends touch and click events to, for tests driving it from outside.</summary>
    public string? ProbePath { get; set; }

    public bool Audio { get; set; } = true;

    /// <summary>--help was given: print <see cref="Usage"/> and start nothing.</summary>
    public bool Help { get; set; }

    /// <summary>Reads the arguments; on a bad one, <paramref name="error"/> says in one line what the option takes.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Count && error == null; i++)
        {
            var name = args[i];
            string? value = null;
            if (name is "--data-dir" or "--size" or "--frames" or "--screenshot" or "--probe")
            {
                if (i + 1 >= args.Count)
                {
                    error = $"{name} needs a value: {Takes(name)}";
                    break;
                }

                value = args[++i];
            }

            switch (name)
            {
                case "--data-dir":
                    error = ParsePath(name, value!, p => o.DataDir = p);
                    break;
                case "--screenshot":
                    error = ParsePath(name, value!, p => o.ScreenshotPath = p);
                    break;
                case "--probe":
                    error = ParsePath(name, value!, p => o.ProbePath = p);
                    break;
                case "--frames":
                    if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                        o.Frames = frames;
                    else
                        error = Bad(name, value!);
                    break;
                case "--size":
                    if (TryParseSize(value!, out var w, out var h))
                        (o.Width, o.Height) = (w, h);
                    else
                        error = Bad(name, value!);
                    break;
                case "--no-audio":
                    o.Audio = false;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                default:
                    error = $"unknown option \"{name}\"";
                    break;
            }
        }

        return o;
    }

    /// <summary>Makes sure the data folder exists; null when it does, else why it cannot be used.</summary>
    public static string? PrepareDataDir(string path, bool fromOption)
    {
        var what = fromOption ? $"--data-dir takes a folder that exists or can be created, and \"{path}\"" : $"the data folder \"{path}\"";
        if (File.Exists(path))
            return $"{what} is a file";
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{what} cannot be created ({e.Message.TrimEnd('.')})";
        }
    }

    private static string Takes(string name) => name switch
    {
        "--size" => $"a window size WIDTHxHEIGHT in pixels, each side from {MinSide} to {MaxSide}, such as 540x960",
        "--frames" => "a whole number of frames, 0 or more (0 runs until the window closes)",
        "--data-dir" => "a folder",
        _ => "a file path",
    };

    private static string Bad(string name, string value) => $"{name} takes {Takes(name)}, not \"{value}\"";

    private static string? ParsePath(string name, string value, Action<string> set)
    {
        if (value.Length == 0 || value.Contains('\0', StringComparison.Ordinal))
            return Bad(name, value);
        set(Path.GetFullPath(value));
        return null;
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOf('x', StringComparison.Ordinal);
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide
            && height is >= MinSide and <= MaxSide;
    }
}
