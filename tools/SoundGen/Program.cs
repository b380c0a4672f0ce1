// Writes the game's sounds into content/sounds/ as 16-bit mono WAV.
// Run once after changing a recipe: dotnet run --project tools/SoundGen -- content/sounds
// Every synthesised sound is seeded, so those files come out the same on every run; the radio
// lines are spoken by espeak-ng (Debian package espeak-ng), needed only to run this tool.
//
// Every clip is matched in loudness to the interface click, by category: a short sound (a
// shot, an impact, a blast, a voice line) by its loudest 50 ms of K-weighted RMS, a loop (a
// rotor, an engine, the music) by its gated K-weighted level over 400 ms blocks, with an
// offset per category so a rotor sits under the shots and the music under everything. Each
// clip is softly limited so no peak passes -1 dBFS. The figures are printed for every clip.
using static Dsp;

const int Rate = 22050;
var outDir = args.Length > 0 ? args[0] : "content/sounds";
Directory.CreateDirectory(outDir);

var click = Click();
float reference = Loudness(click, Rate);
Write("click", click);

// Category offsets against the click, in dB.
const float Effects = 0f, Voice = -2f, Quiet = -6f, Loops = -16f, Music = -18f;

Matched("explosion", Explosion(), Effects, Rate);
Matched("bullet_hit", BulletHit(), Quiet, Rate);
Matched("radio_beep", RadioBeep(), Quiet, Rate);
Matched("alarm", Alarm(), Quiet, Rate);
Matched("music_calm", BattleSounds.MusicCalm(), Music, Rate, loop: true);
Matched("music_combat", BattleSounds.MusicCombat(), Music, Rate, loop: true);

Matched("rifle_shot", GunSounds.RifleShot());
Matched("mg_shot", GunSounds.MachineGunShot());
Matched("sniper_shot", GunSounds.SniperShot());
Matched("rocket_launch", GunSounds.RocketLaunch());
Matched("rifle_reload", GunSounds.RifleReload());
Matched("mg_reload", GunSounds.MachineGunReload());
Matched("sniper_reload", GunSounds.SniperReload());
Matched("rocket_reload", GunSounds.RocketReload());
Matched("bolt_open", GunSounds.BoltOpen());
Matched("bolt_close", GunSounds.BoltClose());
Matched("dry_fire", GunSounds.DryFire());
Matched("shell_case", GunSounds.ShellCase(), -6f);
Matched("hit_soldier", GunSounds.HitSoldier());

Matched("impact_wood", BattleSounds.ImpactWood(), Quiet, Rate);
Matched("impact_metal", BattleSounds.ImpactMetal(), Quiet, Rate);
Matched("impact_concrete", BattleSounds.ImpactConcrete(), Quiet, Rate);
Matched("impact_sand", BattleSounds.ImpactSand(), Quiet, Rate);
Matched("impact_water", BattleSounds.ImpactWater(), Quiet, Rate);
Matched("barrel_blast", BattleSounds.BarrelBlast(), Effects, Rate);
Matched("building_blast", BattleSounds.BuildingBlast(), Effects, Rate);
Matched("player_blast_hit", BattleSounds.PlayerBlastHit(), Effects, Rate);
Matched("player_bullet_hit", BattleSounds.PlayerBulletHit(), Quiet, Rate);
Matched("enemy_fire_far", BattleSounds.EnemyFireFar(), Effects, Rate);
Matched("jet_flyby", BattleSounds.JetFlyby(), Effects, Rate);
Matched("mission_jingle", BattleSounds.Jingle(), Quiet, Rate);
Matched("rotor_loop", BattleSounds.Rotor(), Loops, Rate, loop: true);
Matched("engine_loop", BattleSounds.Engine(), Loops, Rate, loop: true);

var scratch = Directory.CreateTempSubdirectory("soundgen-").FullName;
try
{
    int seed = 500;
    foreach (var (name, text) in RadioVoice.Lines)
        Matched(name, RadioVoice.Radio(RadioVoice.Speak(text, scratch), seed++), Voice, RadioVoice.Rate);
}
finally { Directory.Delete(scratch, true); }

void Write(string name, float[] samples, int rate = Rate)
{
    var path = Path.Combine(outDir, name + ".wav");
    using var f = new BinaryWriter(File.Create(path));
    int bytes = samples.Length * 2;
    f.Write("RIFF"u8); f.Write(36 + bytes); f.Write("WAVE"u8);
    f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1); f.Write(rate); f.Write(rate * 2); f.Write((short)2); f.Write((short)16);
    f.Write("data"u8); f.Write(bytes);
    foreach (var s in samples) f.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32000));
    Console.WriteLine($"{path}: {samples.Length / (float)rate:0.00} s, {44 + bytes} bytes, peak {Db(Peak(samples)):0.0} dBFS, loudest 50 ms {Db(ShortTermRms(samples, rate)):0.0} dBFS RMS, {Db(Loudness(samples, rate)):0.0} K-weighted, gated {Db(Integrated(samples, rate)):0.0} K-weighted");
}

// Scale to the click's loudness (plus offsetDb), by the loudest 50 ms or, for a loop, the gated
// level; a peak over -1 dBFS is rounded off and the level taken again, a few times, until both hold.
void Matched(string name, float[] s, float offsetDb = 0f, int rate = GunSounds.Rate, bool loop = false)
{
    const float limit = 0.89f;
    float target = reference * MathF.Pow(10f, offsetDb / 20f);
    Func<float[], int, float> measure = loop ? Integrated : Loudness;
    // A loop keeps its low end whole: a high-pass would leave a step where the ends meet.
    if (!loop) HighPass(s, rate, 40f);
    for (int pass = 0; pass < 8; pass++)
    {
        Scale(s, target / measure(s, rate));
        if (Peak(s) <= limit) break;
        for (int i = 0; i < s.Length; i++) s[i] = limit * MathF.Tanh(s[i] / limit);
    }
    Write(name, s, rate);
    float against = MathF.Round(Db(measure(s, rate)) - Db(reference), 1) + 0f;
    Console.WriteLine($"    {(against == 0 ? 0 : against):+0.0;-0.0;0.0} dB against the click ({(loop ? "gated level" : "loudest 50 ms")})");
}

static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

// One-pole low-pass over white noise, seeded.
static Func<float, float> Noise(int seed)
{
    var rng = new Random(seed);
    float state = 0;
    return cutoff =>
    {
        float a = MathF.Min(1f, 2f * MathF.PI * cutoff / Rate);
        state += a * ((float)(rng.NextDouble() * 2 - 1) - state);
        return state;
    };
}

static float[] Click()
{
    var b = Buffer(0.06f);
    for (int i = 0; i < b.Length; i++)
    {
        float t = i / (float)Rate;
        b[i] = MathF.Exp(-t * 140f) * MathF.Sin(2 * MathF.PI * 1800f * t) * 0.7f
             + MathF.Exp(-t * 400f) * MathF.Sin(2 * MathF.PI * 4200f * t) * 0.3f;
    }
    return b;
}

static float[] Explosion()
{
    var b = Buffer(2.2f);
    var n = Noise(3);
    var rumble = Noise(4);
    for (int i = 0; i < b.Length; i++)
    {
        float t = i / (float)Rate;
        float attack = MathF.Min(1f, t / 0.01f);
        float blast = MathF.Exp(-t * 3.2f) * n(2500f * MathF.Exp(-t * 2f) + 200f) * 3f;
        float low = MathF.Exp(-t * 1.6f) * rumble(120f) * 6f;
        float boom = MathF.Exp(-t * 5f) * MathF.Sin(2 * MathF.PI * (45f - 15f * t) * t) * 0.8f;
        b[i] = Soft(attack * (blast + low + boom));
    }
    return b;
}

static float[] BulletHit()
{
    var b = Buffer(0.25f);
    var n = Noise(5);
    for (int i = 0; i < b.Length; i++)
    {
        float t = i / (float)Rate;
        b[i] = Soft(MathF.Exp(-t * 35f) * n(3000f) * 2f + MathF.Exp(-t * 50f) * MathF.Sin(2 * MathF.PI * 180f * t) * 0.5f);
    }
    return b;
}

static float[] RadioBeep()
{
    var b = Buffer(0.35f);
    var n = Noise(7);
    for (int i = 0; i < b.Length; i++)
    {
        float t = i / (float)Rate;
        float env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (0.35f - t) / 0.03f);
        float tone = t < 0.15f ? MathF.Sin(2 * MathF.PI * 1200f * t) : t > 0.2f ? MathF.Sin(2 * MathF.PI * 900f * t) : 0f;
        b[i] = env * (tone * 0.45f + n(4000f) * 0.25f);
    }
    return b;
}

static float[] Alarm()
{
    var b = Buffer(1.2f);
    for (int i = 0; i < b.Length; i++)
    {
        float t = i / (float)Rate;
        float f = 700f + 250f * MathF.Sin(2 * MathF.PI * 2.5f * t);
        float env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (1.2f - t) / 0.1f);
        b[i] = env * MathF.Sign(MathF.Sin(2 * MathF.PI * f * t)) * 0.18f;
    }
    return b;
}

static float Soft(float x) => MathF.Tanh(x);
