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

    private readonly List<ISavedFile> _files = new();

    // One snapshot buffer per registered file, reused by every commit; a commit that failed leaves its snapshots
    // in, so they ride the next commit unless the file has newer content by then.
    private readonly List<Snapshot> _snapshots = new();
    private readonly List<string> _writerErrors = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly SemaphoreSlim _work = new(0);
    private readonly Log _log;
    private Thread? _writer;
    private bool _lastWriteFailed;

    public SaveFolder(string folder, Log log, bool writeInBackground = false)
    {
        Folder = folder;
        _log = log;
        WritesInBackground = writeInBackground;
        Recover();
    }

    public string Folder { get; }

    public Log Log => _log;

    /// <summary>
    /// Whether commits are written by a writer thread: the caller only snapshots the files' bytes, and the next
    /// commit (or a waiting one) waits for the write before it. At most one commit is being written at a time.
    /// </summary>
    public bool WritesInBackground { get; }

    /// <summary>Test seam: runs at each stage of a commit, so a test can stop it there as a kill would.</summary>
    internal Action<CommitStage>? AtStage { get; set; }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>Makes <paramref name="file"/> part of every later commit.</summary>
    public void Register(ISavedFile file)
    {
        if (_files.Contains(file))
            return;
        _files.Add(file);
        _snapshots.Add(new Snapshot(file.FileName));
    }

    /// <summary>
    /// Writes every file with a pending write, all or none; answers false (logged) when it could not. Written in
    /// the background, it answers once the bytes are handed to the writer, unless <paramref name="wait"/>.
    /// </summary>
    public bool Commit(bool wait = false)
    {
        WaitForWrites();
        var any = false;
        for (var i = 0; i < _files.Count; i++)
        {
            var file = _files[i];
            var snapshot = _snapshots[i];
            if (file.HasPendingWrite)
            {
                snapshot.Bytes.ResetWrittenCount();
                file.Serialize(snapshot.Bytes);
                snapshot.Pending = true;
                file.Committed();
            }

            any |= snapshot.Pending;
        }

        if (!any)
            return true;
        AtStage?.Invoke(CommitStage.Begun);
        if (!WritesInBackground)
            return WriteSnapshots();

        _idle.Reset();
        if (_writer == null)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "save writer" };
            _writer.Start();
        }

        _work.Release();
        if (!wait)
            return true;
        WaitForWrites();
        return !_lastWriteFailed;
    }

    /// <summary>Waits until the commit being written (if any) is on disk, and logs what the writer could not do.</summary>
    public void WaitForWrites()
    {
        _idle.Wait();
        if (_writerErrors.Count == 0)
            return;
        foreach (var error in _writerErrors)
            _log.Error(error);
        _writerErrors.Clear();
    }

    private void WriterLoop()
    {
        while (true)
        {
            _work.Wait();
            try
            {
                _lastWriteFailed = !WriteSnapshots();
            }
            catch (Exception e)
            {
                // Nothing may end the writer: the commit stays pending and rides the next one.
                _writerErrors.Add(SaveErrorPrefix + e.Message);
                _lastWriteFailed = true;
            }
            finally
            {
                _idle.Set();
            }
        }
    }

    // Writes the pending snapshots as one commit: each new file beside its old one, the journal, then the renames.
    private bool WriteSnapshots()
    {
        try
        {
            // A commit of this run that failed half way is finished first, so its files are not lost.
            if (File.Exists(PathOf(JournalName)))
                Recover();
            Directory.CreateDirectory(Folder);
            var names = new StringBuilder();
            foreach (var snapshot in _snapshots)
            {
                if (!snapshot.Pending)
                    continue;
                WriteSynced(PathOf(snapshot.FileName) + NewSuffix, snapshot.Bytes.WrittenSpan);
                names.Append(snapshot.FileName).Append('\n');
            }

            Stage(CommitStage.NewFilesWritten);

            // The journal's rename is the commit: from here on a restart finishes the replacing.
            var journal = PathOf(JournalName);
            WriteSynced(journal + NewSuffix, Encoding.UTF8.GetBytes(names.ToString()));
            File.Move(journal + NewSuffix, journal, true);
            Stage(CommitStage.Journaled);
            foreach (var snapshot in _snapshots)
            {
                if (!snapshot.Pending)
                    continue;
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

        foreach (var snapshot in _snapshots)
            snapshot.Pending = false;
        return true;
    }

    private void Stage(CommitStage stage) => AtStage?.Invoke(stage);

    // The writer thread never touches the log: its errors are logged by the next caller that waits for it.
    private void Error(string message)
    {
        if (Thread.CurrentThread == _writer)
            _writerErrors.Add(message);
        else
            _log.Error(message);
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

    private sealed class Snapshot(string fileName)
    {
        public string FileName { get; } = fileName;

        public ArrayBufferWriter<byte> Bytes { get; } = new();

        public bool Pending { get; set; }
    }

    private static void WriteSynced(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(true);
    }
}
