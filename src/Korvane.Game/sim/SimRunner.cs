using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>What a headless mission run is asked to do.</summary>
public sealed class SimOptions
{
    public int Level = 1;
    public int Seed = 1;
    /// <summary>idle (touches nothing after START), provoke (one hit, then hands off), play (aims and fires to win) or human (plays with a person's limits).</summary>
    public string Bot = "idle";
    /// <summary>Cap on the simulated time, in seconds of the sim clock.</summary>
    public float Seconds = 600f;
    public float FrameTime = 1f / 60f;
    /// <summary>The weapon to play with (0: the one the saved progress selects, else weapon 1).</summary>
    public int Weapon;
    /// <summary>Start as a player who has finished level 1's tutorial (saved "tut" 6); otherwise the store's own progress, fresh by default.</summary>
    public bool TutorialDone;
    public string? ContentRoot;
    /// <summary>Copy the content an earlier mission of the process built (off: build it afresh).</summary>
    public bool ShareBuiltContent = true;
    public Logger? Log;
    /// <summary>
    /// The data directory named on the command line (--data-dir), or null. The command opens it;
    /// the run itself plays against <see cref="Settings"/>.
    /// </summary>
    public string? DataDir;
    /// <summary>Saved progress to play against and save into; null for a fresh store in memory.</summary>
    public ISettingsStore? Settings;
    /// <summary>Called with the world when the run ends (tests look at what is left of the mission).</summary>
    public Action<World>? Finished;
    /// <summary>Called with the world and the bot before the first frame (tests add to the scene and read what the bot did).</summary>
    public Action<World, SimBot>? BotReady;
    /// <summary>Called after every frame.</summary>
    public Action<World>? EachFrame;

    public static readonly string[] Bots = ["idle", "provoke", "play", "human"];

    /// <summary>Parse the sim command line; null with <paramref name="error"/> set on a bad one.</summary>
    public static SimOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new SimOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? v = i + 1 < args.Count ? args[i + 1] : null;
            switch (a)
            {
                case "--level" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) && l >= 1: o.Level = l; i++; break;
                case "--weapon" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) && w >= 1: o.Weapon = w; i++; break;
                case "--weapon": error = "--weapon needs a weapon number of 1 or more"; return null;
                case "--seed" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s): o.Seed = s; i++; break;
                case "--seconds" when float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t > 0 && float.IsFinite(t): o.Seconds = t; i++; break;
                case "--bot" when v != null && Bots.Contains(v): o.Bot = v; i++; break;
                case "--autoplay": o.Bot = "play"; break;
                case "--tutorial" when v == "done": o.TutorialDone = true; i++; break;
                case "--tutorial": error = "--tutorial takes: done"; return null;
                case "--data-dir" when !string.IsNullOrWhiteSpace(v): o.DataDir = v; i++; break;
                case "--data-dir": error = "--data-dir needs a directory"; return null;
                case "--level": error = "--level needs a level number of 1 or more"; return null;
                case "--seed": error = "--seed needs an integer"; return null;
                case "--seconds": error = "--seconds needs a positive number of seconds"; return null;
                case "--bot": error = "--bot needs one of: " + string.Join(", ", Bots); return null;
                default: error = $"unknown sim option '{a}'"; return null;
            }
        }
        return o;
    }
}

/// <summary>One run's figures; <paramref name="Health"/> is the player's health left at the end (0 after a death).</summary>
public sealed record SimResult(string Result, int Level, int Seed, string Bot, int Kills, int HeadShots, int Coins, int Waves, double Health, double SimSeconds, double WallMs)
{
    /// <summary>Golden-bullet kill cams started, and barrel, building and rocket blasts set off.</summary>
    public int KillCams { get; init; }
    public int Blasts { get; init; }
    /// <summary>Helicopters (towers counted with them) and humvees destroyed.</summary>
    public int Helis { get; init; }
    public int Humvees { get; init; }
    /// <summary>The coin balance and the unlocked levels after the run (what a store that is kept now holds).</summary>
    public int TotalCoins { get; init; }
    public int LevelsUnlocked { get; init; }
    /// <summary>The weapon the mission was played with (its number in the gun holder).</summary>
    public int Weapon { get; init; }
    /// <summary>Where the mission tutorial stands after the run: "done", "step N" (1 to 5) or "not started".</summary>
    public string Tutorial { get; init; } = "not started";

    /// <summary>The saved tutorial progress ("tut") as the result line reports it.</summary>
    public static string TutorialProgress(int tut) => tut >= tutorial.finished ? "done" : tut <= 0 ? "not started" : "step " + tut;

    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["result"] = Result, ["level"] = Level, ["seed"] = Seed, ["bot"] = Bot, ["kills"] = Kills, ["head_shots"] = HeadShots,
        ["coins"] = Coins, ["waves"] = Waves, ["kill_cams"] = KillCams, ["blasts"] = Blasts, ["helis"] = Helis, ["humvees"] = Humvees, ["health"] = Math.Round(Health, 1),
        ["sim_seconds"] = Math.Round(SimSeconds, 3), ["wall_ms"] = Math.Round(WallMs, 1),
        ["total_coins"] = TotalCoins, ["levels_unlocked"] = LevelsUnlocked, ["weapon"] = Weapon,
        ["tutorial"] = Tutorial,
    });
}

/// <summary>
/// Plays one mission headless: the mission scene at a level, a seed, a bot at the controls.
/// The bot acts only through the input model (touches and keys), as a player would, and the
/// run is the same every time for the same level, seed and bot.
/// </summary>
public static class SimRunner
{
    public const string MissionScene = SceneNames.mission;

    public static SimResult Run(SimOptions o)
    {
        var clock = Stopwatch.StartNew();
        var store = o.Settings ?? new MemorySettingsStore();
        var world = EngineHost.CreateWorld(new EngineOptions
        {
            Seed = o.Seed, Settings = store, Log = o.Log, ContentRoot = o.ContentRoot, BackgroundLoads = false, ShareBuiltContent = o.ShareBuiltContent,
        });
        // A fresh installation's values, created only where absent, as the window does (after the
        // world is made: the sound levels it sets belong to the world's launch).
        FirstLaunch.Seed(store);
        // In memory the level was chosen in the menus, so it is unlocked. Saved progress is played
        // as it stands, exactly as the window plays it.
        if (o.Settings == null)
            store.SetInt("levels_unlocked", Math.Max(store.GetInt("levels_unlocked", 1), o.Level));
        if (o.TutorialDone) store.SetInt(tutorial.tut_key, tutorial.finished);
        var input = ScriptedInputSource.AttachTo(world);
        GameManager.level_no = o.Level;
        // The weapon is handed over as the armoury hands it.
        bool hadSelection = store.HasKey("weapon_sel_1");
        int savedSelection = store.GetInt("weapon_sel_1");
        if (o.Weapon > 0) store.SetInt("weapon_sel_1", o.Weapon);
        var scenes = world.GetOrAddSystem<SceneManager>();
        scenes.LoadScene(MissionScene);
        if (scenes.LastError != null)
            return new SimResult("error", o.Level, o.Seed, o.Bot, 0, 0, 0, 0, 0, 0, clock.Elapsed.TotalMilliseconds);

        int coinsBefore = store.GetInt("total_coins");
        var bot = SimBot.Create(o.Bot, o.Seed);
        o.BotReady?.Invoke(world, bot);
        double simTime = 0;
        string result = "timeout";
        while (simTime < o.Seconds)
        {
            bot.Think(world, input);
            world.Step(o.FrameTime);
            simTime += o.FrameTime;
            o.EachFrame?.Invoke(world);
            var outcome = Outcome(world);
            if (outcome != null) { result = outcome; break; }
        }
        o.Finished?.Invoke(world);
        int weapon = world.FindObjectOfType<GunHanddle>()?.GunIndex ?? 0;
        // Kept progress keeps the weapon its armoury selected.
        if (o.Weapon > 0 && o.Settings != null && hadSelection) store.SetInt("weapon_sel_1", savedSelection);
        return new SimResult(result, GameManager.level_no == 0 ? o.Level : GameManager.level_no, o.Seed, o.Bot,
            GameManager.soldier_killed, Gun.head_shot_count, store.GetInt("total_coins") - coinsBefore,
            WavesReleased(world), HealthLeft(world), simTime, clock.Elapsed.TotalMilliseconds)
        {
            KillCams = golden_effect_controller.kill_cams_started, Blasts = blast_rings.blasts,
            Helis = GameManager.heli_destroyed, Humvees = GameManager.humvee_destroyed,
            TotalCoins = store.GetInt("total_coins"), LevelsUnlocked = store.GetInt("levels_unlocked"), Weapon = weapon,
            Tutorial = SimResult.TutorialProgress(store.GetInt(tutorial.tut_key)),
        };
    }

    static double HealthLeft(World world)
    {
        var health = world.FindWithTag(Tags.Player)?.GetComponent<player_damage_controller>();
        return health == null ? 0 : Math.Clamp(100.0 - health.overall_damage, 0.0, 100.0);
    }

    /// <summary>"success" or "failure" once the end screen is up, else null.</summary>
    static string? Outcome(World world)
    {
        var hud = world.FindWithTag(Tags.ingamegui);
        var gui = hud?.GetComponent<InGameGUI>();
        var gm = hud?.GetComponent<GameManager>();
        if (gui == null || gm == null || gui.Mode != 2) return null;
        return gm.is_game_status ? "success" : "failure";
    }

    static int WavesReleased(World world) => GameManager.waves_completed ? Math.Max(1, WaveCount(world)) : WaveCount(world);

    static int WaveCount(World world)
    {
        foreach (var o in world.FindAllWithTag(Tags.env))
            foreach (var c in o.Components)
                if (c is IWaveCounter w) return w.WavesReleased;
        return 0;
    }
}

/// <summary>A wave progression that can say how many waves it has released.</summary>
public interface IWaveCounter
{
    int WavesReleased { get; }
}
