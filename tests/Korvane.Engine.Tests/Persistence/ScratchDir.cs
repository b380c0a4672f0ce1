/*
 * Gives each test its own directory, named with a new GUID so that parallel tests do not collide.
 */
namespace Korvane.Engine.Tests.Persistence;

/// <summary>A fresh directory under the temp folder, removed afterwards.</summary>
public sealed class ScratchDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvane-test-" + Guid.NewGuid().ToString("N"));
    public ScratchDir() { Directory.CreateDirectory(Path); }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// Sorted, because the file system promises no order.
    /// </summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order().ToArray()!;
    /// <summary>
    /// A failed delete is ignored, as when a test has already removed the folder itself.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch { } }
}
