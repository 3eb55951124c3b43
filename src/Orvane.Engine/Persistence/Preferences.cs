using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Orvane.Engine;

/// <summary>
/// Saved preferences: int, float and string values by key, held in memory and written as one file on
/// <see cref="Flush"/>. Keys are data inside the file and never become paths.
/// </summary>
public sealed class Preferences : ISavedFile
{
    public const string FileName = "preferences.json";
    private const long MaxBytes = 8 << 20;
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly SaveFolder _saves;
    private readonly List<string> _sortedKeys = new();
    private Utf8JsonWriter? _writer;
    private bool _keysChanged = true;
    private bool _dirty;

    public Preferences(string folder, Log log)
        : this(new SaveFolder(folder, log))
    {
    }

    /// <summary>Preferences whose flushes are commits of <paramref name="saves"/>, with every other file pending there.</summary>
    public Preferences(SaveFolder saves)
    {
        _saves = saves;
        FilePath = saves.PathOf(FileName);
        Load();
        saves.Register(this);
    }

    public string FilePath { get; }

    public SaveFolder Saves => _saves;

    string ISavedFile.FileName => FileName;

    bool ISavedFile.HasPendingWrite => _dirty;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    /// <summary>The saved int brought into [<paramref name="min"/>, <paramref name="max"/>]; a value outside is logged as a warning.</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        var value = GetInt(key, defaultValue);
        if (value >= min && value <= max)
            return value;
        var clamped = Math.Clamp(value, min, Math.Max(min, max));
        _saves.Log.Warning($"The saved \"{key}\" is {value}, outside {min} to {max}; {clamped} is used.");
        return clamped;
    }

    /// <summary>The saved float brought into [<paramref name="min"/>, <paramref name="max"/>]; a value outside (or not a number) is logged as a warning.</summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        var value = GetFloat(key, defaultValue);
        if (value >= min && value <= max)
            return value;
        var clamped = float.IsNaN(value) ? defaultValue : Math.Clamp(value, min, max);
        _saves.Log.Warning($"The saved \"{key}\" is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}; {clamped.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used.");
        return clamped;
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
            _keysChanged = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _dirty = true;
        _keysChanged = true;
    }

    /// <summary>
    /// Writes every value to disk if anything changed since the last flush, together with whatever else the data
    /// folder holds unsaved, so no value reaches the disk ahead of what it was paid with.
    /// </summary>
    public void Flush() => _saves.Commit();

    void ISavedFile.Serialize(IBufferWriter<byte> into) => Serialize(into);

    void ISavedFile.Committed() => _dirty = false;

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old.Equals(value))
                return;
        }
        else
        {
            _keysChanged = true;
        }

        _values[key] = value;
        _dirty = true;
    }

    // Reused by every commit, so a flush allocates nothing; the keys are written in ordinal order.
    private void Serialize(IBufferWriter<byte> into)
    {
        if (_keysChanged)
        {
            _sortedKeys.Clear();
            _sortedKeys.AddRange(_values.Keys);
            _sortedKeys.Sort(StringComparer.Ordinal);
            _keysChanged = false;
        }

        var w = _writer ??= new Utf8JsonWriter(into, new JsonWriterOptions { Indented = true });
        w.Reset(into);
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartArray("values");
        Span<char> number = stackalloc char[32];
        foreach (var key in _sortedKeys)
        {
            var v = _values[key];
            w.WriteStartObject();
            w.WriteString("key", key);
            switch (v.Kind)
            {
                case Kind.Int:
                    w.WriteNumber("int", v.Int);
                    break;
                case Kind.Float:
                    // Round-trip form, so a float reads back bit for bit.
                    v.Float.TryFormat(number, out var length, "R", System.Globalization.CultureInfo.InvariantCulture);
                    w.WriteString("float", number[..length]);
                    break;
                default:
                    w.WriteString("string", v.Text);
                    break;
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    private void Load()
    {
        var read = _saves.Load(FileName, MaxBytes, Parse, out var values);
        if (values != null)
        {
            foreach (var (key, value) in values)
                _values[key] = value;
        }

        // What was read instead of the damaged file is written back at the next flush.
        _dirty = read is SavedFileRead.Previous or SavedFileRead.Damaged;
    }

    private static Dictionary<string, Value> Parse(byte[] bytes)
    {
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var item in doc.RootElement.GetProperty("values").EnumerateArray())
            {
                var key = item.GetProperty("key").GetString() ?? throw new FormatException("A key is missing.");
                if (item.TryGetProperty("int", out var i))
                    values[key] = new Value(Kind.Int, i.GetInt32(), 0f, null);
                else if (item.TryGetProperty("float", out var f))
                    values[key] = new Value(Kind.Float, 0, float.Parse(f.GetString() ?? "0", System.Globalization.CultureInfo.InvariantCulture), null);
                else if (item.TryGetProperty("string", out var s))
                    values[key] = new Value(Kind.String, 0, 0f, s.GetString() ?? string.Empty);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or DecoderFallbackException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException($"{FileName} cannot be read: {e.Message}", e);
        }

        return values;
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text);
}
