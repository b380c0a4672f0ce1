using System.Diagnostics;
using System.Text.Json;

namespace Korvane.Bench;

/// <summary>
/// The built game run in a window for a figure: under xvfb-run when there is no display, its
/// standard output read for the JSON line the game prints about itself.
/// </summary>
static class GameWindow
{
    /// <summary>The launcher at the repository root (<c>./korvane</c>: the published build).</summary>
    internal static string? Launcher()
    {
        var path = RepositoryRoot() is { } root ? Path.Combine(root, "korvane") : null;
        return path != null && File.Exists(path) ? path : null;
    }

    /// <summary>The folder holding Korvane.sln, above the bench's own; null when there is none.</summary>
    internal static string? RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) dir = dir.Parent;
        return dir?.FullName;
    }

    /// <summary>The built game next to the solution (Release first).</summary>
    internal static string? Find()
    {
        if (RepositoryRoot() is not { } root) return null;
        foreach (var config in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(root, "src", "Korvane", "bin", config, "net10.0", "Korvane.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    /// <summary>
    /// Runs <paramref name="game"/> with <paramref name="args"/> and returns the first JSON line of
    /// its output that has <paramref name="field"/>; with none, says why on stderr as
    /// "<paramref name="what"/> gave no figure (exit N): ..." and returns null.
    /// </summary>
    internal static JsonElement? Line(string game, IEnumerable<string> args, string field, string what, IDictionary<string, string>? env = null) =>
        Lines(game, args, [field], what, env) is { } found ? found[0] : null;

    /// <summary>
    /// As <see cref="Line"/>, for several fields: the first JSON line that has each of
    /// <paramref name="fields"/>, in their order; null (and the reason on stderr) when one is missing.
    /// </summary>
    internal static JsonElement[]? Lines(string game, IEnumerable<string> args, string[] fields, string what, IDictionary<string, string>? env = null)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // A .dll runs under dotnet; anything else (the launcher) runs as it is.
        bool dll = game.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(display ? (dll ? "dotnet" : game) : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add("-screen 0 1280x800x24"); psi.ArgumentList.Add(dll ? "dotnet" : game); }
        if (dll) psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var found = new JsonElement?[fields.Length];
        foreach (var line in lines.Split('\n'))
        {
            if (!line.StartsWith('{')) continue;
            using var doc = JsonDocument.Parse(line);
            for (int i = 0; i < fields.Length; i++)
                if (found[i] == null && doc.RootElement.TryGetProperty(fields[i], out _)) found[i] = doc.RootElement.Clone();
        }
        if (found.All(f => f != null)) return found.Select(f => f!.Value).ToArray();
        Console.Error.WriteLine($"{what} gave no figure (exit {p.ExitCode}): {err.Result.Trim()}");
        return null;
    }
}
