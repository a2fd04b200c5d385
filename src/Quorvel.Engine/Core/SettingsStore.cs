using System.Text.Json;

namespace Quorvel.Engine.Core;

/// <summary>The persistent key/value store: 32-bit integers and strings, kept in one file.</summary>
/// <remarks>Writes stay in memory until <see cref="Save"/>, which replaces the file atomically.
/// A file that cannot be read is moved aside and the store starts empty.</remarks>
public sealed class SettingsStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;

    public SettingsStore(string path, GameLog log)
    {
        Path = path;
        _log = log;
        Load();
    }

    public string Path { get; }

    /// <summary>Number of completed saves, for tests and diagnostics.</summary>
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.IsInt ? v.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && !v.IsInt ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => _values[key] = StoredValue.Of(value);

    public void SetString(string key, string value) => _values[key] = StoredValue.Of(value ?? "");

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Writes every value to disk: temporary file, flush, rename over the old file.</summary>
    public void Save()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path)!;
            Directory.CreateDirectory(dir);
            var tmp = Path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _values)
                    {
                        w.WritePropertyName(k);
                        w.WriteStartObject();
                        if (v.IsInt) w.WriteNumber("i", v.Int);
                        else w.WriteString("s", v.Text);
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Couldn't save the stored settings: " + e.Message);
        }
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var bytes = File.ReadAllBytes(Path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new JsonException("bad entry " + p.Name);
                if (p.Value.TryGetProperty("i", out var i) && i.TryGetInt32(out int iv)) _values[p.Name] = StoredValue.Of(iv);
                else if (p.Value.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String) _values[p.Name] = StoredValue.Of(s.GetString()!);
                else throw new JsonException("bad entry " + p.Name);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            var aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(Path, aside, overwrite: true); } catch (IOException) { }
            _log.Error($"The stored settings file could not be read ({e.Message}); it was moved to {aside} and the app starts from defaults.");
        }
    }

    private readonly record struct StoredValue(bool IsInt, int Int, string? Text)
    {
        public static StoredValue Of(int v) => new(true, v, null);
        public static StoredValue Of(string s) => new(false, 0, s);
    }
}
