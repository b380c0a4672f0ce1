using System.Text;
using System.Text.Json;

namespace Korvane.Engine.Analytics;

/// <summary>One named integer parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, int Value);

/// <summary>One event as recorded: its name, parameters and when it was sent.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, DateTime Time)
{
    public int? this[string parameter]
    {
        get { foreach (var p in Parameters) if (p.Name == parameter) return p.Value; return null; }
    }
}

/// <summary>
/// The analytics service: custom events, each a name and named integer parameters. Sending is
/// fire and forget; a service that cannot record an event drops it and says so in the log.
/// </summary>
public interface IAnalytics
{
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>The analytics service of a world: the one installed, else one made on first use.</summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// The installed service, else events appended to analytics.jsonl beside the settings file
    /// (the data directory) when the world's settings live in a file, else kept in memory.
    /// </summary>
    public static IAnalytics Of(World world)
    {
        var a = world.GetService<IAnalytics>();
        if (a != null) return a;
        a = world.Settings is FileSettingsStore file && Path.GetDirectoryName(file.FilePath) is { Length: > 0 } dir
            ? new JsonLinesAnalytics(Path.Combine(dir, FileName), world.Log, () => world.Time.Now)
            : new MemoryAnalytics(() => world.Time.Now);
        world.SetService(a);
        return a;
    }

    public static void Install(World world, IAnalytics analytics) => world.SetService(analytics);

    /// <summary>The file events go to in <paramref name="dataDirectory"/> (see <see cref="DataDirectory.Resolve"/>).</summary>
    public static string FileIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);
}

/// <summary>Events kept in memory, for tests and for runs without a data directory.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    readonly List<AnalyticsEvent> events = new();
    readonly Func<DateTime> clock;

    public MemoryAnalytics(Func<DateTime>? clock = null) { this.clock = clock ?? (() => DateTime.Now); }

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        events.Add(new AnalyticsEvent(name, (AnalyticsParameter[])(parameters ?? []).Clone(), clock()));
}

/// <summary>
/// Events appended to a file, one JSON object a line:
///   {"time":"2025-05-01T10:00:00.0000000+02:00","event":"KV_Level_Complete","parameters":{"level_number":3}}
/// The file is opened, appended and closed for each event, so nothing waits in a buffer when the
/// game stops and several runs can share it. A write that fails drops the event with one error
/// line; the game goes on. Nothing is written while the data directory is missing.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    readonly Logger? log;
    readonly Func<DateTime> clock;
    readonly MemoryStream buffer = new();
    bool toldMissing;

    public string FilePath { get; }

    public JsonLinesAnalytics(string filePath, Logger? log = null, Func<DateTime>? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        this.clock = clock ?? (() => DateTime.Now);
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock().ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name ?? "");
            w.WriteStartObject("parameters");
            foreach (var p in parameters ?? []) w.WriteNumber(p.Name ?? "", p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        // A data directory that went away stays away (making it again would bring a half store
        // back); the settings store tells the player, and events are fire and forget.
        if (Path.GetDirectoryName(FilePath) is { Length: > 0 } dir && !Directory.Exists(dir))
        {
            if (!toldMissing) log?.Info($"analytics events dropped: '{dir}' does not exist");
            toldMissing = true;
            return;
        }
        try
        {
            using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            f.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"analytics event '{name}' not written to '{FilePath}': {e.Message}");
        }
    }

    /// <summary>Every event in a file written by this class (tests and tools read it back).</summary>
    public static List<AnalyticsEvent> Read(string filePath)
    {
        var list = new List<AnalyticsEvent>();
        foreach (var line in File.ReadAllLines(filePath, Encoding.UTF8))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var ps = new List<AnalyticsParameter>();
            foreach (var p in root.GetProperty("parameters").EnumerateObject()) ps.Add(new AnalyticsParameter(p.Name, p.Value.GetInt32()));
            list.Add(new AnalyticsEvent(root.GetProperty("event").GetString() ?? "", ps,
                DateTime.Parse(root.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.RoundtripKind)));
        }
        return list;
    }
}
