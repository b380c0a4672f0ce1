using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Navigation;
using Korvane.Game;

namespace Korvane.Game.Tests.NavSoldier;

/// <summary>
/// Open walkable ground 100 m square, the player 30 m south of the field, a wandering pool and a
/// firing pool given as points (a firing point may carry a cover annotation), and path-finding
/// soldiers from the shipped template. Frames are 1/60 s.
/// </summary>
public sealed class NavFixture : TestScene
{
    public readonly ContentLibrary Content;
    public readonly position_distributor Wander;
    public readonly dest_positions Firing;
    readonly GameObject firingHolder;

    public NavFixture(Vector3[] wander, int seed = 5) : base(seed, content: true)
    {
        game_data.is_game_end = false;
        golden_effect_controller.is_golden_bullet = false;
        Gun.flag_alarmed = false;
        GameManager.level_no = 1;
        Content = World.GetService<ContentLibrary>()!;

        var ground = World.CreateObject("ground");
        ground.AddComponent<NavSurface>().Size = new Vector3(100, 0, 100);

        var player = World.CreateObject("player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, 0, -30);
        var cam = World.CreateObject("MainCamera", player.Transform);
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);

        var wand = World.CreateObject("dest_wand");
        wand.Tag = "dest_wand";
        Wander = wand.AddComponent<position_distributor>();
        wand.AddComponent<array_class_of_trans>();
        Wander.wandering_pos = wander.Select((p, i) => (Transform?)Point("w" + i, p, wand.Transform)).ToArray();

        firingHolder = World.CreateObject("dest_pos");
        firingHolder.Tag = "dest_pos";
        Firing = firingHolder.AddComponent<dest_positions>();
    }

    public Transform Point(string name, Vector3 at, Transform? parent = null)
    {
        var go = World.CreateObject(name, parent);
        go.Transform.Position = at;
        return go.Transform;
    }

    /// <summary>Add a firing point; <paramref name="cover"/> is "blocker", "pillar" (stepping out to <paramref name="step_out"/>) or null for none.</summary>
    public Transform FiringPoint(Vector3 at, string? cover = null, Vector3? step_out = null)
    {
        var t = Point("f" + Firing.dest_pos.Length, at, firingHolder.Transform);
        if (cover != null)
        {
            var props = t.GameObject.AddComponent<target_properties>();
            props.is_blocker = cover == "blocker";
            props.is_pillar = cover == "pillar";
            if (step_out is { } s) props.pillar_new_destination = Point(t.GameObject.Name + "_out", s, t);
        }
        Firing.dest_pos = [.. Firing.dest_pos, t];
        return t;
    }

    public GameObject Spawn(Vector3 at) => World.Instantiate(Content.LoadTemplate("soldier_nav"), at, Quaternion.Identity);

    public static enemy_movement1 Nav(GameObject s) => s.GetComponent<enemy_movement1>()!;
    public static string Tag(GameObject s) => s.GetComponentInChildren<Animator>()!.GetCurrentStateInfo().Tag;

    /// <summary>The alarm as the gun raises it.</summary>
    public void Alarm()
    {
        Gun.flag_alarmed = true;
        foreach (var s in World.FindAllWithTag("enemy_soldier")) s.SendMessage("start_shooting", SendOptions.DontRequireReceiver);
    }

    /// <summary>Step until <paramref name="done"/>, noting every state tag <paramref name="soldier"/> shows.</summary>
    public bool RunNoting(GameObject soldier, HashSet<string> tags, Func<bool> done, float seconds)
    {
        for (int i = 0; i < FramesIn(seconds); i++)
        {
            Step();
            tags.Add(Tag(soldier));
            if (done()) return true;
        }
        return false;
    }
}
