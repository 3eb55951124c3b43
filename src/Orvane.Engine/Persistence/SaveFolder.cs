using System.Buffers;
using System.Text;

namespace Orvane.Engine;

/// <summary>How a data file was read.</summary>
public enum SavedFileRead
{
    /// <summary>No file: a first run.</summary>
    Missing,

    /// <summary>The file itself.</summary>
    Read,

    /// <summary>The file could not be read; the generation before it was (both logged).</summary>
    Previous,

    /// <summary>Neither the file nor the generation before it could be read (logged): defaults.</summary>
    Damaged,
}

/// <summary>Points of a commit a test can stop it at.</summary>
internal enum CommitStage
{
    /// <summary>The files' bytes are taken for a commit (on the caller, as it asks for the commit).</summary>
    Snapshotted,

    /// <summary>The commit starts to be written (on the writer thread when written in the background).</summary>
    Begun,
    NewFilesWritten,
    Journaled,
    FileReplaced,
}

/// <summary>
/// The persistent data folder. Its files are written together in commits that reach the disk whole or not at all,
/// so files that depend on each other (a pad's deposit and the balance it was paid from) never disagree after a
/// kill; each commit keeps the generation it replaces beside the file, for when the file itself is damaged.
/// </summary>
public sealed class SaveFolder
{
    public const string JournalName = "commit.journal";
    public const string NewSuffix = ".tmp";
    public const string PreviousSuffix = ".prev";
    public const string LoadErrorPrefix = "Error loading data: ";
    public const string SaveErrorPrefix = "Error saving data: ";

    /// <summary>
    /// Game seconds a commit written in the background may take to land; past that the frames wait for it
    /// (<see cref="WaitForWritesAskedBy"/>), so a save asked for by then is on disk whatever the game's speed.
    /// </summary>
    public const double WriteAllowance = 0.5;

    private readonly List<ISavedFile> _files = new();

    // One snapshot per registered file. A commit asked for while another is written waits in the snapshots'
    // pending buffers, and a newer one replaces what it holds file by file: the writer takes the newest, in order.
    private readonly List<Snapshot> _snapshots = new();
    private readonly List<Snapshot> _writing = new();
    private readonly List<string> _writerErrors = new();
    private readonly object _gate = new();
    private readonly Func<double>? _clock;
    private readonly Log _log;
    private Thread? _writer;
    private bool _asked;
    private double _askedAt;
    private bool _inFlight;
    private double _inFlightAt;
    private bool _lastWriteFailed;

    /// <param name="clock">The game time a commit is asked for at, which <see cref="WaitForWritesAskedBy"/> compares.</param>
    public SaveFolder(string folder, Log log, bool writeInBackground = false, Func<double>? clock = null)
    {
        Folder = folder;
        _log = log;
        _clock = clock;
        WritesInBackground = writeInBackground;
        Recover();
    }

    public string Folder { get; }

    public Log Log => _log;

    /// <summary>
    /// Whether commits are written by a writer thread: the caller only snapshots the files' bytes and never waits
    /// for the disk, unless it asks to. At most one commit is being written at a time, and they land in order.
    /// </summary>
    public bool WritesInBackground { get; }

    /// <summary>Game seconds a commit may take to land once asked for: <see cref="WriteAllowance"/> in the background, none in place.</summary>
    public double LandsWithin => WritesInBackground ? WriteAllowance : 0;

    /// <summary>Test seam: runs at each stage of a commit, so a test can stop it there as a kill would.</summary>
    internal Action<CommitStage>? AtStage { get; set; }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>Makes <paramref name="file"/> part of every later commit.</summary>
    public void Register(ISavedFile file)
    {
        lock (_gate)
        {
            if (_files.Contains(file))
                return;
            _files.Add(file);
            _snapshots.Add(new Snapshot(file.FileName));
        }
    }

    /// <summary>
    /// Writes every file with a pending write, all or none; answers false (logged) when it could not. Written in
    /// the background, it answers once the bytes are snapshotted, unless <paramref name="wait"/>: then it answers
    /// once everything asked for so far is on disk.
    /// </summary>
    public bool Commit(bool wait = false)
    {
        bool any;
        lock (_gate)
        {
            any = TakeSnapshots();
            if (any)
            {
                AtStage?.Invoke(CommitStage.Snapshotted);
                if (!_asked)
                {
                    _asked = true;
                    _askedAt = _clock?.Invoke() ?? 0;
                }

                if (WritesInBackground)
                {
                    _writer ??= StartWriter();
                    Monitor.PulseAll(_gate);
                }
            }
        }

        if (!WritesInBackground)
            return !any || WriteAsked();
        if (!wait)
            return true;
        WaitForWrites();
        lock (_gate)
            return !_lastWriteFailed;
    }

    // The bytes of every file with unsaved content go into its pending buffer, over anything older there.
    private bool TakeSnapshots()
    {
        var any = false;
        for (var i = 0; i < _files.Count; i++)
        {
            var file = _files[i];
            var snapshot = _snapshots[i];
            if (file.HasPendingWrite)
            {
                snapshot.Pending.ResetWrittenCount();
                file.Serialize(snapshot.Pending);
                snapshot.HasPending = true;
                file.Committed();
            }

            any |= snapshot.HasPending;
        }

        return any;
    }

    /// <summary>Waits until everything asked for so far is on disk (or failed), and logs what the writer could not do.</summary>
    public void WaitForWrites()
    {
        lock (_gate)
        {
            while (_asked || _inFlight)
                Monitor.Wait(_gate);
        }

        LogWriterErrors();
    }

    /// <summary>
    /// Waits only for commits asked for at or before game time <paramref name="time"/> that are not on disk yet,
    /// and logs what the writer could not do. Newer ones go on being written.
    /// </summary>
    public void WaitForWritesAskedBy(double time)
    {
        lock (_gate)
        {
            while ((_inFlight && _inFlightAt <= time) || (_asked && _askedAt <= time))
                Monitor.Wait(_gate);
        }

        LogWriterErrors();
    }

    private void LogWriterErrors()
    {
        string[] errors;
        lock (_gate)
        {
            if (_writerErrors.Count == 0)
                return;
            errors = _writerErrors.ToArray();
            _writerErrors.Clear();
        }

        foreach (var error in errors)
            _log.Error(error);
    }

    private Thread StartWriter()
    {
        var writer = new Thread(WriterLoop) { IsBackground = true, Name = "save writer" };
        writer.Start();
        return writer;
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_asked)
                    Monitor.Wait(_gate);
            }

            WriteAsked();
        }
    }

    // Takes the commit asked for and writes it; a commit that fails keeps its bytes for the next one, unless the
    // file has newer content by then.
    private bool WriteAsked()
    {
        var landed = false;
        try
        {
            lock (_gate)
            {
                _writing.Clear();
                foreach (var snapshot in _snapshots)
                {
                    if (!snapshot.HasPending)
                        continue;
                    snapshot.Swap();
                    snapshot.HasPending = false;
                    _writing.Add(snapshot);
                }

                _asked = false;
                _inFlight = true;
                _inFlightAt = _askedAt;
                AtStage?.Invoke(CommitStage.Begun);
            }

            landed = WriteSnapshots(_writing);
        }
        catch (Exception e) when (Thread.CurrentThread == _writer)
        {
            // Nothing may end the writer.
            Error(SaveErrorPrefix + e.Message);
        }
        finally
        {
            lock (_gate)
            {
                if (!landed)
                {
                    foreach (var snapshot in _writing)
                    {
                        if (snapshot.HasPending)
                            continue;
                        snapshot.Swap();
                        snapshot.HasPending = true;
                    }
                }

                _writing.Clear();
                _inFlight = false;
                _lastWriteFailed = !landed;
                Monitor.PulseAll(_gate);
            }
        }

        return landed;
    }

    // Writes the snapshots as one commit: each new file beside its old one, the journal, then the renames.
    private bool WriteSnapshots(List<Snapshot> snapshots)
    {
        try
        {
            // A commit of this run that failed half way is finished first, so its files are not lost.
            if (File.Exists(PathOf(JournalName)))
                Recover();
            Directory.CreateDirectory(Folder);
            var names = new StringBuilder();
            foreach (var snapshot in snapshots)
            {
                WriteSynced(PathOf(snapshot.FileName) + NewSuffix, snapshot.Written.WrittenSpan);
                names.Append(snapshot.FileName).Append('\n');
            }

            Stage(CommitStage.NewFilesWritten);

            // The journal's rename is the commit: from here on a restart finishes the replacing.
            var journal = PathOf(JournalName);
            WriteSynced(journal + NewSuffix, Encoding.UTF8.GetBytes(names.ToString()));
            File.Move(journal + NewSuffix, journal, true);
            Stage(CommitStage.Journaled);
            foreach (var snapshot in snapshots)
            {
                Replace(snapshot.FileName);
                Stage(CommitStage.FileReplaced);
            }

            File.Delete(journal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error(SaveErrorPrefix + e.Message);
            return false;
        }

        return true;
    }

    private void Stage(CommitStage stage) => AtStage?.Invoke(stage);

    // The writer thread never touches the log: its errors are logged by the next caller that waits for it.
    private void Error(string message)
    {
        if (Thread.CurrentThread != _writer)
        {
            _log.Error(message);
            return;
        }

        lock (_gate)
            _writerErrors.Add(message);
    }

    /// <summary>
    /// Reads a data file with <paramref name="parse"/>, which throws <see cref="InvalidDataException"/> for content it
    /// cannot use. A file that cannot be read (damaged, too large, unopenable, a directory) is logged and kept aside,
    /// and the generation before it is tried.
    /// </summary>
    public SavedFileRead Load<T>(string fileName, long maxBytes, Func<byte[], T> parse, out T? value)
    {
        value = default;
        var path = PathOf(fileName);
        if (!File.Exists(path) && !Directory.Exists(path))
            return SavedFileRead.Missing;
        if (TryRead(path, maxBytes, parse, out value, out var why))
            return SavedFileRead.Read;

        var previous = path + PreviousSuffix;
        if (!File.Exists(previous) && !Directory.Exists(previous))
        {
            _log.Error(LoadErrorPrefix + why + KeptAside(path) + $" {fileName} starts from its defaults.");
            return SavedFileRead.Damaged;
        }

        _log.Error(LoadErrorPrefix + why + KeptAside(path));

        if (TryRead(previous, maxBytes, parse, out value, out why))
        {
            _log.Warning($"{fileName} was read from its earlier generation, {Path.GetFileName(previous)}.");
            return SavedFileRead.Previous;
        }

        _log.Error(LoadErrorPrefix + why + KeptAside(previous) + $" {fileName} starts from its defaults.");
        value = default;
        return SavedFileRead.Damaged;
    }

    private static bool TryRead<T>(string path, long maxBytes, Func<byte[], T> parse, out T? value, out string why)
    {
        value = default;
        why = string.Empty;
        try
        {
            if (Directory.Exists(path))
                throw new InvalidDataException($"{Path.GetFileName(path)} is a directory, not a file.");
            byte[] bytes;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (stream.Length > maxBytes)
                    throw new InvalidDataException($"{Path.GetFileName(path)} takes {stream.Length} bytes, more than the {maxBytes} allowed.");
                bytes = new byte[(int)stream.Length];
                stream.ReadExactly(bytes);
            }

            value = parse(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Renames a file (or a directory in a file's place) out of the way and returns where it went.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            var isDirectory = Directory.Exists(path);
            if (!isDirectory && !File.Exists(path))
                return null;
            var stamp = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            var target = stamp;
            for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
                target = $"{stamp}-{n}";
            if (isDirectory)
                Directory.Move(path, target);
            else
                File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string KeptAside(string path)
    {
        var aside = KeepAside(path);
        return aside == null ? " It could not be moved aside." : $" It was kept aside as {Path.GetFileName(aside)}.";
    }

    // The file becomes the earlier generation and the new bytes the file. Also finishes a commit a kill interrupted,
    // so it does nothing for a file already replaced.
    private void Replace(string fileName)
    {
        var path = PathOf(fileName);
        var fresh = path + NewSuffix;
        if (!File.Exists(fresh))
            return;
        if (Directory.Exists(path))
            Error(SaveErrorPrefix + $"a directory stood in place of {fileName}." + KeptAside(path));
        if (File.Exists(path))
            File.Move(path, path + PreviousSuffix, true);
        File.Move(fresh, path, true);
    }

    private void Recover()
    {
        var journal = PathOf(JournalName);
        if (!File.Exists(journal))
            return;
        try
        {
            var names = File.ReadAllText(journal, Encoding.UTF8).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var name in names)
            {
                // A name from the journal never leaves the folder.
                if (Path.GetFileName(name) != name || name is "." or "..")
                    throw new InvalidDataException($"The commit journal names \"{name}\", which is not a file of the data folder.");
            }

            foreach (var name in names)
                Replace(name);
            File.Delete(journal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Error(LoadErrorPrefix + "an interrupted save could not be finished: " + e.Message + KeptAside(journal));
        }
    }

    // Two buffers a file: the bytes of the commit being written, and the newest ones waiting to be.
    private sealed class Snapshot(string fileName)
    {
        public string FileName { get; } = fileName;

        public ArrayBufferWriter<byte> Pending { get; private set; } = new();

        public ArrayBufferWriter<byte> Written { get; private set; } = new();

        public bool HasPending { get; set; }

        public void Swap() => (Pending, Written) = (Written, Pending);
    }

    private static void WriteSynced(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(true);
    }
}
