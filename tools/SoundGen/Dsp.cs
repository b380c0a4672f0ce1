// Small building blocks for the recipes: seeded noise, biquad filters, decaying partials,
// a short room and the level measures the clips are matched by.

/// <summary>RBJ biquad; the coefficients can be moved every sample for sweeps.</summary>
sealed class Biquad
{
    readonly int rate;
    double b0, b1, b2, a1, a2, z1, z2;
    readonly char kind;

    Biquad(int rate, char kind, double f, double q) { this.rate = rate; this.kind = kind; Tune(f, q); }

    public static Biquad LowPass(int rate, double f, double q = 0.707) => new(rate, 'l', f, q);
    public static Biquad HighPass(int rate, double f, double q = 0.707) => new(rate, 'h', f, q);
    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(int rate, double f, double q = 1) => new(rate, 'b', f, q);
    /// <summary>High shelf lifting everything above <paramref name="f"/> by <paramref name="gainDb"/>.</summary>
    public static Biquad HighShelf(int rate, double f, double gainDb) { var b = new Biquad(rate, 's', f, 0.707) { shelfDb = gainDb }; b.Tune(f, 0.707); return b; }
    double shelfDb;

    public void Tune(double f, double q)
    {
        f = Math.Clamp(f, 10, rate * 0.45);
        double w = 2 * Math.PI * f / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        if (kind == 's')
        {
            // RBJ high shelf, slope 1.
            double A = Math.Pow(10, shelfDb / 40), sq = 2 * Math.Sqrt(A) * alpha;
            b0 = A * ((A + 1) + (A - 1) * cos + sq);
            b1 = -2 * A * ((A - 1) + (A + 1) * cos);
            b2 = A * ((A + 1) + (A - 1) * cos - sq);
            a0 = (A + 1) - (A - 1) * cos + sq;
            a1 = 2 * ((A - 1) - (A + 1) * cos);
            a2 = (A + 1) - (A - 1) * cos - sq;
            b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
            return;
        }
        switch (kind)
        {
            case 'l': b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case 'h': b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        a1 = -2 * cos; a2 = 1 - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    public float Run(float x)
    {
        double y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return (float)y;
    }
}

/// <summary>Seeded white noise in [-1, 1].</summary>
sealed class White(int seed)
{
    readonly Random rng = new(seed);
    public float Next() => (float)(rng.NextDouble() * 2 - 1);
    public float Uniform(float a, float b) => a + (b - a) * (float)rng.NextDouble();
}

static class Dsp
{
    public static float[] Silence(int rate, float seconds) => new float[(int)(seconds * rate)];

    /// <summary>
    /// A struck part, added into <paramref name="b"/> at <paramref name="at"/> seconds: a burst of
    /// noise coloured around the part's partials (the contact), the partials themselves
    /// (frequency Hz, decay s, level) each split into a few detuned modes as a real part of
    /// odd shape rings, and an optional low knock of the body it is fixed to.
    /// </summary>
    public static void Strike(float[] b, int rate, float at, float level, (float f, float tau, float a)[] partials, int seed,
        float tick = 0.5f, float knockHz = 0, float knockLevel = 0, float grit = 0.8f)
    {
        var n = new White(seed);
        var hp = Biquad.HighPass(rate, 2500);
        float centre = partials.Length == 0 ? 3000 : partials.Average(p => p.f);
        var contact = Biquad.BandPass(rate, centre, 0.8);
        var modes = new List<(float f, float tau, float a, float phase)>();
        foreach (var p in partials)
        {
            modes.Add((p.f, p.tau, p.a, n.Uniform(0, 2 * MathF.PI)));
            for (int k = 0; k < 2; k++)
                modes.Add((p.f * n.Uniform(0.9f, 1.12f), p.tau * n.Uniform(0.4f, 0.8f), p.a * n.Uniform(0.25f, 0.5f), n.Uniform(0, 2 * MathF.PI)));
        }
        float longest = partials.Length == 0 ? 0.02f : partials.Max(p => p.tau) * 7f;
        int start = (int)(at * rate), end = Math.Min(b.Length, start + (int)(MathF.Max(longest, 0.06f) * rate));
        for (int i = Math.Max(0, start); i < end; i++)
        {
            float t = (i - start) / (float)rate;
            float noise = n.Next();
            float s = tick * MathF.Exp(-t / 0.0004f) * hp.Run(noise) + grit * MathF.Exp(-t / 0.0025f) * contact.Run(noise);
            foreach (var m in modes) s += m.a * MathF.Exp(-t / m.tau) * MathF.Sin(2 * MathF.PI * m.f * t + m.phase);
            if (knockHz > 0)
            {
                // The knock's pitch falls a little as it dies.
                float f = knockHz * (1f + 0.4f * MathF.Exp(-t / 0.004f));
                s += knockLevel * MathF.Exp(-t / 0.012f) * MathF.Sin(2 * MathF.PI * f * t);
            }
            b[i] += level * s * MathF.Min(1f, t / 0.00015f);
        }
    }

    /// <summary>Filtered noise swelling and fading over <paramref name="length"/> s: a part sliding on metal.</summary>
    public static void Slide(float[] b, int rate, float at, float length, float level, float fromHz, float toHz, int seed, float q = 2f)
    {
        var n = new White(seed);
        var bp = Biquad.BandPass(rate, fromHz, q);
        var grain = Biquad.LowPass(rate, 60);
        int start = (int)(at * rate), count = (int)(length * rate);
        for (int i = 0; i < count && start + i < b.Length; i++)
        {
            float u = i / (float)count;
            bp.Tune(fromHz + (toHz - fromHz) * u, q);
            float env = MathF.Sin(MathF.PI * u);
            // Roughness: the contact catches and slips.
            float rough = 0.6f + 2.5f * MathF.Abs(grain.Run(n.Next()));
            b[start + i] += level * env * env * rough * bp.Run(n.Next());
        }
    }

    /// <summary>
    /// Adds a small outdoor room to <paramref name="b"/>: a few discrete, darkening echoes off
    /// walls and a diffuse tail. <paramref name="wet"/> is the tail's level against the dry sound.
    /// </summary>
    public static void Room(float[] b, int rate, float wet, float decay, (float delay, float level, float cutoff)[] echoes, int seed)
    {
        var dry = (float[])b.Clone();
        foreach (var (delay, level, cutoff) in echoes)
        {
            var lp = Biquad.LowPass(rate, cutoff);
            int d = (int)(delay * rate);
            for (int i = d; i < b.Length; i++) b[i] += level * lp.Run(dry[i - d]);
        }
        // Schroeder: four combs in parallel, two all-passes in series, damped at 3 kHz.
        int[] combs = [1557, 1617, 1491, 1422];
        var tail = new float[b.Length];
        var n = new White(seed);
        foreach (var c0 in combs)
        {
            int c = c0 * rate / 44100 + (int)n.Uniform(0, 20);
            var line = new float[c];
            float g = MathF.Pow(0.001f, c / (float)rate / decay);
            var damp = Biquad.LowPass(rate, 3000);
            for (int i = 0, p = 0; i < b.Length; i++, p = (p + 1) % c)
            {
                float y = line[p];
                line[p] = dry[i] + g * damp.Run(y);
                tail[i] += y * 0.25f;
            }
        }
        foreach (var a0 in new[] { 225, 556 })
        {
            int a = a0 * rate / 44100;
            var line = new float[a];
            for (int i = 0, p = 0; i < b.Length; i++, p = (p + 1) % a)
            {
                float z = line[p];
                float x = tail[i] + 0.5f * z;
                line[p] = x;
                tail[i] = z - 0.5f * x;
            }
        }
        for (int i = 0; i < b.Length; i++) b[i] += wet * tail[i];
    }

    /// <summary>Raised-cosine fade over the last <paramref name="seconds"/>, so no clip ends on a step.</summary>
    public static void FadeOut(float[] b, int rate, float seconds)
    {
        int n = Math.Min(b.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            b[b.Length - n + i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * u);
        }
    }

    public static void Scale(float[] b, float k) { for (int i = 0; i < b.Length; i++) b[i] *= k; }

    public static float Peak(float[] b) { float p = 0; foreach (var s in b) p = MathF.Max(p, MathF.Abs(s)); return p; }

    /// <summary>Second-order high-pass in place (takes off DC and the sub-bass no speaker plays).</summary>
    public static void HighPass(float[] b, int rate, float hz)
    {
        var hp = Biquad.HighPass(rate, hz);
        for (int i = 0; i < b.Length; i++) b[i] = hp.Run(b[i]);
    }

    /// <summary>
    /// The clips' loudness measure: the highest RMS over any 50 ms window (slid 1 ms at a time)
    /// of the K-weighted signal (the loudness meters' curve: a 38 Hz high-pass and +4 dB above
    /// 1.7 kHz), so sub-bass a speaker barely plays does not count as loud. A short click and a
    /// long shot then compare by their loudest moment as heard.
    /// </summary>
    public static float Loudness(float[] b, int rate)
    {
        var k = new float[b.Length];
        var shelf = Biquad.HighShelf(rate, 1681, 4);
        var hp = Biquad.HighPass(rate, 38, 0.5);
        for (int i = 0; i < b.Length; i++) k[i] = hp.Run(shelf.Run(b[i]));
        return ShortTermRms(k, rate);
    }

    /// <summary>
    /// Loudness of a loop or a long sound, as the loudness meters take a programme: K-weighted
    /// RMS over 400 ms blocks (100 ms apart), averaged over the blocks no more than 10 dB under
    /// the plain average, so pauses do not pull it down.
    /// </summary>
    public static float Integrated(float[] b, int rate)
    {
        var k = new float[b.Length];
        var shelf = Biquad.HighShelf(rate, 1681, 4);
        var hp = Biquad.HighPass(rate, 38, 0.5);
        for (int i = 0; i < b.Length; i++) k[i] = hp.Run(shelf.Run(b[i]));
        int w = Math.Max(1, rate * 2 / 5), step = Math.Max(1, rate / 10);
        var blocks = new List<double>();
        for (int i = 0; i + w <= k.Length; i += step)
        {
            double sum = 0;
            for (int j = i; j < i + w; j++) sum += (double)k[j] * k[j];
            blocks.Add(sum / w);
        }
        if (blocks.Count == 0) return ShortTermRms(k, rate);
        double mean = blocks.Average(), gate = mean / 10;
        var kept = blocks.Where(p => p >= gate).ToList();
        return (float)Math.Sqrt(kept.Count > 0 ? kept.Average() : mean);
    }

    /// <summary>The highest RMS over any 50 ms window, slid 1 ms at a time.</summary>
    public static float ShortTermRms(float[] b, int rate)
    {
        int w = Math.Max(1, rate / 20), step = Math.Max(1, rate / 1000);
        var sq = new double[b.Length + 1];
        for (int i = 0; i < b.Length; i++) sq[i + 1] = sq[i] + (double)b[i] * b[i];
        double best = 0;
        if (b.Length <= w) best = sq[b.Length] / w;
        for (int i = 0; i + w <= b.Length; i += step) best = Math.Max(best, (sq[i + w] - sq[i]) / w);
        return (float)Math.Sqrt(best);
    }

    public static float Db(float x) => x > 0 ? 20f * MathF.Log10(x) : float.NegativeInfinity;
}
