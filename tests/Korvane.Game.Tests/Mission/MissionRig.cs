using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Mission;

/// <summary>Records the spawn id a spawned enemy was given.</summary>
public class spawn_probe : Component
{
    public int id = -1;
    public int calls;
    void my_spawn_id(int d) { id = d; calls++; }
}

/// <summary>
/// A mission scene built in code: the HUD object (referee and screen controller), a player, and
/// optionally a level starter with one environment variant. Objects are attached in the order
/// the mission scene uses: HUD, player, level starter.
/// </summary>
sealed class MissionRig : TestScene
{
    public GameObject Hud = null!;
    public GameManager Manager = null!;
    public InGameGUI Gui = null!;
    public GameObject Player = null!;
    public game_starter? Starter;

    public MissionRig(int seed = 1) : base(seed)
    {
    }

    /// <summary>The HUD object with its panels as plain objects.</summary>
    public MissionRig WithHud()
    {
        Hud = new GameObject("HUD") { Tag = "ingamegui" };
        Gui = Hud.AddComponent<InGameGUI>();
        Manager = Hud.AddComponent<GameManager>();
        Gui.hud_canvas = Child(Hud, "hud_canvas");
        Gui.ingame_penel = Child(Gui.hud_canvas, "ingame_penel");
        Gui.pause_panel = Child(Hud, "pause_panel", active: false);
        Gui.level_success_panel = Child(Hud, "level_success_panel", active: false);
        Gui.level_fail_panel = Child(Hud, "level_fail_panel", active: false);
        Gui.not_enough_panel = Child(Hud, "not_enough_panel", active: false);
        Gui.armour_label = Child(Gui.ingame_penel, "armour_label", active: false);
        World.Attach(Hud);
        return this;
    }

    public MissionRig WithPlayer()
    {
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        return this;
    }

    /// <summary>A level starter whose level-1 variant has the given start points and enemy entries.</summary>
    public MissionRig WithStarter(Vector3[] points, int[] elements, GameObject?[] enemies, int envSlots = 2)
    {
        var env = new GameObject("env_level") { Tag = "env" };
        var starts = env.AddComponent<array_start_pos>();
        starts.array_enemy_pos = points.Select((p, i) =>
        {
            var o = Child(env, "point" + i);
            o.Transform.LocalPosition = p;
            return (Transform?)o.Transform;
        }).ToArray();
        starts.level_elements = elements;
        var post = Child(env, "player_post");
        post.Transform.LocalPosition = new Vector3(0, 12, -5);
        starts.player_start_pos = post.Transform;

        var go = new GameObject("game_starter");
        Starter = go.AddComponent<game_starter>();
        Starter.prefabs_enemy_objs = enemies;
        Starter.env_array = new GameObject?[envSlots];
        Starter.env_array[1] = env;
        Starter.start_panel = Child(go, "start_panel");
        Starter.tips_panel = Child(go, "tips_panel", active: false);
        World.Attach(go);
        if (Gui != null) Gui.game_starter = go;
        return this;
    }

    public static GameObject Template(string name, bool probe)
    {
        var t = new GameObject(name);
        if (probe) t.AddComponent<spawn_probe>();
        return t;
    }

    public static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        if (!active) o.SetActive(false);
        return o;
    }

    public GameObject Soldier(string name = "soldier")
    {
        var s = World.CreateObject(name);
        s.Tag = "enemy_soldier";
        return s;
    }

    /// <summary>A seed whose first integer draw in [0, <paramref name="n"/>) is <paramref name="want"/>.</summary>
    public static int SeedDrawing(int want, int n)
    {
        for (int seed = 1; ; seed++)
            if (new SeededRandom(seed).Range(0, n) == want) return seed;
    }
}
