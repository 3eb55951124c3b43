/// <summary>
/// Keeps one stored object per key in its own file, key + ".dat", in the persistent data folder. Failures never reach
/// the caller: they are logged and answered with the default value.
/// </summary>
public static class DataHelper
{
    public const string FileExtension = ".dat";
    public const string LoadErrorPrefix = "Error loading data: ";
    public const string SaveErrorPrefix = "Error saving data: ";

    /// <summary>Whether the key's file exists.</summary>
    public static bool DataExist(string key)
    {
        var world = RunningWorld();
        return TryPathOf(world, key, out var path, out _) && File.Exists(path);
    }

    /// <summary>The stored object, or the default value when nothing is stored or the file cannot be read as a <typeparamref name="T"/>.</summary>
    public static T? LoadData<T>(string key)
    {
        var world = RunningWorld();
        if (!TryPathOf(world, key, out var path, out var keyError))
        {
            world.Log.Error(LoadErrorPrefix + keyError);
            return default;
        }

        if (!File.Exists(path))
            return default;

        byte[] bytes;
        try
        {
            bytes = ReadCapped(path);
        }
        catch (InvalidDataException e)
        {
            return Unreadable<T>(world, path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only locked or forbidden now: leave it where it is.
            world.Log.Error(LoadErrorPrefix + e.Message);
            return default;
        }

        try
        {
            var map = NrbfMapReader.Read(bytes);
            if (map == null)
                return default;
            if (map is T data)
                return data;
            throw new InvalidDataException($"The stored object is a map from int to bool, not a {typeof(T).Name}.");
        }
        catch (InvalidDataException e)
        {
            return Unreadable<T>(world, path, e);
        }
    }

    /// <summary>Stores <paramref name="data"/> under the key; answers it when written, else the default value.</summary>
    public static T? SaveData<T>(T data, string key)
    {
        var world = RunningWorld();
        if (!TryPathOf(world, key, out var path, out var keyError))
        {
            world.Log.Error(SaveErrorPrefix + keyError);
            return default;
        }

        if (data is not Dictionary<int, bool> map)
        {
            world.Log.Error(SaveErrorPrefix + (data == null
                ? "There is no object to store."
                : $"A {data.GetType().Name} cannot be stored; only a map from int to bool can."));
            return default;
        }

        try
        {
            var message = NrbfMapWriter.Write(map);
            AtomicFile.WriteAllBytes(path, OverOldContent(path, message));
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error(SaveErrorPrefix + e.Message);
            return default;
        }
    }

    /// <summary>The file that holds the key's object.</summary>
    public static string PathOf(string key)
    {
        var world = RunningWorld();
        return TryPathOf(world, key, out var path, out var error) ? path : throw new ArgumentException(error, nameof(key));
    }

    private static World RunningWorld() => World.Current ?? throw new InvalidOperationException("No world is running.");

    // A key names a file in the data folder and nothing else: no separators, no climbing out.
    private static bool TryPathOf(World world, string key, out string path, out string error)
    {
        path = string.Empty;
        if (string.IsNullOrEmpty(key) || key is "." or ".." || key.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || key.Contains('/') || key.Contains('\\'))
        {
            error = $"The key \"{key}\" cannot name a file.";
            return false;
        }

        error = string.Empty;
        path = Path.Combine(world.PersistentDataPath, key + FileExtension);
        return true;
    }

    private static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > NrbfMapReader.MaxBytes)
            throw new InvalidDataException($"The file takes {stream.Length} bytes, more than the {NrbfMapReader.MaxBytes} allowed.");
        var bytes = new byte[(int)stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static T? Unreadable<T>(World world, string path, InvalidDataException e)
    {
        // Kept aside, the bad bytes stay for a look later and the next save starts a clean file.
        var aside = AtomicFile.KeepAside(path);
        world.Log.Error(LoadErrorPrefix + e.Message + (aside == null ? string.Empty : $" The file was kept aside as {Path.GetFileName(aside)}."));
        return default;
    }

    /// <summary>
    /// The bytes the file holds after the new message is written over its start without truncating: a longer old
    /// message leaves its tail behind, which no reader reaches.
    /// </summary>
    private static byte[] OverOldContent(string path, byte[] message)
    {
        try
        {
            var old = new FileInfo(path);
            if (!old.Exists || old.Length <= message.Length || old.Length > NrbfMapReader.MaxBytes)
                return message;
            var content = File.ReadAllBytes(path);
            message.CopyTo(content, 0);
            return content;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return message;
        }
    }
}
