using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// The mission scene on a level, headless, started the way the sim starts it: the idle bot taps
/// START through the scripted input and then touches nothing.
/// </summary>
public sealed class MissionBench
{
    public const float Frame = 1f / 60f;
    public readonly World World;
    public readonly ScriptedInputSource Input;
    readonly SimBot bot;
    readonly List<player_damage_controller> guarded = new();

    /// <param name="prepare">Runs on the new world before the mission scene loads (services the scene's components take at creation).</param>
    public MissionBench(int level = 1, int seed = 1, Action<World>? prepare = null)
    {
        var store = new MemorySettingsStore();
        World = EngineHost.CreateWorld(new EngineOptions { Seed = seed, Settings = store, BackgroundLoads = false, Log = new Logger() });
        FirstLaunch.Seed(store);
        store.SetInt("levels_unlocked", Math.Max(store.GetInt("levels_unlocked", 1), level));
        Input = ScriptedInputSource.AttachTo(World);
        GameManager.level_no = level;
        prepare?.Invoke(World);
        var scenes = World.GetOrAddSystem<SceneManager>();
        scenes.LoadScene(SimRunner.MissionScene);
        if (scenes.LastError != null) throw new InvalidOperationException("mission scene failed to load: " + scenes.LastError);
        bot = SimBot.Create("idle");
    }

    /// <summary>One frame: the bot's touches, then the world's step; the player's damage is wiped when guarded.</summary>
    public void Step()
    {
        bot.Think(World, Input);
        World.Step(Frame);
        foreach (var h in guarded)
        {
            // Only the harness keeps the player standing: the game's own rules are untouched.
            h.overall_damage = 0f;
            h.is_player_dead = false;
        }
    }

    public void Run(int frames) { for (int i = 0; i < frames; i++) Step(); }

    /// <summary>Step until the mission is in play (START pressed, HUD in mode 0).</summary>
    public void StartMission()
    {
        for (int i = 0; i < 600; i++)
        {
            Step();
            if (World.FindObjectOfType<game_starter>() is { once_called: true } && World.Time.TimeScale > 0f
                && World.FindWithTag("ingamegui")?.GetComponent<InGameGUI>() is { Mode: 0 })
                return;
        }
        throw new InvalidOperationException("the mission did not start");
    }

    /// <summary>The player cannot die during the run (its damage is reset after every frame).</summary>
    public void GuardPlayer()
    {
        foreach (var p in World.FindAllWithTag("Player"))
            if (p.GetComponent<player_damage_controller>() is { } h) guarded.Add(h);
    }

    /// <summary>
    /// <paramref name="count"/> soldiers of <paramref name="template"/> in a ring in front of the
    /// player, with spawn ids cycling over the level's routes, all alarmed.
    /// </summary>
    public List<GameObject> SpawnAlarmed(string template, int count)
    {
        var proto = ContentLibrary.For(World).LoadTemplate(template);
        var player = World.FindWithTag("Player") ?? throw new InvalidOperationException("no player");
        var p = player.Transform.Position;
        var list = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            float a = (i / (float)count - 0.5f) * MathF.PI * 0.8f;
            float r = 40f + (i % 5) * 6f;
            var at = new Vector3(p.X + MathF.Sin(a) * r, 0f, p.Z + MathF.Cos(a) * r);
            var s = World.Instantiate(proto, at, Quaternion.Identity);
            s.SendMessage("my_spawn_id", i % 3, SendOptions.DontRequireReceiver);
            list.Add(s);
        }
        Run(2);
        foreach (var s in list) s.SendMessage("start_shooting", SendOptions.DontRequireReceiver);
        return list;
    }

    public int Alive(string tag) => World.CountWithTag(tag);
}
