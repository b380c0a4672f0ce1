using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Levels;

/// <summary>
/// Level 2, the port yard seen from the harbour office roof: its places must be fair to the
/// player (every firing point in sight of the post), soldiers must not walk through containers,
/// and the mission must be winnable and losable the way a player plays it.
/// </summary>
public class Level2Tests
{
    static World LoadLevel2()
    {
        var world = new TestScene(seed: 1, content: true).World;
        GameManager.level_no = 2;
        world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene");
        world.Run(2);
        return world;
    }

    static bool IsSoldier(GameObject o) => Gun.soldier_root(o).Tag is "enemy_soldier" or "dead_soldier";

    /// <summary>What the segment from a to b meets first, other than a soldier; null when it is clear.</summary>
    static string? Blocker(Vector3 a, Vector3 b, float stopShort)
    {
        var to = b - a;
        float length = to.Length() - stopShort;
        if (length <= 0f) return null;
        return Physics.Raycast(a, Vector3.Normalize(to), length, Gun.ray_mask, out var hit) && !IsSoldier(hit.GameObject)
            ? hit.GameObject.Path
            : null;
    }

    /// <summary>A soldier firing from a point hidden from the post shoots through walls and cannot be shot back.</summary>
    [Fact]
    public void Every_firing_point_of_level_2_is_in_sight_of_the_post_at_standing_height()
    {
        var world = LoadLevel2();
        var eye = Camera.MainOf(world)!.Transform.Position;
        var places = new List<Transform>();
        foreach (var tag in new[] { "dest_pos", "dest_pos_active" })
            foreach (var holder in world.FindAllWithTag(tag))
            {
                var pool = holder.GetComponent<dest_positions>()!;
                places.AddRange(pool.dest_pos.OfType<Transform>());
                // A soldier behind pillar cover steps out to fire: that spot counts too.
                places.AddRange(pool.dest_pos.OfType<Transform>()
                    .Select(p => p.GameObject.GetComponent<target_properties>()?.pillar_new_destination)
                    .OfType<Transform>());
            }
        Assert.True(places.Count >= 12, $"only {places.Count} firing places");

        var blocked = places
            .Select(p => (p, by: Blocker(eye, p.Position + new Vector3(0, 1.5f, 0), 0.3f)))
            .Where(x => x.by != null)
            .Select(x => $"{x.p.GameObject.Path} by {x.by}")
            .ToList();
        Assert.Empty(blocked);
    }

    /// <summary>
    /// Soldiers move in straight lines: between the points of their wandering route and from any
    /// of them to their attack point. None of those lines may pass through scenery.
    /// </summary>
    [Fact]
    public void Every_soldier_of_level_2_walks_and_runs_in_the_open()
    {
        var world = LoadLevel2();
        var env = world.FindWithTag("env")!.GetComponent<array_start_pos>()!;
        var routes = world.FindWithTag("dest_wand")!.GetComponent<array_class_of_trans>()!;
        var attacks = world.FindWithTag("dest_pos")!.GetComponent<dest_positions>()!;
        var eye = Camera.MainOf(world)!.Transform.Position;

        int starts = env.array_enemy_pos.Length;
        Assert.InRange(starts, 8, 12);
        Assert.Equal(starts, env.level_elements.Length);
        var crossings = new List<string>();
        for (int s = 0; s < starts; s++)
        {
            var start = env.array_enemy_pos[s]!.Position;
            float range = Vector3.Distance(new Vector3(eye.X, 0, eye.Z), start);
            Assert.InRange(range, 50f, 180f);

            var route = routes.route_of(s);
            var attack = attacks.attack_point_of(s);
            Assert.NotNull(route);
            Assert.NotNull(attack);
            var points = route!.trasn.Select(t => t!.Position).ToList();
            // The route begins where the soldier is placed.
            Assert.True(Vector3.Distance(points[0], start) < 0.5f, $"route {s} starts away from its start point");

            var legs = points.Select((p, i) => (p, q: points[(i + 1) % points.Count]))
                .Concat(points.Select(p => (p, q: attack!.Position)));
            foreach (var (p, q) in legs)
                foreach (float height in new[] { 0.4f, 1.2f })
                {
                    var up = new Vector3(0, height, 0);
                    if (Blocker(p + up, q + up, 0f) is { } by) crossings.Add($"spawn {s}: {p} to {q} through {by}");
                }
        }
        Assert.Empty(crossings);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_playing_bot_clears_the_port_yard(int seed)
    {
        int placed = -1, alive = -1;
        var r = SimRunner.Run(new SimOptions
        {
            Level = 2, Seed = seed, Bot = "play", Seconds = 180,
            Finished = w =>
            {
                // The opening soldiers, then level 2's two waves of four.
                placed = w.FindWithTag("env")!.GetComponent<array_start_pos>()!.level_elements.Length + 4 + 4;
                alive = w.CountWithTag("enemy_soldier");
            },
        });
        Assert.Equal("success", r.Result);
        Assert.Equal(2, r.Level);
        Assert.Equal(0, alive);
        Assert.Equal(placed, r.Kills);
    }

    [Fact]
    public void One_hit_and_hands_off_in_the_port_yard_ends_in_the_players_death()
    {
        var r = SimRunner.Run(new SimOptions { Level = 2, Seed = 1, Bot = "provoke", Seconds = 240 });
        Assert.Equal("failure", r.Result);
        Assert.True(r.Kills <= 1);
    }
}
