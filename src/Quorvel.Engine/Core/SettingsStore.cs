using System.Text.Json;
using Quorvel.Engine.IO;

namespace Quorvel.Engine.Core;

/// <summary>The persistent key/value store: 32-bit integers and strings, kept in one file.</summary>
/// <remarks>Writes stay in memory until <see cref="Save"/>, which replaces the file atomically.
/// A file that cannot be read (not a regular file, too large, not JSON) is moved aside and the store starts empty;
/// an entry of the wrong type is dropped alone.</remarks>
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

    /// <summary>Largest settings file read or written: the app's own keys take a few kilobytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Writes every value to disk: temporary file, flush, rename over the old file.</summary>
    /// <remarks>Never throws: a save that fails (disk, rights, a value too large) is logged and the last good file stays.</remarks>
    public void Save()
    {
        var tmp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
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
                // A file the next launch would refuse is not written.
                if (fs.Length > MaxFileBytes) throw new IOException($"the settings would take {fs.Length} bytes, more than the {MaxFileBytes} allowed");
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            SaveCount++;
        }
        catch (Exception e)
        {
            _log.Error("Couldn't save the stored settings: " + e.Message);
            try { File.Delete(tmp); } catch (Exception) { /* the next save overwrites it */ }
        }
    }

    private void Load()
    {
        if (!File.Exists(Path) && !Directory.Exists(Path)) return;
        JsonDocument doc;
        try
        {
            var bytes = RegularFile.ReadAllBytes(Path, MaxFileBytes);
            doc = JsonDocument.Parse(WithoutBom(bytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new JsonException("not an object");
            }
        }
        catch (Exception e)
        {
            MoveAside(e.Message);
            return;
        }
        using (doc)
        {
            var dropped = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (Entry(p.Value) is { } value) _values[p.Name] = value;
                else dropped.Add(p.Name);
            }
            // One bad entry costs that entry only.
            if (dropped.Count > 0) _log.Error("Stored settings: ignored entries that are neither a 32-bit integer nor a string: " + string.Join(", ", dropped));
        }
    }

    private static StoredValue? Entry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (e.TryGetProperty("i", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv)) return StoredValue.Of(iv);
        if (e.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String) return StoredValue.Of(s.GetString()!);
        return null;
    }

    private static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    private void MoveAside(string why)
    {
        var aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else File.Move(Path, aside, overwrite: true);
            _log.Error($"The stored settings file could not be read ({why}); it was moved to {aside} and the app starts from defaults.");
        }
        catch (Exception e)
        {
            _log.Error($"The stored settings file could not be read ({why}) nor moved aside ({e.Message}); the app starts from defaults.");
        }
    }

    private readonly record struct StoredValue(bool IsInt, int Int, string? Text)
    {
        public static StoredValue Of(int v) => new(true, v, null);
        public static StoredValue Of(string s) => new(false, 0, s);
    }
}
