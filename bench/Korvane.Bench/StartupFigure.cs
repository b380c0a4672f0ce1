using System.Diagnostics;

namespace Korvane.Bench;

/// <summary>
/// From the README's run command to the first frame on screen: the launcher at the repository
/// root (`./korvane --frames 1`) beside `dotnet run --project src/Korvane -c Release -- --frames 1`,
/// each timed from the process start to its exit (the first frame drawn, then the window closed),
/// alternately, the best of 3 second-or-later runs of each. Without a display a virtual screen is
/// started once for the figure.
/// </summary>
[Figure("startup")]
public static class StartupFigure
{
    public static int Run()
    {
        var root = GameWindow.RepositoryRoot();
        if (root == null || !File.Exists(Path.Combine(root, "korvane")))
        {
            Console.Error.WriteLine("startup: no launcher at the repository root");
            return 1;
        }
        Process? screen = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            if (string.IsNullOrEmpty(display))
            {
                screen = StartScreen(out display);
                if (screen == null) { Console.Error.WriteLine("startup: no display and no Xvfb"); return 1; }
            }
            var data = Path.Combine(Path.GetTempPath(), "korvane-bench-startup");
            string[] game = ["--frames", "1", "--seed", "1", "--data-dir", data];
            var launcher = (file: Path.Combine(root, "korvane"), args: game);
            var dotnetRun = (file: "dotnet", args: new[] { "run", "--project", Path.Combine(root, "src", "Korvane"), "-c", "Release", "--" }.Concat(game).ToArray());
            // First runs build what each needs; they are not timed.
            if (Time(launcher, display!, root) == null || Time(dotnetRun, display!, root) == null) return 1;
            var a = new List<double>();
            var b = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                a.Add(Time(launcher, display!, root) ?? double.NaN);
                b.Add(Time(dotnetRun, display!, root) ?? double.NaN);
            }
            Report.Figure("startup", a.Min(), "s", baseline: b.Min(),
                note: $"./korvane --frames 1 beside dotnet run --project src/Korvane -c Release -- --frames 1, process start to exit, best of 3 second-or-later runs each " +
                      $"(launcher {string.Join(", ", a.Select(x => x.ToString("0.###")))} s; dotnet run {string.Join(", ", b.Select(x => x.ToString("0.###")))} s)");
            return 0;
        }
        finally
        {
            if (screen != null) { try { screen.Kill(); } catch (InvalidOperationException) { } screen.Dispose(); }
        }
    }

    static double? Time((string file, string[] args) cmd, string display, string root)
    {
        var psi = new ProcessStartInfo(cmd.file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in cmd.args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double s = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: {cmd.file} exited {p.ExitCode}: {err.Result.Trim()}");
            return null;
        }
        return s;
    }

    // Xvfb picks a free display and writes its number to the pipe given by -displayfd.
    static Process? StartScreen(out string? display)
    {
        display = null;
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var line = p.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(line)) { p.Kill(); p.Dispose(); return null; }
            display = ":" + line.Trim();
            return p;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
