namespace Korvane.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>
/// The game's log: two levels, plain lines. Sinks (stderr, the log file, a test's capture)
/// each get every line; a failing sink never stops the game.
/// </summary>
public sealed class Logger
{
    readonly List<ILogSink> sinks = new();
    readonly object gate = new();

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            foreach (var s in sinks)
            {
                try { s.Write(level, text); } catch { /* a broken sink must not take the game down */ }
            }
        }
    }
}

/// <summary>Keeps every line in memory; tests assert on it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogLine> lines = new();
    public IReadOnlyList<LogLine> Lines { get { lock (lines) return lines.ToArray(); } }
    public void Write(LogLevel level, string text) { lock (lines) lines.Add(new LogLine(level, text)); }
    public int Count(string text) { lock (lines) return lines.Count(l => l.Text == text); }
    public bool Contains(string text) => Count(text) > 0;
    public IEnumerable<string> Errors { get { lock (lines) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray(); } }
    public void Clear() { lock (lines) lines.Clear(); }
}

/// <summary>Writes "INFO text" / "ERROR text" lines to a text writer (stderr by default).</summary>
public sealed class TextLogSink : ILogSink
{
    readonly TextWriter writer;
    public TextLogSink(TextWriter writer) { this.writer = writer; }
    public void Write(LogLevel level, string text)
    {
        writer.WriteLine((level == LogLevel.Error ? "ERROR " : "INFO ") + text);
        writer.Flush();
    }
}
