using System.Numerics;

namespace Korvane.Smoke.Tests.Window;

/// <summary>
/// Finds a known clip inside a recording: the normalised cross-correlation of the clip with
/// every stretch of the recording (1 where the stretch is the clip at any level, near 0 where
/// it is something else), computed with one FFT of the recording shared by every clip, and the
/// level the clip was played at there (least-squares gain).
/// </summary>
sealed class ClipFinder
{
    readonly float[] rec;
    readonly Complex[] spectrum;
    readonly double[] energy; // running sum of squares
    readonly int size;

    public ClipFinder(float[] recording)
    {
        rec = recording;
        size = 1;
        while (size < recording.Length * 2) size <<= 1;
        spectrum = new Complex[size];
        for (int i = 0; i < recording.Length; i++) spectrum[i] = recording[i];
        Fft(spectrum, false);
        energy = new double[recording.Length + 1];
        for (int i = 0; i < recording.Length; i++) energy[i + 1] = energy[i] + (double)recording[i] * recording[i];
    }

    public readonly record struct Match(double Seconds, double Correlation, double Gain);

    /// <summary>
    /// Every place the clip sounds with a correlation of at least <paramref name="threshold"/>:
    /// the best offset of each stretch above it, stretches at least <paramref name="gapSeconds"/>
    /// apart (shots of an automatic follow each other closer than a shot lasts).
    /// </summary>
    public List<Match> Find(float[] clip, int rate, double threshold, double gapSeconds = 0.05)
    {
        int gap = Math.Max(1, (int)(gapSeconds * rate));
        int m = Math.Min(clip.Length, rec.Length);
        var c = new Complex[size];
        double clipEnergy = 0;
        for (int i = 0; i < m; i++) { c[i] = clip[i]; clipEnergy += (double)clip[i] * clip[i]; }
        Fft(c, false);
        for (int i = 0; i < size; i++) c[i] = spectrum[i] * Complex.Conjugate(c[i]);
        Fft(c, true);
        var ncc = new double[rec.Length - m + 1];
        for (int k = 0; k < ncc.Length; k++)
        {
            double e = energy[k + m] - energy[k];
            ncc[k] = e > 1e-9 ? c[k].Real / size / Math.Sqrt(e * clipEnergy) : 0;
        }
        var found = new List<Match>();
        for (int k = 0; k < ncc.Length; k++)
        {
            if (ncc[k] < threshold) continue;
            // The best offset of this stretch: the highest until the correlation has stayed under the threshold for a gap.
            int best = k, j = k;
            for (int below = 0; j < ncc.Length && below < gap; j++)
            {
                if (ncc[j] > ncc[best]) best = j;
                below = ncc[j] < threshold ? below + 1 : 0;
            }
            found.Add(new Match(best / (double)rate, ncc[best], c[best].Real / size / clipEnergy));
            k = j;
        }
        return found;
    }

    /// <summary>The highest correlation anywhere: how much the clip resembles anything in the recording.</summary>
    public double Best(float[] clip, int rate) => Find(clip, rate, double.NegativeInfinity).Max(f => f.Correlation);

    /// <summary>A clip file's samples at the recording's rate (linear interpolation from its own).</summary>
    public static float[] LoadClip(string path, int rate)
    {
        var bytes = File.ReadAllBytes(path);
        int fileRate = BitConverter.ToInt32(bytes, 24);
        var s = PulseSink.ReadWav(path);
        if (fileRate == rate) return s;
        var o = new float[(int)((long)s.Length * rate / fileRate)];
        for (int i = 0; i < o.Length; i++)
        {
            double at = i * (double)fileRate / rate;
            int j = (int)at;
            double f = at - j;
            o[i] = (float)(j + 1 < s.Length ? s[j] * (1 - f) + s[j + 1] * f : s[Math.Min(j, s.Length - 1)]);
        }
        return o;
    }

    static void Fft(Complex[] a, bool inverse)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = 2 * Math.PI / len * (inverse ? 1 : -1);
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
