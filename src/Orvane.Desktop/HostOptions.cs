namespace Orvane.Desktop;

/// <summary>The host's command line.</summary>
internal sealed class HostOptions
{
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

    public static HostOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"{args[i]} needs a value");
                return args[++i];
            }

            try
            {
                switch (args[i])
                {
                    case "--data-dir":
                        o.DataDir = Path.GetFullPath(Value());
                        break;
                    case "--frames":
                        o.Frames = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--screenshot":
                        o.ScreenshotPath = Path.GetFullPath(Value());
                        break;
                    case "--probe":
                        o.ProbePath = Path.GetFullPath(Value());
                        break;
                    case "--size":
                        var parts = Value().Split('x');
                        o.Width = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                        o.Height = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--no-audio":
                        o.Audio = false;
                        break;
                    default:
                        throw new FormatException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                error = e.Message;
                return o;
            }
        }

        return o;
    }
}
