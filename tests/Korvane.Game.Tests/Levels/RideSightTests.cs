using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Xunit.Abstractions;

namespace Korvane.Game.Tests.Levels;

/// <summary>
/// On the ride levels the player circles the camp: every place a soldier fights from must be in
/// sight, chest high, from a fair share of the circuit, or the ride can end with a soldier no one
/// could have shot.
/// </summary>
public class RideSightTests(ITestOutputHelper output)
{
    /// <summary>
    /// Share of the circuit from which each firing point must be in sight: the camp hides its far
    /// side, and a blastable beside a firing point hides a little more.
    /// </summary>
    const float MinShare = 0.25f;

    [Theory]
    [InlineData(4, "heli_wandering_pos")]
    [InlineData(5, "boat_wandering_pos")]
    public void Every_firing_point_is_in_sight_from_a_fair_share_of_the_ride(int level, string circuit)
    {
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = 1, BackgroundLoads = false });
        GameManager.level_no = level;
        world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene");
        world.Run(2);

        // The circuit, sampled along its legs at the eye's height above the seat.
        var points = route_points.gather(world.FindWithTag(circuit)!).Select(t => t!.Position).ToArray();
        var eyes = new List<Vector3>();
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            for (int k = 0; k < 6; k++) eyes.Add(Vector3.Lerp(a, b, k / 6f) + new Vector3(0, 1.65f, 0));
        }

        // Where soldiers fight: the firing points, and where a wave soldier without one stands.
        var places = new List<(string name, Vector3 at)>();
        foreach (var pool in world.FindAllWithTag("dest_pos"))
            foreach (var point in pool.Transform.Children)
                if (!point.GameObject.Name.StartsWith("attack_")) places.Add((point.GameObject.Name, point.Position));
        foreach (var attack in world.FindWithTag("env")!.GetComponentsInChildren<soldier_attack>(true))
            if (attack.my_spawn_id_is < 0) places.Add((attack.Name, attack.Transform.Position));

        var unfair = new List<string>();
        foreach (var (name, at) in places)
            {
                var chest = at + new Vector3(0, 1.2f, 0);
                int seen = eyes.Count(eye =>
                {
                    var to = chest - eye;
                    return !Physics.Raycast(eye, Vector3.Normalize(to), to.Length() - 0.4f, Gun.ray_mask, out var hit)
                           || Gun.soldier_root(hit.GameObject).Tag is "enemy_soldier" or "dead_soldier";
                });
                float share = seen / (float)eyes.Count;
                output.WriteLine($"{name} at {at}: in sight from {share:P0} of the ride");
                if (share < MinShare) unfair.Add($"{name} ({share:P0})");
            }
        Assert.Empty(unfair);
    }
}
