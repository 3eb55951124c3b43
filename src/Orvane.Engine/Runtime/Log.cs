/*
 * Passes each log line to a list of sinks, synchronously and in the order they were added. Log's
 * public methods only choose the level and shape the text before the private Write hands it on;
 * the sinks decide whether it is printed, kept or dropped.
 */
namespace Orvane.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The world's log; every line goes to the sinks in order.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    public Log(ILogSink sink) => _sinks.Add(sink);

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string? context) =>
        Write(LogLevel.Error, context == null ? e.ToString() : $"{context}: {e}");

    private void Write(LogLevel level, string message)
    {
        // A sink must not add or remove sinks from inside its Write, since changing the list ends
        // this enumeration with an exception.
        foreach (var s in _sinks)
            s.Write(level, message);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        // Warnings and errors go to the error stream with their level in front, as in "[Warning]
        // text".
        if (level == LogLevel.Info)
            Console.Out.WriteLine(message);
        else
            Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Keeps every line, for tests and for a host that shows them.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    /// <summary>
    /// Evaluated anew at each enumeration, so it reflects lines added or cleared since.
    /// </summary>
    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Write(LogLevel level, string message) => _entries.Add((level, message));

    public void Clear() => _entries.Clear();
}

/// <summary>Drops everything.</summary>
public sealed class NullLogSink : ILogSink
{
    public void Write(LogLevel level, string message) { }
}
