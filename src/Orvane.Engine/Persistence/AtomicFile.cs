namespace Orvane.Engine;

/// <summary>Whole-file writes that a crash cannot half-finish, and keeping bad files aside.</summary>
public static class AtomicFile
{
    /// <summary>Writes a new file beside the old one and renames it over, so readers see the old or the new bytes, never a mix.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, null);

    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action? beforeReplace)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }

        beforeReplace?.Invoke();
        File.Move(tmp, path, true);
    }

    /// <summary>Renames an unreadable file out of the way and returns where it went.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            var target = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            var n = 1;
            while (File.Exists(target))
                target = $"{path}.bad-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n++}";
            File.Move(path, target);
            return target;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
