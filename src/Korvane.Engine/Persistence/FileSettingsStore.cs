using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// The settings store of an installation: one JSON file in the data directory, each value kept
/// with its type so an int stays an int.
///
///   { "version": 1, "values": { "total_coins": { "int": 10 }, "sen_value": { "float": 0.5 },
///                               "which_country": { "string": "" } } }
///
/// Every set rewrites the whole file atomically (this writer's own temporary file in the same
/// directory, flushed to disk, renamed over the old one), so a crash at any moment leaves the
/// last good state and a set is durable when it returns; sets inside a <see cref="Batch"/> land
/// in one replacement when it ends.
///
/// Reading keeps what can be read: a byte-order mark, comments and trailing commas are accepted,
/// and an entry that cannot be read is dropped alone and named in one log line. Only a file that
/// cannot be parsed at all is moved aside (and the player told once). Only a regular file of at
/// most <see cref="MaxFileBytes"/> is read: one that cannot be opened, a link, a pipe, a device or
/// an oversized file is left as it is, and the store runs in memory without saving.
///
/// A write that fails never throws: the value stays in memory, one line is logged, the player is
/// told once, and every later set tries again.
///
/// Types: a key read with a type other than the one it holds reads as the given default, the
/// way a missing key does; a set with another type replaces the value and its type.
/// Floats are written in their shortest round-trip form (non-finite ones as the strings "NaN",
/// "Infinity", "-Infinity"), so they read back bit for bit.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.json";
    /// <summary>Far above any real store (about forty short keys take 2 KB).</summary>
    public const int MaxFileBytes = 1 << 20;
    const int FormatVersion = 1;

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    readonly Logger? log;
    readonly ArrayBufferWriter<byte> buffer = new(4096);
    bool saving = true, dirty, failing, toldFailure;
    int batchDepth;
    string? notice;

    /// <summary>The settings file.</summary>
    public string FilePath { get; }
    /// <summary>The folder the file lives in.</summary>
    public string DirectoryPath { get; }
    /// <summary>This writer's temporary file: unique, so writers never trip over each other's.</summary>
    public string TempPath { get; }

    /// <summary>False when the file could not be read: it is left alone and nothing is written this run.</summary>
    public bool CanSave { get { lock (gate) return saving; } }
    /// <summary>Memory holds values the file lacks (the last write failed, or saving is off).</summary>
    public bool HasUnsavedChanges { get { lock (gate) return dirty; } }

    /// <summary>Open (or start) the store in <paramref name="directory"/>, which is created if missing.</summary>
    public FileSettingsStore(string directory, Logger? log = null, string fileName = DefaultFileName)
    {
        this.log = log;
        FilePath = Path.GetFullPath(Path.Combine(directory, fileName));
        DirectoryPath = Path.GetDirectoryName(FilePath)!;
        TempPath = $"{FilePath}.tmp-{Environment.ProcessId}-{Random.Shared.Next():x8}";
        // A folder that cannot be made shows up as a failed write at the first set.
        try { Directory.CreateDirectory(DirectoryPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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

    public IDisposable Batch()
    {
        lock (gate) batchDepth++;
        return new SettingsBatch(EndBatch);
    }

    public string? TakeNotice()
    {
        lock (gate)
        {
            var n = notice;
            notice = null;
            return n;
        }
    }

    /// <summary>A copy of every key and its typed value.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() { lock (gate) return new Dictionary<string, object>(values, StringComparer.Ordinal); }

    /// <summary>Writes what a batch left open or a failed write kept in memory.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            batchDepth = 0;
            Flush();
        }
    }

    /// <summary>
    /// Remove the temporary files that writers which died mid-write left beside the file. Only
    /// for the owner of the data directory (<see cref="DataDirectoryLock"/>): a live writer's
    /// file would go with them.
    /// </summary>
    public void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(DirectoryPath, Path.GetFileName(FilePath) + ".tmp*"))
                if (f != TempPath && new FileInfo(f).LinkTarget == null) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && Same(old, value)) return;
            values[key] = value;
            dirty = true;
            if (batchDepth == 0) Flush();
        }
    }

    void EndBatch()
    {
        lock (gate)
        {
            if (batchDepth > 0 && --batchDepth == 0) Flush();
        }
    }

    void Flush()
    {
        if (!dirty || !saving) return;
        try
        {
            Save();
            dirty = false;
            if (failing) log?.Info($"settings saved to '{FilePath}' again");
            failing = false;
        }
        catch (Exception e)
        {
            TryDelete(TempPath);
            if (failing) return;
            failing = true;
            log?.Error($"could not save settings to '{FilePath}' ({e.Message}); changes are kept in memory and saved at the first write that succeeds");
            if (toldFailure) return;
            toldFailure = true;
            notice = $"Progress cannot be saved: {DirectoryPath} cannot be written. Play goes on; what is earned now is lost when the game closes.";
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
        string? refused;
        byte[]? bytes = null;
        try { refused = Read(out bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused = e is UnauthorizedAccessException ? "permission denied" : e.Message;
        }
        if (refused != null)
        {
            RunWithoutSaving(refused);
            return;
        }
        if (bytes == null) return; // no file yet: a first launch

        var dropped = new List<string>();
        string? problem = Parse(bytes, values, dropped);
        if (problem != null)
        {
            MoveAside(problem);
            return;
        }
        if (dropped.Count > 0)
            log?.Error($"settings file '{FilePath}': dropped {dropped.Count} {(dropped.Count == 1 ? "entry" : "entries")} that could not be read, kept the other {values.Count}: {string.Join("; ", dropped)}");
    }

    /// <summary>The file's bytes (null when there is none), or why it is not read.</summary>
    string? Read(out byte[]? bytes)
    {
        bytes = null;
        var info = new FileInfo(FilePath);
        // Looked at before opening: opening a pipe waits for a writer, and a device never ends.
        if (info.LinkTarget is { } target) return $"{info.Name} is a link to '{target}', not a regular file";
        if (Directory.Exists(FilePath)) return $"{info.Name} is a directory";
        if (!info.Exists) return null;
        if (info.Length > MaxFileBytes) return $"{info.Name} is {info.Length} bytes, more than a settings file can be";

        // Pipes and devices report no length; opening for writing too never waits on a pipe.
        bool maybeSpecial = info.Length == 0;
        using var fs = new FileStream(FilePath, FileMode.Open, maybeSpecial ? FileAccess.ReadWrite : FileAccess.Read, FileShare.ReadWrite, 1);
        if (!fs.CanSeek) return $"{info.Name} is a pipe or a device, not a regular file";
        var ms = new MemoryStream((int)Math.Min(info.Length + 1, MaxFileBytes + 1));
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (ms.Length + n > MaxFileBytes) return $"{info.Name} is more than {MaxFileBytes} bytes, more than a settings file can be";
            ms.Write(chunk, 0, n);
        }
        bytes = ms.ToArray();
        return null;
    }

    void RunWithoutSaving(string why)
    {
        saving = false;
        values.Clear();
        log?.Error($"settings file '{FilePath}' cannot be read ({why}); it is left as it is, and nothing is saved this run");
        notice = $"Saved progress in {DirectoryPath} cannot be read ({why}). Playing without saving.";
    }

    void MoveAside(string problem)
    {
        values.Clear();
        string aside = AsideName();
        try
        {
            File.Move(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing a fresh file over it would lose it: leave it for whoever wants to look.
            saving = false;
            log?.Error($"settings file '{FilePath}' is unreadable ({problem}) and could not be moved aside ({e.Message}); it is left as it is, and nothing is saved this run");
            notice = $"Saved progress in {DirectoryPath} is damaged and cannot be read. Playing without saving.";
            return;
        }
        log?.Error($"settings file '{FilePath}' is unreadable ({problem}); moved it to '{aside}' and started from first-launch values");
        notice = $"Saved progress in {DirectoryPath} was damaged: it was moved to {Path.GetFileName(aside)}, and the game starts afresh.";
    }

    string AsideName()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(name); n++) name = $"{FilePath}.corrupt-{stamp}-{n}";
        return name;
    }

    static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Fill <paramref name="into"/> from the file's bytes, naming each entry that cannot be read in
    /// <paramref name="dropped"/>; returns what is wrong when nothing can be read at all, or null.
    /// </summary>
    static string? Parse(byte[] bytes, Dictionary<string, object> into, List<string> dropped)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ReadOptions); }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
                return "no \"values\" object";
            foreach (var p in vals.EnumerateObject())
            {
                var (value, why) = ReadEntry(p.Value);
                if (value != null) into[p.Name] = value;
                else dropped.Add($"\"{p.Name}\" = {Clip(p.Value.GetRawText())} ({why})");
            }
        }
        return null;
    }

    static (object? value, string? why) ReadEntry(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return (null, "not a typed value");
        using var e = v.EnumerateObject();
        if (!e.MoveNext()) return (null, "no value");
        var typed = e.Current;
        if (e.MoveNext()) return (null, "more than one value");
        return typed.Name switch
        {
            "int" => typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out int i) ? (i, null) : (null, "not a 32-bit integer"),
            "float" => ReadFloat(typed.Value) is { } f ? (f, null) : (null, "not a float"),
            "string" => typed.Value.ValueKind == JsonValueKind.String ? (typed.Value.GetString(), null) : (null, "not a string"),
            _ => (null, $"unknown type \"{typed.Name}\""),
        };
    }

    static string Clip(string raw)
    {
        raw = raw.ReplaceLineEndings(" ");
        return raw.Length <= 60 ? raw : raw[..57] + "...";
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
