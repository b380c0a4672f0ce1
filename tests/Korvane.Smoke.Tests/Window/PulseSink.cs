using System.Diagnostics;

namespace Korvane.Smoke.Tests.Window;

/// <summary>
/// A private PulseAudio server with one null sink, so a window run has a real audio device
/// whose output can be recorded from the sink's monitor. The server's home and runtime
/// folders are scratch folders; clients reach it through PULSE_SERVER. Disposing stops it.
/// </summary>
sealed class PulseSink : IDisposable
{
    public const string Packages = "pulseaudio pulseaudio-utils";
    public const int Rate = 44100;

    readonly string root;
    readonly string runtime;
    int daemon = -1;

    /// <summary>What a client needs in its environment to play to, or record from, this server.</summary>
    public IDictionary<string, string?> ClientEnvironment => new Dictionary<string, string?>
    {
        ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "pulse", "native"),
    };

    public PulseSink(string scratch)
    {
        root = scratch;
        var home = Directory.CreateDirectory(Path.Combine(root, "pulse-home")).FullName;
        runtime = Directory.CreateDirectory(Path.Combine(root, "pulse-run")).FullName;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var pulseaudio = Tool("pulseaudio");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = null };
        var r = GameProcess.Run(pulseaudio, ["--daemonize=yes", "--exit-idle-time=-1", "-n",
            "--load=module-null-sink sink_name=nullsink", "--load=module-native-protocol-unix"], env, timeoutSeconds: 30);
        var pidFile = Path.Combine(runtime, "pulse", "pid");
        if (r.ExitCode != 0 || !File.Exists(pidFile))
            throw new InvalidOperationException($"pulseaudio did not start (exit {r.ExitCode}): {r.Stderr}");
        daemon = int.Parse(File.ReadAllText(pidFile).Trim());
        try
        {
            // Ready once a client can talk to it.
            var pactl = Tool("pactl");
            for (int i = 0; ; i++)
            {
                if (GameProcess.Run(pactl, ["info"], ClientEnvironment, timeoutSeconds: 10).ExitCode == 0) break;
                if (i == 50) throw new InvalidOperationException("pulseaudio started but answers no client");
                Thread.Sleep(100);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    static string Tool(string name) => GameProcess.FindOnPath(name)
        ?? throw new InvalidOperationException($"{name} is missing: install the Debian packages {Packages}");

    /// <summary>Record the sink (mono, 16-bit, 44.1 kHz) while <paramref name="play"/> runs; returns the samples.</summary>
    public float[] Record(string wavPath, Action play)
    {
        var psi = new ProcessStartInfo(Tool("parecord")) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-d", "nullsink.monitor", "--file-format=wav", "--channels=1", $"--rate={Rate}", "--format=s16le", wavPath })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in ClientEnvironment) psi.Environment[k] = v;
        using var rec = Process.Start(psi)!;
        var err = rec.StandardError.ReadToEndAsync();
        try
        {
            // The recording stream is connected once the server lists it.
            var pactl = Tool("pactl");
            for (int i = 0; i < 50; i++)
            {
                var outputs = GameProcess.Run(pactl, ["list", "short", "source-outputs"], ClientEnvironment, timeoutSeconds: 10);
                if (outputs.Stdout.Trim().Length > 0) break;
                Thread.Sleep(100);
            }
            play();
            // Let what was played last reach the recording.
            Thread.Sleep(500);
        }
        finally
        {
            if (!rec.HasExited)
            {
                // SIGINT: parecord finishes the file's header before it exits.
                Interrupt(rec.Id);
                if (!rec.WaitForExit(5000)) rec.Kill();
            }
            rec.WaitForExit();
        }
        if (!File.Exists(wavPath)) throw new InvalidOperationException("parecord wrote nothing: " + err.Result);
        return ReadWav(wavPath);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int SysKill(int pid, int sig);

    static void Interrupt(int pid) => SysKill(pid, 2);

    /// <summary>16-bit PCM samples of a WAV file as -1..1 (the first channel).</summary>
    public static float[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = 1, pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            long size = BitConverter.ToUInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == "fmt ") channels = BitConverter.ToUInt16(bytes, body + 2);
            else if (id == "data")
            {
                // A header left unfinished reads to the end of the file.
                long end = size == 0 || body + size > bytes.Length ? bytes.Length : body + size;
                int frames = (int)((end - body) / (2 * channels));
                var s = new float[frames];
                for (int i = 0; i < frames; i++) s[i] = BitConverter.ToInt16(bytes, body + i * 2 * channels) / 32768f;
                return s;
            }
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    /// <summary>RMS of each 10 ms block, in dBFS (silence is -inf).</summary>
    public static double[] BlockLevels(float[] s)
    {
        int block = Rate / 100;
        var levels = new double[s.Length / block];
        for (int b = 0; b < levels.Length; b++)
        {
            double sum = 0;
            for (int i = b * block; i < (b + 1) * block; i++) sum += s[i] * s[i];
            levels[b] = 10 * Math.Log10(sum / block);
        }
        return levels;
    }

    public void Dispose()
    {
        if (daemon <= 0) return;
        try
        {
            using var p = Process.GetProcessById(daemon);
            if (p.ProcessName == "pulseaudio")
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (ArgumentException) { } // already gone
        catch (InvalidOperationException) { }
        daemon = -1;
    }
}
