using System.Text;

namespace Korvane.Engine;

/// <summary>
/// Appends "INFO text" / "ERROR text" lines to the log file, each flushed as it is written so a
/// crash keeps every line before it. A sink that cannot open or write its file stays quiet: the
/// log must never take the game down. <see cref="OpenError"/> says why it is not writing.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly object gate = new();
    StreamWriter? writer;

    public string FilePath { get; }

    /// <summary>Null when the file is open; otherwise why it could not be opened.</summary>
    public string? OpenError { get; }

    public FileLogSink(string path)
    {
        FilePath = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(fs, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
        }
        catch (Exception e)
        {
            OpenError = e.Message;
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.Write(level == LogLevel.Error ? "ERROR " : "INFO ");
                writer.WriteLine(text);
                writer.Flush();
            }
            catch { /* a full disk or a vanished file must not stop the game */ }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); } catch { }
            writer = null;
        }
    }
}
