using System.Diagnostics;

namespace Korvane.Smoke.Tests.Window;

/// <summary>Starts the built game executable (built before these tests by the project reference).</summary>
static class GameProcess
{
    public const string XvfbPackages = "xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6";

    public static string GameDll
    {
        get
        {
            // tests/Korvane.Smoke.Tests/bin/<Config>/net10.0 → src/Korvane/bin/<Config>/net10.0
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var tfm = here.Name; var config = here.Parent!.Name;
            var root = here;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Korvane.sln"))) root = root.Parent;
            if (root == null) throw new InvalidOperationException("cannot find the repository root (Korvane.sln) above " + AppContext.BaseDirectory);
            var dll = Path.Combine(root.FullName, "src", "Korvane", "bin", config, tfm, "Korvane.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"the game is not built at {dll}; run dotnet build first");
            return dll;
        }
    }

    /// <summary>The virtual screen's runner; the packages to install when it is missing.</summary>
    public static string Xvfb => FindOnPath("xvfb-run")
        ?? throw new InvalidOperationException($"xvfb-run is missing: install the Debian packages {XvfbPackages} (apt-get update first)");

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Run <paramref name="file"/> with <paramref name="args"/>; the environment is edited by <paramref name="env"/> (null value removes).</summary>
    public static Result Run(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 180)
    {
        var list = args.ToList();
        var r = RunOnce(file, list, env, timeoutSeconds);
        // xvfb-run sometimes fails to remove its own scratch folder when the command exits within
        // a moment of starting (exit 5, "problem while cleaning up temporary directory"): the
        // command's own exit status is then lost, so the run is made once more.
        if (r.ExitCode == 5 && r.Stderr.Contains("problem while cleaning up temporary directory"))
            r = RunOnce(file, list, env, timeoutSeconds);
        return r;
    }

    static Result RunOnce(string file, List<string> args, IDictionary<string, string?>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in {timeoutSeconds} s; stderr so far: {se.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, so.Result, se.Result);
    }

    public static string Dotnet => FindOnPath("dotnet") ?? "dotnet";
}
