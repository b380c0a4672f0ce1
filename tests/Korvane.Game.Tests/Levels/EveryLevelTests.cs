/*
 * Opens the mission scene once per level and compares what the scene set up with the data it
 * carries. Open builds a fresh seeded world with a log in memory, selects the level through the
 * static GameManager.level_no, loads the scene and runs a few frames. The tests then find objects
 * by tag or type and read their fields; those about ducking and rides first call start_the_game
 * and run on for some seconds. Log lines count as evidence too, because some setup faults only
 * show there.
 */
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Levels;

/// <summary>Every level the level starter lists, opened in the mission scene and checked against its own data.</summary>
public class EveryLevelTests
{
    /// <summary>
    /// Highest level number, tied to the scene by the first test: adding a level to the starter
    /// fails there until this constant follows.
    /// </summary>
    const int LastLevel = 10;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LastLevel; level++) data.Add(level);
        return data;
    }

    internal static (World world, MemoryLogSink log) Open(int level, int frames = 5)
    {
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = 1, Log = log, BackgroundLoads = false });
        // Static state shared by all worlds, so it must be set before the load, or the scene would
        // start with the level an earlier test left behind.
        GameManager.level_no = level;
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(frames);
        return (world, sink);
    }

    [Fact]
    public void The_level_starter_lists_exactly_the_levels_checked_here()
    {
        var (world, _) = Open(1, frames: 1);
        var starter = world.FindObjectOfType<game_starter>()!;
        // Level numbers index the array directly, so ten levels need eleven entries; entry 0
        // belongs to no level and is left out of the null check.
        Assert.Equal(LastLevel + 1, starter.env_array.Length);
        Assert.All(starter.env_array.Skip(1), e => Assert.NotNull(e));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_its_spawner_entries_and_its_waves_match_them(int level)
    {
        var (world, log) = Open(level);
        var spawner = world.FindWithTag("enemy_spawner")!.GetComponent<enemy_spawner>()!;
        var waves = world.FindWithTag("env")!.GetComponent<Wave_manager>()!;

        // The level indexes all three arrays, so each must be longer than the level number.
        // Checking this first gives a failed assertion instead of an index exception below.
        Assert.True(level < spawner.number_of_waves.Length && level < spawner.number_of_humvees.Length && level < spawner.number_of_helis.Length);
        Assert.Equal(waves.wave.Length, spawner.number_of_waves[level]);
        Assert.InRange(spawner.number_of_humvees[level], 0, 20);
        Assert.InRange(spawner.number_of_helis[level], 0, 20);
        // The rocket limit is the sum of both vehicle counts: two humvees and one helicopter would
        // give 3.
        Assert.Equal(spawner.number_of_humvees[level] + spawner.number_of_helis[level], enemy_spawner.max_rockets);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("enemy_spawner:") || l.Text.Contains("problem is with the level number"));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_s_look_is_drawn_by_the_mission_s_rule_and_its_fog_stays_in_the_configured_range(int level)
    {
        var (world, _) = Open(level, frames: 30);
        var meta = world.FindObjectOfType<env_start_meta>()!;
        var settings = RenderSettings.Of(world);
        var own = world.FindWithTag("env")!.GetComponent<env_own_look>();

        Assert.InRange(settings.FogDensity, meta.fog_intial_value, meta.fog_final_value);
        // A level may bring its own look, which then has to win over the mission's; otherwise sky
        // and fog colour must come from the same look_index, so that they match each other.
        if (own != null)
        {
            Assert.Same(own.Sky, settings.Sky);
            Assert.Equal(own.FogColor, settings.FogColor);
            Assert.Equal(own.AmbientColor, settings.AmbientColor);
        }
        else
        {
            Assert.InRange(meta.look_index, 0, meta.skyboxes.Length - 1);
            Assert.Same(meta.skyboxes[meta.look_index], settings.Sky);
            Assert.Equal(meta.ambient_color[meta.look_index], settings.FogColor);
        }
    }

    // Ducking works only at a route stop; elsewhere the button would do nothing.
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_duck_button_shows_only_while_ducking_is_possible(int level)
    {
        var (world, _) = Open(level);
        world.FindObjectOfType<game_starter>()!.start_the_game();
        var button = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!.duck_button!;
        var duck = world.FindWithTag("Player")!.GetComponent<DuckManager>()!;
        // Route points decide what is expected: a level with them must reach a stop within the
        // time below, and one without them must not show the button at all.
        bool has_route = world.FindWithTag("player_move_points") != null;
        bool shown = false, ducked = false;
        // Twelve seconds of single steps, so that button and can_duck are compared after each one.
        for (int i = 0; i < 60 * 12; i++)
        {
            world.Step(1f / 60f);
            Assert.Equal(duck.can_duck, button.ActiveSelf);
            // Taken only the first time the button appears. The duck gets 60 frames to play out,
            // and the player must end more than 0.1 lower than before the press.
            if (button.ActiveSelf && !shown)
            {
                shown = true;
                float y = duck.Transform.Position.Y;
                world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!.duck_pressed();
                world.Run(60);
                ducked = duck.Transform.Position.Y < y - 0.1f;
            }
        }
        Assert.Equal(has_route, shown);
        Assert.Equal(has_route, ducked);
    }

    // Each ride looks for its own circuit; one switched on where the level has none only logs.
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "")]
    [InlineData(3, "")]
    [InlineData(4, "bird_movement_1")]
    [InlineData(5, "bird_movement_Boat")]
    [InlineData(6, "")]
    [InlineData(7, "")]
    [InlineData(8, "")]
    [InlineData(10, "")]
    public void Only_the_ride_of_the_level_is_switched_on_and_no_ride_misses_its_circuit(int level, string ride)
    {
        var (world, log) = Open(level);
        world.FindObjectOfType<game_starter>()!.start_the_game();
        var player = world.FindWithTag("Player")!;
        world.Run(60 * 3);

        // Collects the enabled rides by their concrete type name, so a second ride left on, or the
        // wrong one, fails as surely as a missing one.
        var on = player.Components.OfType<ride_circuit>().Where(r => r.Enabled).Select(r => r.GetType().Name).ToArray();
        Assert.Equal(ride == "" ? [] : [ride], on);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("Container Could not found"));
    }
}
