using System.Text;
using System.Text.Json;

namespace Orvane.Engine;

/// <summary>
/// Saved preferences: int, float and string values by key, held in memory and written as one file on
/// <see cref="Flush"/>. Keys are data inside the file and never become paths.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    public Preferences(string folder, Log log)
    {
        _log = log;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Test seam: runs after the new file is written and before it replaces the old one.</summary>
    internal Action? BeforeReplace { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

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
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes every value to disk if anything changed since the last flush.</summary>
    public void Flush()
    {
        if (!_dirty)
            return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize(), BeforeReplace);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Error saving data: " + e.Message);
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        _dirty = true;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartArray("values");
            foreach (var key in _values.Keys.OrderBy(k => k, StringComparer.Ordinal))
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
                        w.WriteString("float", v.Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.Text);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return ms.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            foreach (var item in doc.RootElement.GetProperty("values").EnumerateArray())
            {
                var key = item.GetProperty("key").GetString() ?? throw new FormatException("A key is missing.");
                if (item.TryGetProperty("int", out var i))
                    _values[key] = new Value(Kind.Int, i.GetInt32(), 0f, null);
                else if (item.TryGetProperty("float", out var f))
                    _values[key] = new Value(Kind.Float, 0, float.Parse(f.GetString() ?? "0", System.Globalization.CultureInfo.InvariantCulture), null);
                else if (item.TryGetProperty("string", out var s))
                    _values[key] = new Value(Kind.String, 0, 0f, s.GetString() ?? string.Empty);
            }
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException or DecoderFallbackException or OverflowException)
        {
            _values.Clear();
            var aside = AtomicFile.KeepAside(FilePath);
            _log.Error("Error loading data: " + e.Message + (aside != null ? $" (kept aside as {Path.GetFileName(aside)})" : string.Empty));
        }
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text);
}
