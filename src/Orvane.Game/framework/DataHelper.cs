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
        if (!TryPathOf(world, key, out _, out var keyError))
        {
            world.Log.Error(LoadErrorPrefix + keyError);
            return default;
        }

        // A file that cannot be read is kept aside and its earlier generation tried.
        var read = world.Saves.Load(key + FileExtension, NrbfMapReader.MaxBytes, NrbfMapReader.Read, out var map);
        if (read is SavedFileRead.Previous or SavedFileRead.Damaged)
            FileOf(world, key).NeedsRewrite(map);
        if (map == null)
            return default;
        if (map is T data)
            return data;

        // A sound file asked for as something else stays where it is.
        world.Log.Error(LoadErrorPrefix + $"The stored object is a map from int to bool, not a {typeof(T).Name}.");
        return default;
    }

    /// <summary>Stores <paramref name="data"/> under the key; answers it when written, else the default value.</summary>
    public static T? SaveData<T>(T data, string key)
    {
        var world = RunningWorld();
        if (!TryPathOf(world, key, out _, out var keyError))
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

        // One commit with everything else unsaved: a purchase never lands without what paid for it. A failed
        // commit keeps the map pending, so the next commit of the folder writes it.
        FileOf(world, key).SetPending(NrbfMapWriter.Write(map));
        return world.Saves.Commit(wait: true) ? data : default;
    }

    /// <summary>The file that holds the key's object.</summary>
    public static string PathOf(string key)
    {
        var world = RunningWorld();
        return TryPathOf(world, key, out var path, out var error) ? path : throw new ArgumentException(error, nameof(key));
    }

    private static World RunningWorld() => World.Running;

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

    private static StoredObjectFile FileOf(World world, string key)
    {
        var files = world.Service(static _ => new Dictionary<string, StoredObjectFile>(StringComparer.Ordinal));
        if (!files.TryGetValue(key, out var file))
        {
            file = new StoredObjectFile(world.Saves, key + FileExtension);
            files[key] = file;
            world.Saves.Register(file);
        }

        return file;
    }

    /// <summary>
    /// The bytes the file holds after the new message is written over its start without truncating: a longer old
    /// message leaves its tail behind, which no reader reaches.
    /// </summary>
    internal static byte[] OverOldContent(string path, byte[] message)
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
