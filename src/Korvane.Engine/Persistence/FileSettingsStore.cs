using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// The settings store of an installation: one JSON file in the data directory, each value kept
/// with its type so an int stays an int.
///
///   { "version": 1, "values": { "total_coins": { "int": 10 }, "sen_value": { "float": 0.5 },
///                               "which_country": { "string": "" } } }
///
/// Every set rewrites the whole file atomically (temporary file in the same directory, flushed
/// to disk, renamed over the old one), so a crash at any moment leaves the last good state and
/// a set is durable when it returns. An unreadable file is moved aside, named in one error line,
/// and the store starts empty, as on a first launch.
///
/// Types: a key read with a type other than the one it holds reads as the given default, the
/// way a missing key does; a set with another type replaces the value and its type.
/// Floats are written in their shortest round-trip form (non-finite ones as the strings "NaN",
/// "Infinity", "-Infinity"), so they read back bit for bit.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.json";
    const int FormatVersion = 1;

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    readonly Logger? log;
    readonly ArrayBufferWriter<byte> buffer = new(4096);

    /// <summary>The settings file.</summary>
    public string FilePath { get; }
    string TempPath => FilePath + ".tmp";

    /// <summary>Open (or start) the store in <paramref name="directory"/>, which is created if missing.</summary>
    public FileSettingsStore(string directory, Logger? log = null, string fileName = DefaultFileName)
    {
        this.log = log;
        Directory.CreateDirectory(directory);
        FilePath = Path.GetFullPath(Path.Combine(directory, fileName));
        // A temporary file left by a crash mid-write is never the good state: the rename did not happen.
        TryDelete(TempPath);
        Load();
    }

    public int Count { get { lock (gate) return values.Count; } }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>A copy of every key and its typed value.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() { lock (gate) return new Dictionary<string, object>(values, StringComparer.Ordinal); }

    /// <summary>Nothing is pending: every set was written when it returned.</summary>
    public void Dispose() { }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            bool had = values.TryGetValue(key, out var old);
            if (had && Same(old!, value)) return; // already on disk
            values[key] = value;
            try { Save(); }
            catch (Exception e)
            {
                // The store refused the set: memory keeps matching the file, and the caller hears of it.
                if (had) values[key] = old!; else values.Remove(key);
                TryDelete(TempPath);
                throw new IOException($"could not save settings to '{FilePath}': {e.Message}", e);
            }
        }
    }

    static bool Same(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => x == y,
        _ => false,
    };

    // ---- the file ----

    void Save()
    {
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            // Readable names and countries in any script; the file never goes into a web page.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i: w.WriteNumber("int", i); break;
                    case float f:
                        w.WritePropertyName("float");
                        if (float.IsFinite(f)) w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                        break;
                    case string s: w.WriteString("string", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }

        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
        {
            fs.Write(buffer.WrittenSpan);
            fs.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return;

        values.Clear();
        string aside = AsideName();
        try
        {
            File.Move(FilePath, aside);
            log?.Error($"settings file '{FilePath}' is unreadable ({problem}); moved it to '{aside}' and started from first-launch values");
        }
        catch (Exception e)
        {
            log?.Error($"settings file '{FilePath}' is unreadable ({problem}) and could not be moved aside ({e.Message}); started from first-launch values");
        }
    }

    string AsideName()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(name); n++) name = $"{FilePath}.corrupt-{stamp}-{n}";
        return name;
    }

    /// <summary>Fill <paramref name="into"/> from the file's bytes; returns what is wrong, or null.</summary>
    static string? Parse(byte[] bytes, Dictionary<string, object> into)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
                return "no \"values\" object";
            foreach (var p in vals.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object) return $"\"{p.Name}\" is not a typed value";
                using var e = v.EnumerateObject();
                if (!e.MoveNext()) return $"\"{p.Name}\" has no value";
                var typed = e.Current;
                if (e.MoveNext()) return $"\"{p.Name}\" has more than one value";
                object? value = typed.Name switch
                {
                    "int" => typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out int i) ? i : null,
                    "float" => ReadFloat(typed.Value),
                    "string" => typed.Value.ValueKind == JsonValueKind.String ? typed.Value.GetString() : null,
                    _ => null,
                };
                if (value == null) return $"\"{p.Name}\" holds no valid {typed.Name}";
                into[p.Name] = value;
            }
        }
        return null;
    }

    static object? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : null;
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        return null;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
