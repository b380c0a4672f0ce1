/*
 * Sets up a small battlefield on top of TestScene, with shipped content loaded so that real
 * soldier templates can be spawned. The constructor resets the static game state, then places the
 * player, its camera, the wander route and the attack route under the tags used for them. Tests
 * then call Spawn, advance frames through the base class, and use State, Kill and LiveBullets to
 * observe or end a fight.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Game;

namespace Korvane.Game.Tests.Behaviours;

/// <summary>
/// A small field: the player (tag "Player") with its camera 1.6 m up, a wandering route for spawn
/// id 0 under "dest_wand" and an attack route under "dest_pos", and soldiers spawned from the
/// shipped templates. Frames are 1/60 s.
/// </summary>
public sealed class FightFixture : TestScene
{
    public readonly ContentLibrary Content;
    public readonly GameObject Player;
    public readonly Transform[] Route;
    public readonly Transform AttackPoint;

    public FightFixture(int seed = 3, Vector3[]? route = null, Vector3? attack_point = null) : base(seed, content: true)
    {
        // These fields are static and outlive a test, so they are reset before anything is
        // spawned; otherwise an ended game or an active golden bullet could carry over.
        game_data.is_game_end = false;
        golden_effect_controller.is_golden_bullet = false;
        GameManager.level_no = 1;
        GameManager.soldier_killed = 0;
        // The library is present because the base constructor was asked for content.
        Content = World.GetService<ContentLibrary>()!;

        Player = World.CreateObject("player");
        Player.Tag = "Player";
        var cam = World.CreateObject("MainCamera", Player.Transform);
        cam.Tag = "MainCamera";
        // The camera is a child of the player, so this is an eye height that moves along with it.
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);

        // The default path has two 6 m legs with a right-angle turn at (6, 0, 40).
        route ??= [new(0, 0, 40), new(6, 0, 40), new(6, 0, 46)];
        Route = route.Select((p, i) => point("wand_" + i, p)).ToArray();
        var wand = World.CreateObject("dest_wand");
        wand.Tag = "dest_wand";
        var walk = World.CreateObject("route_0", wand.Transform).AddComponent<class_of_trans>();
        walk.trasn = Route.Select(t => (Transform?)t).ToArray();
        // The array holds one route, at index 0, which is the one for spawn id 0. Spawning with
        // another id needs more routes here and in dest_positions.
        wand.AddComponent<array_class_of_trans>().class_of_trans_array = [walk];

        // The default point lies off the wander route, so moving to attack is a different walk
        // from patrolling.
        AttackPoint = point("attack_0", attack_point ?? new Vector3(-4, 0, 30));
        var dest = World.CreateObject("dest_pos");
        dest.Tag = "dest_pos";
        var attack = World.CreateObject("attack_route_0", dest.Transform).AddComponent<class_of_trans>();
        attack.trasn = [AttackPoint];
        dest.AddComponent<dest_positions>().array_class_of_trans = [attack];
    }

    /// <summary>
    /// Points are objects of their own, not children of a route holder; the routes refer to them
    /// only through their transforms.
    /// </summary>
    Transform point(string name, Vector3 at)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        return go.Transform;
    }

    /// <summary>A soldier from a shipped template, standing at <paramref name="at"/>, given spawn id 0.</summary>
    public GameObject Spawn(string template, Vector3 at, int spawn_id = 0)
    {
        var soldier = World.Instantiate(Content.LoadTemplate(template), at, Quaternion.Identity);
        // The id is sent before the next frame runs, so the soldier has it by the time it asks for
        // a route. Templates that do not use an id are accepted too.
        soldier.SendMessage("my_spawn_id", spawn_id, SendOptions.DontRequireReceiver);
        return soldier;
    }

    public static string State(GameObject soldier) => soldier.GetComponent<Animator>()!.GetCurrentStateInfo().Name;

    /// <summary>
    /// Death goes through the ordinary damage message, with 1000 meant to exceed a soldier's health
    /// in a single hit.
    /// </summary>
    public static void Kill(GameObject soldier) => soldier.SendMessage("damage_is", 1000f);

    /// <summary>
    /// Recounted from the world's objects on each read; bullets that are no longer alive are left
    /// out even if still listed.
    /// </summary>
    public int LiveBullets => World.Objects.Count(o => o.IsAlive && o.GetComponent<enemy_bullet_mover>() != null);
}
