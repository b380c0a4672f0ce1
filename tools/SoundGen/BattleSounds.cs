// The battle around the player: impacts per surface, blasts, the player being hit, distant
// enemy fire, the vehicles' loops (rotor, engine, jet), an alert, the end jingle and the two
// music loops. 22.05 kHz mono: nothing here needs more.
using static Dsp;

static class BattleSounds
{
    public const int Rate = 22050;

    static float T(int i) => i / (float)Rate;

    /// <summary>A bullet striking a surface: a noise burst through the surface's band plus its ring.</summary>
    static float[] Impact(float seconds, float bandHz, float q, float tau, (float, float, float)[] ring, int seed, float thudHz = 0, float thud = 0)
    {
        var b = Silence(Rate, seconds);
        var n = new White(seed);
        var bp = Biquad.BandPass(Rate, bandHz, q);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float burst = MathF.Exp(-t / tau) * bp.Run(n.Next()) * 3f;
            float low = thud * MathF.Exp(-t / 0.03f) * MathF.Sin(2 * MathF.PI * thudHz * t);
            b[i] = burst + low;
        }
        if (ring.Length > 0) Strike(b, Rate, 0f, 0.5f, ring, seed + 1);
        FadeOut(b, Rate, 0.03f);
        return b;
    }

    public static float[] ImpactWood() => Impact(0.3f, 900, 1.5f, 0.02f, [(420, 0.04f, 0.5f), (780, 0.025f, 0.3f)], 201, 160, 0.5f);
    public static float[] ImpactMetal() => Impact(0.6f, 3500, 2f, 0.01f, [(2300, 0.15f, 0.5f), (3710, 0.1f, 0.4f), (5230, 0.07f, 0.3f)], 211);
    public static float[] ImpactConcrete() => Impact(0.35f, 2200, 0.8f, 0.015f, [], 221, 120, 0.3f);
    public static float[] ImpactSand() => Impact(0.3f, 1200, 0.6f, 0.04f, [], 231, 90, 0.3f);

    public static float[] ImpactWater()
    {
        var b = Silence(Rate, 0.5f);
        var n = new White(241);
        var bp = Biquad.BandPass(Rate, 1500, 0.8);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float splash = MathF.Exp(-t / 0.08f) * bp.Run(n.Next()) * 2f;
            // The bubble: a quick rising sine.
            phase += 2 * Math.PI * (600 + 1800 * t) / Rate;
            float bubble = t > 0.02f ? 0.3f * MathF.Exp(-(t - 0.02f) / 0.05f) * (float)Math.Sin(phase) : 0f;
            b[i] = splash + bubble;
        }
        FadeOut(b, Rate, 0.05f);
        return b;
    }

    /// <summary>A blast: a crack, a rolling body of low noise and a deep boom; <paramref name="debris"/> adds falling bits.</summary>
    static float[] Blast(float seconds, float body, float bodyHz, float boomHz, int seed, float debris = 0f, float crack = 1f)
    {
        var b = Silence(Rate, seconds);
        var n = new White(seed);
        var lp = Biquad.LowPass(Rate, bodyHz, 0.8);
        var hp = Biquad.HighPass(Rate, 2000);
        var rumble = Biquad.LowPass(Rate, 90, 0.9);
        var bits = new White(seed + 7);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            lp.Tune(bodyHz * MathF.Exp(-t * 2.5f) + 150, 0.8);
            float c = crack * MathF.Exp(-t / 0.012f) * hp.Run(n.Next());
            float roll = body * MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 2.6f) * lp.Run(n.Next()) * 2.5f;
            float boom = MathF.Exp(-t * 4f) * MathF.Sin(2 * MathF.PI * (boomHz - 12 * t) * t) * 0.9f;
            float low = MathF.Exp(-t * 1.5f) * rumble.Run(n.Next()) * 4f;
            b[i] = MathF.Tanh(c + roll + boom + low);
        }
        if (debris > 0)
            for (int k = 0; k < 14; k++)
                Strike(b, Rate, 0.25f + bits.Uniform(0, seconds * 0.6f), debris * bits.Uniform(0.3f, 1f),
                    [(bits.Uniform(600, 2600), 0.02f, 0.5f), (bits.Uniform(2800, 5200), 0.012f, 0.3f)], seed + 20 + k);
        FadeOut(b, Rate, 0.3f);
        return b;
    }

    public static float[] BarrelBlast() => Blast(2.0f, 1.0f, 2400, 55, 301, debris: 0.08f);
    public static float[] BuildingBlast() => Blast(2.8f, 1.3f, 1600, 40, 311, debris: 0.2f);
    /// <summary>A blast right by the player: muffled, ear-ringing.</summary>
    public static float[] PlayerBlastHit()
    {
        var b = Blast(1.6f, 1.2f, 700, 45, 321, crack: 0.3f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] += 0.06f * MathF.Exp(-t * 1.5f) * MathF.Sin(2 * MathF.PI * 3900 * t);
        }
        return b;
    }

    /// <summary>A round hitting the player: a dull smack and a grunt-like low burst.</summary>
    public static float[] PlayerBulletHit()
    {
        var b = Silence(Rate, 0.35f);
        var n = new White(331);
        var lp = Biquad.LowPass(Rate, 700, 1.2);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] = MathF.Exp(-t / 0.04f) * lp.Run(n.Next()) * 4f + 0.6f * MathF.Exp(-t / 0.05f) * MathF.Sin(2 * MathF.PI * 110 * t);
        }
        FadeOut(b, Rate, 0.05f);
        return b;
    }

    /// <summary>An enemy rifle far off: a short burst of dull cracks with a long echo.</summary>
    public static float[] EnemyFireFar()
    {
        var b = Silence(Rate, 1.0f);
        var n = new White(341);
        var lp = Biquad.LowPass(Rate, 1400, 0.8);
        float[] at = [0f, 0.11f, 0.21f];
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i), x = 0;
            foreach (var a in at) if (t >= a) x += MathF.Exp(-(t - a) / 0.03f);
            b[i] = lp.Run(n.Next()) * x * 2f;
        }
        Room(b, Rate, 0.4f, 0.6f, [(0.12f, 0.3f, 900), (0.3f, 0.2f, 700)], 342);
        FadeOut(b, Rate, 0.2f);
        return b;
    }

    /// <summary>Helicopter rotor: a loop of blade slaps at 5.5 per second over turbine whine; whole beats so it loops clean.</summary>
    public static float[] Rotor()
    {
        const float slapsPerSecond = 5.5f, seconds = 2f; // 11 slaps
        var b = Silence(Rate, seconds);
        var n = new White(351);
        var lp = Biquad.LowPass(Rate, 400, 1.0);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float ph = t * slapsPerSecond % 1f;
            float slap = MathF.Exp(-ph / 0.06f);
            float whine = 0.06f * MathF.Sin(2 * MathF.PI * 1320 * t) + 0.04f * MathF.Sin(2 * MathF.PI * 2650 * t);
            b[i] = lp.Run(n.Next()) * (0.5f + 2.5f * slap) + whine;
        }
        return b;
    }

    /// <summary>Humvee diesel at idle-to-cruise: firing pulses at 30 per second through a low band.</summary>
    public static float[] Engine()
    {
        const float seconds = 2f;
        var b = Silence(Rate, seconds);
        var n = new White(361);
        var lp = Biquad.LowPass(Rate, 300, 1.5);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float ph = t * 30f % 1f;
            float pulse = MathF.Exp(-ph / 0.25f);
            b[i] = lp.Run(n.Next()) * (0.6f + 1.6f * pulse) + 0.25f * MathF.Sin(2 * MathF.PI * 60 * t) * pulse;
        }
        return b;
    }

    /// <summary>A jet passing low overhead: a roar rising and falling with a Doppler-falling whine.</summary>
    public static float[] JetFlyby()
    {
        const float seconds = 3.5f;
        var b = Silence(Rate, seconds);
        var n = new White(371);
        var lp = Biquad.LowPass(Rate, 1000, 0.7);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float closest = 1.6f, d = (t - closest) / 0.7f;
            float env = 1f / (1f + d * d);
            lp.Tune(600 + 3000 * env, 0.7);
            float f = 2200 + 700 * MathF.Tanh(-(t - closest) * 2f);
            phase += 2 * Math.PI * f / Rate;
            b[i] = env * (lp.Run(n.Next()) * 2.5f + 0.08f * (float)Math.Sin(phase));
        }
        FadeOut(b, Rate, 0.4f);
        return b;
    }

    /// <summary>The success sting under the end scores: a rising major triad on a brassy tone.</summary>
    public static float[] Jingle()
    {
        var b = Silence(Rate, 1.6f);
        (float at, float hz, float len)[] notes = [(0f, 392f, 0.18f), (0.16f, 523.25f, 0.18f), (0.32f, 659.25f, 0.18f), (0.48f, 783.99f, 1.0f)];
        foreach (var (at, hz, len) in notes)
        {
            int s0 = (int)(at * Rate);
            for (int i = 0; i < (int)((len + 0.3f) * Rate) && s0 + i < b.Length; i++)
            {
                float t = T(i);
                float env = MathF.Min(1, t / 0.015f) * (t < len ? 1f : MathF.Exp(-(t - len) / 0.08f)) * MathF.Exp(-t * 0.8f);
                float tone = 0f;
                for (int h = 1; h <= 6; h++) tone += MathF.Sin(2 * MathF.PI * hz * h * t) / h;
                b[s0 + i] += 0.2f * env * tone;
            }
        }
        FadeOut(b, Rate, 0.2f);
        return b;
    }

    // ---- music: short loops whose ends meet ----

    static float Saw(float hz, float t) { float p = hz * t % 1f; return 2 * p - 1; }

    /// <summary>Calm: a slow pad over four chords (8 s), wind underneath.</summary>
    public static float[] MusicCalm()
    {
        const float seconds = 8f;
        var b = Silence(Rate, seconds);
        float[][] chords = [[110f, 164.81f, 261.63f], [98f, 146.83f, 246.94f], [87.31f, 130.81f, 220f], [98f, 146.83f, 233.08f]];
        var lp = Biquad.LowPass(Rate, 900, 0.7);
        var n = new White(401);
        var wind = Biquad.BandPass(Rate, 400, 0.5);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            int c = (int)(t / 2f) % 4;
            float inChord = t % 2f;
            float swell = 0.6f + 0.4f * MathF.Sin(MathF.PI * inChord / 2f);
            float x = 0;
            foreach (var hz in chords[c]) x += Saw(hz, t) + Saw(hz * 1.003f, t);
            b[i] = lp.Run(x * 0.12f * swell) + 0.15f * wind.Run(n.Next());
        }
        return b;
    }

    /// <summary>Combat: 4 s at 120 bpm: kick and snare, a driving bass ostinato and a taut string stab.</summary>
    public static float[] MusicCombat()
    {
        const float seconds = 4f, beat = 0.5f;
        var b = Silence(Rate, seconds);
        var n = new White(411);
        var snareBp = Biquad.BandPass(Rate, 1800, 0.7);
        var bassLp = Biquad.LowPass(Rate, 400, 1.2);
        float[] bassNotes = [55f, 55f, 65.41f, 55f, 73.42f, 55f, 65.41f, 49f];
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float inBeat = t % beat;
            int beatNo = (int)(t / beat);
            float kick = MathF.Exp(-inBeat / 0.08f) * MathF.Sin(2 * MathF.PI * (50 + 90 * MathF.Exp(-inBeat / 0.02f)) * inBeat);
            float snare = beatNo % 2 == 1 ? MathF.Exp(-inBeat / 0.07f) * snareBp.Run(n.Next()) * 1.5f : 0f;
            float eighth = t % (beat / 2);
            float bass = bassLp.Run(Saw(bassNotes[(int)(t / (beat / 2)) % 8 % bassNotes.Length], t)) * MathF.Exp(-eighth / 0.15f);
            float stab = beatNo % 4 == 0 ? 0.25f * MathF.Exp(-inBeat / 0.25f) * (Saw(220, t) + Saw(261.63f, t)) * 0.5f : 0f;
            b[i] = MathF.Tanh(0.9f * kick + 0.5f * snare + 0.6f * bass + stab);
        }
        return b;
    }
}
