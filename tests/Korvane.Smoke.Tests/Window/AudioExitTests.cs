/*
 * Starts a private PulseAudio server and the game under a virtual display, freezes the server
 * while the game is playing and checks that the game still exits. StartServer must succeed first,
 * because it supplies the process id that is later stopped and resumed by signals. The game's
 * stderr tells the test when the mission has loaded and, at the end, how the audio device was
 * closed.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korvane.Smoke.Tests.Window;

/// <summary>
/// The window against a real sound server (a PulseAudio null sink in scratch folders): closing
/// never waits long on audio, even when the server stops answering.
/// </summary>
public sealed class AudioExitTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-audio-").FullName;
    /// <summary>
    /// Zero means that no server was started, and Dispose then sends no signals.
    /// </summary>
    int serverPid;

    string Home => Path.Combine(dir, "home");
    string Runtime => Path.Combine(dir, "run");

    public void Dispose()
    {
        if (serverPid > 0)
        {
            // A stopped process does not act on SIGTERM until it is continued, so SIGCONT has to
            // come first.
            kill(serverPid, SIGCONT);
            kill(serverPid, SIGTERM);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    const int SIGTERM = 15, SIGCONT = 18, SIGSTOP = 19;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>Start a null-sink server; false when PulseAudio is not installed here.</summary>
    bool StartServer()
    {
        var pulse = GameProcess.FindOnPath("pulseaudio");
        if (pulse == null) return false;
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Runtime);
        // PulseAudio expects its runtime directory to be private to the owner.
        File.SetUnixFileMode(Runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // -n skips the default configuration, so only the two modules named here are loaded, and
        // an idle time of -1 keeps the server from quitting by itself.
        var r = GameProcess.Run(pulse, ["--daemonize=yes", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=nullsink", "--load=module-native-protocol-unix"],
            new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_RUNTIME_DIR"] = Runtime }, timeoutSeconds: 30);
        Assert.True(r.ExitCode == 0, "pulseaudio did not start: " + r.Stderr);
        var pidFile = Path.Combine(Runtime, "pulse", "pid");
        // Waits up to 50 × 100 ms = 5 s for the pid file; if it never appears, the read below
        // throws.
        for (int i = 0; i < 50 && !File.Exists(pidFile); i++) Thread.Sleep(100);
        serverPid = int.Parse(File.ReadAllText(pidFile).Trim());
        return true;
    }

    [Fact]
    public void The_window_exits_promptly_when_the_sound_server_stops_answering()
    {
        if (!StartServer()) return; // nothing to test against without a sound server

        var psi = new ProcessStartInfo(GameProcess.Xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
                     "--scene", "assult_scene", "--level", "1", "--bot", "play", "--frames", "300",
                     "--data-dir", Path.Combine(dir, "data"), "--seed", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Home;
        psi.Environment["XDG_RUNTIME_DIR"] = Runtime;
        using var game = Process.Start(psi)!;
        var stderr = new System.Text.StringBuilder();
        // Set from the stderr callback, which runs on another thread, as soon as the scene line
        // appears.
        var loaded = new ManualResetEventSlim();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stderr) stderr.AppendLine(e.Data);
            if (e.Data.Contains("korvane: scene")) loaded.Set();
        };
        game.BeginErrorReadLine();
        // Reading stdout in the background keeps a full pipe from blocking the game.
        var stdout = game.StandardOutput.ReadToEndAsync();

        Assert.True(loaded.Wait(TimeSpan.FromSeconds(90)), "the mission did not load: " + stderr);
        // The device is open and playing; a server that stops answering makes closing it block.
        Thread.Sleep(500);
        Assert.Equal(0, kill(serverPid, SIGSTOP));
        bool exited = game.WaitForExit(90_000);
        // Resumed before the assertions, so a failure does not leave a frozen server behind.
        kill(serverPid, SIGCONT);
        if (!exited) game.Kill(entireProcessTree: true);
        // The wait without a timeout also lets the redirected stderr finish, so the text checked
        // below is complete.
        game.WaitForExit();
        _ = stdout.Result;

        string text;
        lock (stderr) text = stderr.ToString();
        Assert.True(exited, "the game hung at exit: " + text);
        Assert.Equal(0, game.ExitCode);
        // Without an open device there would be nothing to block on, and a quick exit would prove
        // nothing.
        Assert.DoesNotContain("no audio device", text);
        Assert.Contains("the audio device did not close within 1 s", text);
    }
}
