// The player's guns: a shot per weapon kind, their reloads, the bolt, the dry fire, the spent
// case and the hit on a soldier. 44.1 kHz, so the cracks keep their top end.
using static Dsp;

static class GunSounds
{
    public const int Rate = 44100;

    // Partials of the metal parts that strike each other (frequency Hz, decay s, level).
    static readonly (float, float, float)[] SmallSteel = [(3150, 0.012f, 0.5f), (5230, 0.008f, 0.35f), (7410, 0.005f, 0.25f), (9870, 0.003f, 0.15f)];
    static readonly (float, float, float)[] HeavySteel = [(1340, 0.02f, 0.5f), (2410, 0.015f, 0.4f), (3930, 0.01f, 0.3f), (6120, 0.006f, 0.2f)];
    static readonly (float, float, float)[] Polymer = [(910, 0.012f, 0.5f), (1730, 0.008f, 0.3f), (2840, 0.006f, 0.2f)];
    static readonly (float, float, float)[] Brass = [(4310, 0.035f, 0.4f), (7350, 0.025f, 0.3f), (10620, 0.018f, 0.25f), (13240, 0.012f, 0.15f)];

    /// <summary>The parts of one report: how bright the crack, how big the muzzle blast, how deep the thump.</summary>
    record Report(float Crack, float CrackHz, float CrackTau, float Body, float BodyTau, float BodyHz, float BodyFloorHz,
        float Thump, float ThumpHz, float ThumpDrop, float ThumpTau, float Drive);

    static float[] Shot(float seconds, Report r, int seed)
    {
        var b = Silence(Rate, seconds);
        var n = new White(seed);
        var crackHp = Biquad.HighPass(Rate, r.CrackHz);
        var bodyLp = Biquad.LowPass(Rate, r.BodyHz, 0.8);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The supersonic crack: an N-shaped pressure step, then a spray of high noise.
            float nwave = t < 0.00045f ? 1f : t < 0.0009f ? -1f : 0f;
            float crack = r.Crack * (MathF.Exp(-t / r.CrackTau) * crackHp.Run(n.Next()) + 0.7f * nwave);
            // The muzzle blast darkens as it spreads.
            bodyLp.Tune(r.BodyHz * MathF.Exp(-t / 0.03f) + r.BodyFloorHz, 0.8);
            float body = r.Body * (1 - MathF.Exp(-t / 0.0007f)) * MathF.Exp(-t / r.BodyTau) * bodyLp.Run(n.Next());
            float f = r.ThumpHz + r.ThumpDrop * MathF.Exp(-t / 0.015f);
            phase += 2 * Math.PI * f / Rate;
            float thump = r.Thump * MathF.Min(1, t / 0.001f) * MathF.Exp(-t / r.ThumpTau) * (float)Math.Sin(phase);
            b[i] = MathF.Tanh(r.Drive * (crack + body + thump));
        }
        return b;
    }

    /// <summary>Automatic rifle: a sharp crack with a body, the action cycling, a short tail off the walls.</summary>
    public static float[] RifleShot()
    {
        var b = Shot(0.75f, new Report(Crack: 1.0f, CrackHz: 1800, CrackTau: 0.003f, Body: 2.2f, BodyTau: 0.035f, BodyHz: 2800, BodyFloorHz: 350,
            Thump: 0.45f, ThumpHz: 80, ThumpDrop: 120, ThumpTau: 0.05f, Drive: 1.3f), 101);
        Strike(b, Rate, 0.045f, 0.12f, SmallSteel, 102, knockHz: 380, knockLevel: 0.3f);
        Room(b, Rate, 0.18f, 0.6f, [(0.085f, 0.22f, 1800), (0.19f, 0.14f, 1200), (0.31f, 0.08f, 900)], 103);
        FadeOut(b, Rate, 0.1f);
        return b;
    }

    /// <summary>Machine gun: a heavier, deeper report and a clank of the feed; a shorter tail, as the shots overlap.</summary>
    public static float[] MachineGunShot()
    {
        var b = Shot(0.6f, new Report(Crack: 0.8f, CrackHz: 1500, CrackTau: 0.0035f, Body: 2.6f, BodyTau: 0.05f, BodyHz: 2000, BodyFloorHz: 250,
            Thump: 0.7f, ThumpHz: 65, ThumpDrop: 100, ThumpTau: 0.07f, Drive: 1.6f), 111);
        Strike(b, Rate, 0.03f, 0.15f, HeavySteel, 112, knockHz: 240, knockLevel: 0.4f);
        Room(b, Rate, 0.15f, 0.45f, [(0.07f, 0.2f, 1500), (0.16f, 0.12f, 1000)], 113);
        FadeOut(b, Rate, 0.12f);
        return b;
    }

    /// <summary>Bolt-action rifle: a big report and a long tail rolling back off the far walls.</summary>
    public static float[] SniperShot()
    {
        var b = Shot(1.8f, new Report(Crack: 1.4f, CrackHz: 2500, CrackTau: 0.0045f, Body: 3.0f, BodyTau: 0.07f, BodyHz: 2200, BodyFloorHz: 200,
            Thump: 0.9f, ThumpHz: 55, ThumpDrop: 120, ThumpTau: 0.12f, Drive: 1.5f), 121);
        Room(b, Rate, 0.3f, 1.2f, [(0.12f, 0.35f, 1600), (0.29f, 0.28f, 1100), (0.52f, 0.2f, 800), (0.8f, 0.13f, 600), (1.1f, 0.08f, 450)], 122);
        FadeOut(b, Rate, 0.3f);
        return b;
    }

    /// <summary>Rocket launcher: the launch pop, then the motor's roar falling in pitch as it leaves.</summary>
    public static float[] RocketLaunch()
    {
        var b = Silence(Rate, 1.8f);
        var n = new White(131);
        var popLp = Biquad.LowPass(Rate, 1500);
        var hiss = Biquad.HighPass(Rate, 4000);
        var motor = Biquad.BandPass(Rate, 2200, 0.9);
        var crackle = Biquad.BandPass(Rate, 3000, 1.5);
        var rumble = Biquad.LowPass(Rate, 180);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 60 + 80 * MathF.Exp(-t / 0.02f);
            phase += 2 * Math.PI * f / Rate;
            float pop = 1.2f * MathF.Min(1, t / 0.001f) * MathF.Exp(-t / 0.06f) * (float)Math.Sin(phase)
                      + MathF.Exp(-t / 0.02f) * popLp.Run(n.Next());
            float m = MathF.Max(0, t - 0.03f);
            float env = t < 0.03f ? 0 : (1 - MathF.Exp(-m / 0.04f)) / (1 + m * 2.2f);
            motor.Tune(2200 * MathF.Exp(-t / 0.9f) + 500, 0.9);
            float roar = 1.8f * env * motor.Run(n.Next()) + 0.3f * env * MathF.Exp(-m / 0.3f) * hiss.Run(n.Next());
            float spark = n.Next() > 0.995f ? n.Next() * 4 : 0;
            float crk = 0.6f * env * crackle.Run(spark);
            float low = 1.2f * env * rumble.Run(n.Next());
            b[i] = MathF.Tanh(1.2f * (pop + roar + crk + low));
        }
        Room(b, Rate, 0.2f, 0.9f, [(0.15f, 0.2f, 1200), (0.4f, 0.12f, 800)], 132);
        FadeOut(b, Rate, 0.3f);
        return b;
    }

    /// <summary>Automatic rifle reload, timed to its 1.6 s pose: magazine out, in, seated, charging handle, bolt home.</summary>
    public static float[] RifleReload()
    {
        var b = Silence(Rate, 1.5f);
        Strike(b, Rate, 0.08f, 0.5f, SmallSteel, 201);
        Slide(b, Rate, 0.12f, 0.18f, 0.25f, 1800, 1200, 202);
        Slide(b, Rate, 0.62f, 0.16f, 0.25f, 1200, 2000, 203);
        Strike(b, Rate, 0.80f, 1.0f, Polymer, 204, knockHz: 220, knockLevel: 0.6f);
        Strike(b, Rate, 0.83f, 0.4f, SmallSteel, 205);
        Slide(b, Rate, 1.07f, 0.1f, 0.3f, 2500, 3500, 206);
        Strike(b, Rate, 1.17f, 0.8f, HeavySteel, 207, knockHz: 330, knockLevel: 0.3f);
        Strike(b, Rate, 1.30f, 1.1f, HeavySteel, 208, knockHz: 300, knockLevel: 0.6f);
        FadeOut(b, Rate, 0.05f);
        return b;
    }

    /// <summary>Machine gun reload, timed to its 2.2 s pose: cover up, the belt laid in, cover down, charging handle.</summary>
    public static float[] MachineGunReload()
    {
        var b = Silence(Rate, 2.0f);
        var n = new White(211);
        Strike(b, Rate, 0.10f, 0.5f, SmallSteel, 212);
        Strike(b, Rate, 0.15f, 0.9f, HeavySteel, 213, knockHz: 200, knockLevel: 0.5f);
        // The belt's links rattle as it is laid in.
        for (int k = 0; k < 10; k++)
        {
            var links = SmallSteel.Select(p => (p.Item1 * n.Uniform(0.93f, 1.07f), p.Item2, p.Item3)).ToArray();
            Strike(b, Rate, 0.45f + 0.04f * k + n.Uniform(0, 0.02f), n.Uniform(0.2f, 0.4f), links, 214 + k);
        }
        Slide(b, Rate, 0.92f, 0.14f, 0.2f, 1500, 1100, 230);
        Strike(b, Rate, 1.25f, 1.2f, HeavySteel, 231, knockHz: 180, knockLevel: 0.7f);
        Slide(b, Rate, 1.50f, 0.1f, 0.3f, 2200, 3200, 232);
        Strike(b, Rate, 1.62f, 0.8f, HeavySteel, 233, knockHz: 300, knockLevel: 0.3f);
        Strike(b, Rate, 1.78f, 1.1f, HeavySteel, 234, knockHz: 260, knockLevel: 0.6f);
        FadeOut(b, Rate, 0.05f);
        return b;
    }

    /// <summary>Bolt-action rifle reload, timed to its 1.8 s pose: the magazine out, in and latched.</summary>
    public static float[] SniperReload()
    {
        var b = Silence(Rate, 1.2f);
        Strike(b, Rate, 0.10f, 0.5f, SmallSteel, 241);
        Slide(b, Rate, 0.15f, 0.15f, 0.25f, 1700, 1200, 242);
        Slide(b, Rate, 0.75f, 0.15f, 0.25f, 1200, 1900, 243);
        Strike(b, Rate, 0.92f, 1.0f, HeavySteel, 244, knockHz: 250, knockLevel: 0.5f);
        Strike(b, Rate, 0.96f, 0.45f, SmallSteel, 245);
        FadeOut(b, Rate, 0.05f);
        return b;
    }

    /// <summary>Rocket launcher reload, timed to its 1.5 s pose: the rocket slid down the tube, a hollow thunk, the latch.</summary>
    public static float[] RocketReload()
    {
        var b = Silence(Rate, 1.3f);
        Slide(b, Rate, 0.10f, 0.55f, 0.5f, 600, 900, 251, q: 1.2f);
        Strike(b, Rate, 0.68f, 1.2f, [(420, 0.05f, 0.5f), (1130, 0.03f, 0.3f), (2050, 0.015f, 0.15f)], 252, tick: 0.3f, knockHz: 120, knockLevel: 1.2f);
        Strike(b, Rate, 0.95f, 0.5f, SmallSteel, 253);
        Strike(b, Rate, 1.05f, 0.8f, HeavySteel, 254, knockHz: 300, knockLevel: 0.3f);
        FadeOut(b, Rate, 0.05f);
        return b;
    }

    /// <summary>The bolt lifted and drawn back to its stop.</summary>
    public static float[] BoltOpen()
    {
        var b = Silence(Rate, 0.45f);
        Strike(b, Rate, 0.0f, 0.7f, SmallSteel, 261, knockHz: 500, knockLevel: 0.3f);
        Slide(b, Rate, 0.05f, 0.15f, 0.35f, 2200, 2800, 262);
        Strike(b, Rate, 0.22f, 0.9f, HeavySteel, 263, knockHz: 350, knockLevel: 0.5f);
        FadeOut(b, Rate, 0.05f);
        return b;
    }

    /// <summary>The bolt pushed home and locked down.</summary>
    public static float[] BoltClose()
    {
        var b = Silence(Rate, 0.4f);
        Slide(b, Rate, 0.0f, 0.1f, 0.35f, 2800, 2000, 271);
        Strike(b, Rate, 0.11f, 1.0f, HeavySteel, 272, knockHz: 320, knockLevel: 0.6f);
        Strike(b, Rate, 0.19f, 0.8f, SmallSteel, 273, knockHz: 600, knockLevel: 0.3f);
        FadeOut(b, Rate, 0.05f);
        return b;
    }

    /// <summary>Fire with nothing in the chamber: the hammer falls on steel.</summary>
    public static float[] DryFire()
    {
        var b = Silence(Rate, 0.15f);
        Strike(b, Rate, 0.0f, 1.0f, SmallSteel, 281, tick: 0.8f, knockHz: 700, knockLevel: 0.3f);
        Strike(b, Rate, 0.012f, 0.3f, SmallSteel, 282);
        FadeOut(b, Rate, 0.03f);
        return b;
    }

    /// <summary>
    /// The spent case landing: it falls for 0.16 s, then bounces on hard ground, each bounce
    /// smaller and a little differently pitched as the case turns.
    /// </summary>
    public static float[] ShellCase()
    {
        var b = Silence(Rate, 0.7f);
        var n = new White(291);
        (float at, float level)[] bounces = [(0.16f, 1f), (0.27f, 0.55f), (0.345f, 0.35f), (0.39f, 0.2f), (0.42f, 0.12f)];
        int k = 0;
        foreach (var (at, level) in bounces)
        {
            var ring = Brass.Select(p => (p.Item1 * n.Uniform(0.97f, 1.03f), p.Item2, p.Item3)).ToArray();
            Strike(b, Rate, at, level, ring, 292 + k++, tick: 1f);
        }
        FadeOut(b, Rate, 0.1f);
        return b;
    }

    /// <summary>A round striking a soldier: a dull, low thud with a little slap of cloth.</summary>
    public static float[] HitSoldier()
    {
        var b = Silence(Rate, 0.3f);
        var n = new White(301);
        var lp = Biquad.LowPass(Rate, 800);
        var slap = Biquad.BandPass(Rate, 1200, 1);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Low, but not so low that a laptop's speakers lose it.
            lp.Tune(400 + 400 * MathF.Exp(-t / 0.02f), 0.7);
            float thud = 1.5f * MathF.Min(1, t / 0.001f) * MathF.Exp(-t / 0.03f) * lp.Run(n.Next());
            float f = 140 + 200 * MathF.Exp(-t / 0.01f);
            phase += 2 * Math.PI * f / Rate;
            float body = 1.0f * MathF.Min(1, t / 0.001f) * MathF.Exp(-t / 0.035f) * (float)Math.Sin(phase);
            float cloth = 0.7f * MathF.Exp(-t / 0.006f) * slap.Run(n.Next());
            b[i] = MathF.Tanh(1.2f * (thud + body + cloth));
        }
        FadeOut(b, Rate, 0.05f);
        return b;
    }
}
