// The radio voice: each line spoken once by espeak-ng (Debian package espeak-ng), then
// coloured as a field radio: a 350 Hz to 3 kHz band, a little overdrive, a hiss bed and the
// squelch at both ends.
using System.Diagnostics;
using static Dsp;

static class RadioVoice
{
    public const int Rate = 22050;

    /// <summary>File name and the words, as the subtitles show them.</summary>
    public static readonly (string name, string text)[] Lines =
    [
        ("radio_head_shot", "Head shot!"),
        ("radio_golden_1", "Target down. Nice shot!"),
        ("radio_golden_2", "That was the last of them!"),
        ("radio_kill_them_all_1", "Enemy in sight. Kill them all!"),
        ("radio_kill_them_all_2", "Take them all out, soldier!"),
        ("radio_looser", "Loser!"),
        ("radio_mission_accom_1", "Mission accomplished!"),
        ("radio_mission_accom_2", "Area secured. Mission accomplished!"),
        ("radio_open_fire", "Open fire!"),
        ("radio_random_military", "Alpha team, hold your position."),
        ("radio_request_air_support", "Requesting air support!"),
        ("radio_shoot_for_head", "Shoot for the head!"),
        ("radio_try_again", "Try again!"),
        ("radio_try_some_time", "Try some other time."),
        ("radio_under_heavy_fire", "We are under heavy fire!"),
        ("radio_you_are_notgood", "You are not good enough."),
        ("radio_you_not_forjob", "You are not fit for this job."),
        ("radio_spotted_1", "Enemy down. They know you are here!"),
        ("radio_spotted_2", "You have been spotted!"),
        ("radio_mission_fail_1", "Mission failed."),
        ("radio_mission_fail_2", "We lost this one. Fall back."),
        ("radio_wave_1", "Enemy wave incoming!"),
        ("radio_wave_2", "Here they come!"),
        ("radio_wave_3", "More hostiles approaching!"),
        ("radio_mans_left_0", "No enemies left."),
        ("radio_mans_left_1", "One enemy left."),
        ("radio_mans_left_2", "Two enemies left."),
        ("radio_mans_left_3", "Three enemies left."),
        ("radio_request_air_strike", "Air strike requested. Stand by."),
        ("radio_player_killed_1", "Man down!"),
        ("radio_player_killed_2", "We lost him!"),
    ];

    /// <summary>Speak <paramref name="text"/> with espeak-ng and return its samples (22.05 kHz mono).</summary>
    public static float[] Speak(string text, string scratch)
    {
        var wav = Path.Combine(scratch, "line.wav");
        var psi = new ProcessStartInfo("espeak-ng") { UseShellExecute = false, RedirectStandardError = true };
        // A lower, steadier male voice, a little quick, as a radio operator talks.
        foreach (var a in new[] { "-v", "en-us+m3", "-s", "168", "-p", "38", "-a", "150", "-w", wav, text }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("espeak-ng is missing: apt-get install espeak-ng");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("espeak-ng failed: " + p.StandardError.ReadToEnd());
        return ReadWav(wav, Rate);
    }

    /// <summary>The line as heard over a field radio.</summary>
    public static float[] Radio(float[] dry, int seed)
    {
        const float squelch = 0.08f;
        int lead = (int)(squelch * Rate);
        var b = new float[dry.Length + 2 * lead];
        var hp1 = Biquad.HighPass(Rate, 350, 0.7); var hp2 = Biquad.HighPass(Rate, 350, 0.7);
        var lp1 = Biquad.LowPass(Rate, 3000, 0.7); var lp2 = Biquad.LowPass(Rate, 3000, 0.7);
        var mid = Biquad.BandPass(Rate, 1800, 1.2);
        var n = new White(seed);
        var hissLp = Biquad.LowPass(Rate, 5000);
        float peak = MathF.Max(Peak(dry), 1e-6f);
        for (int i = 0; i < b.Length; i++)
        {
            int j = i - lead;
            float x = j >= 0 && j < dry.Length ? dry[j] / peak : 0f;
            x = lp2.Run(lp1.Run(hp2.Run(hp1.Run(x))));
            x += 0.4f * mid.Run(x); // the small speaker's honk
            x = MathF.Tanh(2.5f * x) / MathF.Tanh(2.5f); // light overdrive
            b[i] = x + 0.03f * hissLp.Run(n.Next());
        }
        // Squelch: a short burst of static as the key opens and closes, with a blip on release.
        for (int i = 0; i < lead; i++)
        {
            float t = i / (float)Rate;
            float open = MathF.Exp(-t / 0.02f);
            b[i] += 0.35f * open * n.Next();
            int k = b.Length - lead + i;
            float close = MathF.Exp(-t / 0.03f);
            b[k] += 0.3f * close * n.Next() + 0.25f * (t < 0.04f ? MathF.Sin(2 * MathF.PI * 1400f * t) : 0f);
        }
        FadeOut(b, Rate, 0.01f);
        return b;
    }

    /// <summary>16-bit PCM mono at <paramref name="rate"/> (espeak-ng's own format).</summary>
    static float[] ReadWav(string path, int rate)
    {
        var bytes = File.ReadAllBytes(path);
        int pos = 12, channels = 1, fileRate = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (id == "fmt ") { channels = BitConverter.ToUInt16(bytes, body + 2); fileRate = BitConverter.ToInt32(bytes, body + 4); }
            if (id == "data")
            {
                if (fileRate != rate || channels != 1) throw new InvalidDataException($"{path}: {fileRate} Hz, {channels} channels (expected {rate} Hz mono)");
                // espeak-ng writing to a file leaves the size at its maximum; read to the end.
                int end = size <= 0 || body + size > bytes.Length ? bytes.Length : body + size;
                var s = new float[(end - body) / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(bytes, body + 2 * i) / 32768f;
                return s;
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
