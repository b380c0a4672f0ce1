/*
 * Plays levels headless through SimRunner.Run and checks the result it returns, such as outcome,
 * kills, coins and health. A SimOptions sets up each run, built directly or by SimOptions.Parse
 * from command-line words, and its Finished callback lets a test read the world for figures to
 * hold against the result. LevelDesignTests runs no bot: it loads the scene into a TestScene and
 * casts rays from the main camera to the firing points. Expected figures belong to the seed and
 * level given, so a change in game rules or random draws can move them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Sim;

public class SimTests
{
    [Fact]
    public void The_playing_bot_clears_level_1_and_its_figures_match_the_field()
    {
        // These start at -1 so that a run which never calls Finished fails below: alive would
        // still be -1, not 0.
        int placed = -1, alive = -1, heads = -1;
        var r = SimRunner.Run(new SimOptions
        {
            Level = 1, Seed = 1, Bot = "play", Seconds = 120,
            Finished = w =>
            {
                // The opening soldiers, then level 1's two waves: three soldiers, then three and a tower crew of two.
                placed = w.FindWithTag("env")!.GetComponent<array_start_pos>()!.level_elements.Length + 3 + 3 + 2;
                alive = w.CountWithTag("enemy_soldier");
                // This counter is static, so it is copied here, at the end of this run, before
                // another run can change it.
                heads = Gun.head_shot_count;
            },
        });
        Assert.Equal("success", r.Result);
        // Every soldier placed at the start is down, each counted once.
        Assert.Equal(0, alive);
        // Equality catches both a soldier missed and one counted twice. With 4 opening soldiers,
        // for instance, placed is 4 + 3 + 3 + 2 = 12 and Kills must be 12.
        Assert.Equal(placed, r.Kills);
        Assert.Equal(heads, r.HeadShots);
        // The reward rule on a first completion of the highest unlocked level, with no vehicles:
        // (r × soldiers) doubled, plus 5 per head shot, for one draw r of 3, 4 or 5.
        Assert.Contains(r.Coins, new[] { 3, 4, 5 }.Select(k => k * r.Kills * 2 + 5 * r.HeadShots));
        Assert.Equal(2, r.Waves);
    }

    [Fact]
    public void A_run_is_the_same_every_time_for_the_same_seed()
    {
        var a = SimRunner.Run(new SimOptions { Level = 1, Seed = 7, Bot = "play", Seconds = 60 });
        var b = SimRunner.Run(new SimOptions { Level = 1, Seed = 7, Bot = "play", Seconds = 60 });
        // WallMs is the one figure allowed to differ, so it is set to 0 on both copies and the
        // rest is compared as a whole.
        Assert.Equal(a with { WallMs = 0 }, b with { WallMs = 0 });
    }

    [Fact]
    public void The_idle_bot_never_wins_on_its_own()
    {
        var r = SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "idle", Seconds = 90 });
        // The result is "timeout" when Seconds runs out with the level neither won nor lost.
        Assert.Equal("timeout", r.Result);
        Assert.Equal(0, r.Kills);
    }

    [Fact]
    public void One_hit_and_hands_off_ends_in_the_players_death()
    {
        // A player past the tutorial: while it runs on level 1 the player cannot be hurt.
        var r = SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "provoke", Seconds = 240, TutorialDone = true });
        Assert.Equal("failure", r.Result);
        // The bot's one hit may or may not kill, so 0 and 1 both pass; 2 would mean that it went
        // on shooting.
        Assert.True(r.Kills <= 1);
    }

    /// <summary>
    /// Options left out show the defaults: level 1, seed 1, the idle bot and 600 seconds.
    /// --autoplay changes only the bot, to "play".
    /// </summary>
    [Theory]
    [InlineData("--level 3 --seed 9 --bot provoke --seconds 30", 3, 9, "provoke", 30f)]
    [InlineData("--autoplay", 1, 1, "play", 600f)]
    [InlineData("--data-dir /tmp/d --level 2", 2, 1, "idle", 600f)]
    [InlineData("--level 2 --bot human", 2, 1, "human", 600f)]
    [InlineData("--tutorial done --autoplay", 1, 1, "play", 600f)]
    public void The_command_line_reads_as_documented(string line, int level, int seed, string bot, float seconds)
    {
        var o = SimOptions.Parse(line.Split(' '), out var error)!;
        Assert.Null(error);
        Assert.Equal((level, seed, bot, seconds), (o.Level, o.Seed, o.Bot, o.Seconds));
        // The expected value comes from the line itself, so the cases without the option also
        // check that DataDir stays null.
        Assert.Equal(line.Contains("--data-dir") ? "/tmp/d" : null, o.DataDir);
        Assert.Equal(line.Contains("--tutorial done"), o.TutorialDone);
    }

    [Fact]
    public void Against_a_saved_store_the_second_run_starts_from_what_the_first_saved()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-sim-").FullName;
        try
        {
            // Each call opens its own store on the same directory and disposes it before
            // returning, so the second run can learn of the first only through what was saved
            // there.
            SimResult Play()
            {
                using var store = new FileSettingsStore(dir);
                return SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "play", Seconds = 120, Settings = store });
            }
            var first = Play();
            var second = Play();
            // A third store reads back what the second run left. It is declared inside the try, so
            // it is disposed before the finally block deletes the directory.
            using var kept = new FileSettingsStore(dir);

            Assert.Equal(("success", "success"), (first.Result, second.Result));
            Assert.Equal(FirstLaunch.DefaultCoins + first.Coins, first.TotalCoins);
            Assert.Equal(first.TotalCoins + second.Coins, second.TotalCoins);
            Assert.Equal(second.TotalCoins, kept.GetInt("total_coins"));
            // The first completion of the highest unlocked level unlocks the next and pays double; the replay does neither.
            Assert.Equal((2, 2), (first.LevelsUnlocked, kept.GetInt("levels_unlocked")));
            // This holds whatever is drawn if kills and head shots are alike: the best undoubled
            // draw pays 5 per soldier, the worst doubled one 3 × 2 = 6.
            Assert.True(second.Coins < first.Coins);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Without_a_store_each_run_starts_fresh()
    {
        var a = SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "play", Seconds = 120 });
        var b = SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "play", Seconds = 120 });
        // Equal totals show that the first run's coins were not carried into the second, which
        // again began from DefaultCoins.
        Assert.Equal(a.TotalCoins, b.TotalCoins);
        Assert.Equal(FirstLaunch.DefaultCoins + a.Coins, a.TotalCoins);
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("provoke")]
    [InlineData("play")]
    [InlineData("human")]
    public void The_result_line_names_the_bot_and_the_health_left(string bot)
    {
        // Three seconds are enough, since only the form of the JSON line is checked and not how
        // the run ends.
        var r = SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = bot, Seconds = 3 });
        using var json = System.Text.Json.JsonDocument.Parse(r.ToJson());
        Assert.Equal(bot, json.RootElement.GetProperty("bot").GetString());
        Assert.InRange(json.RootElement.GetProperty("health").GetDouble(), 0.0, 100.0);
    }

    /// <summary>
    /// One case for each kind of refusal: a number below its range, an unknown bot, a negative
    /// duration, an unknown option and an option without its value. Parse then returns null and
    /// puts the reason in error.
    /// </summary>
    [Theory]
    [InlineData("--level 0")]
    [InlineData("--bot sleepy")]
    [InlineData("--seconds -1")]
    [InlineData("--frobnicate")]
    [InlineData("--data-dir")]
    public void A_bad_command_line_is_refused_with_a_reason(string line)
    {
        Assert.Null(SimOptions.Parse(line.Split(' '), out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

public class LevelDesignTests
{
    /// <summary>A firing point the player cannot see from the post is a soldier who shoots through a house.</summary>
    [Fact]
    public void Every_firing_point_of_level_1_is_in_sight_of_the_post_at_standing_height()
    {
        var world = new TestScene(seed: 1, content: true).World;
        // level_no is static and other tests set it too, so it is given its value here, before the
        // scene is loaded.
        GameManager.level_no = 1;
        world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene");
        world.Run(2);
        var eye = Camera.MainOf(world)!.Transform.Position;
        // Blocked points are gathered rather than asserted one by one, so a failure lists them all
        // with what stands in the way.
        var blocked = new List<string>();
        foreach (var pool in world.FindAllWithTag("dest_pos"))
            foreach (var point in pool.Transform.Children)
            {
                if (point.GameObject.Name.StartsWith("attack_")) continue; // per-soldier lists, not places
                var head = point.Position + new Vector3(0, 1.5f, 0);
                var to = head - eye;
                // The ray stops 0.3 short of the head, so a surface right at the point does not
                // count as cover in front of it: a head 20 away is tested over 19.7. Soldiers,
                // living or dead, are let through because they are not part of the level's layout.
                if (Physics.Raycast(eye, Vector3.Normalize(to), to.Length() - 0.3f, Gun.ray_mask, out var hit)
                    && Gun.soldier_root(hit.GameObject).Tag is not ("enemy_soldier" or "dead_soldier"))
                    blocked.Add($"{point.GameObject.Name} by {hit.GameObject.Path}");
            }
        Assert.Empty(blocked);
    }
}

public class SimWeaponTests
{
    /// <summary>
    /// Weapon 0, which is also below what the command line accepts, plays as weapon 1, while a
    /// number that exists is kept. The result reports the weapon played, not the one asked for.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    [InlineData(99, 1)] // no such gun: weapon 1, as the gun holder falls back
    public void A_sim_plays_with_the_weapon_it_is_given_and_reports_it(int weapon, int played)
    {
        var r = SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Seconds = 2f, Weapon = weapon });
        Assert.Equal(played, r.Weapon);
        Assert.Contains($"\"weapon\":{played}", r.ToJson());
    }

    [Fact]
    public void The_sim_command_line_takes_a_weapon_number_of_1_or_more()
    {
        Assert.Equal(4, SimOptions.Parse(["--weapon", "4"], out _)!.Weapon);
        Assert.Null(SimOptions.Parse(["--weapon", "0"], out var error));
        Assert.Equal("--weapon needs a weapon number of 1 or more", error);
    }
}
