using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.Waves;

/// <summary>The shipped levels played in the mission scene with the enemies killed by decree.</summary>
public class LevelWaveTests
{
    static (World world, TestLog log) Start(int level)
    {
        var scene = new TestScene(seed: 1, content: true);
        GameManager.level_no = level;
        var sink = scene.Log;
        var world = scene.World;
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(5);
        world.FindObjectOfType<game_starter>()!.start_the_game();
        return (world, sink);
    }

    static Wave_manager Waves(World w) => w.FindWithTag("env")!.GetComponent<Wave_manager>()!;

    /// <summary>Kill whatever stands every <paramref name="every"/> seconds until the mission ends or time runs out.</summary>
    static InGameGUI Clear(World world, float every, float limit)
    {
        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        for (float t = 0; t < limit && !gui.is_game_ended; t += every)
        {
            foreach (var s in world.FindAllWithTag("enemy_soldier")) s.SendMessage("damage_is", 5000f);
            world.Run((int)(every * 60));
        }
        return gui;
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    public void Every_wave_is_released_and_the_mission_ends_in_success(int level, int waves)
    {
        var (world, log) = Start(level);
        Assert.Equal(level, GameManager.level_no);
        var gui = Clear(world, 4f, 240f);
        Assert.True(gui.is_game_ended, "the mission did not end");
        Assert.True(gui.game_status, "the mission ended in failure");
        Assert.Equal(waves, Waves(world).wave_count);
        Assert.DoesNotContain(log.Errors, e => !e.Contains("play_click_sound")); // the start button's click may have no sound player here
    }

    [Fact]
    public void The_street_route_stops_at_each_post_and_runs_on_with_each_wave()
    {
        var (world, _) = Start(3);
        var mover = world.FindWithTag("Player")!.GetComponent<Player_move_assult>()!;
        Assert.True(Player_move_assult.is_running);
        world.Run(60 * 8); // 32 m from the start to the first post at 5 m/s
        Assert.False(Player_move_assult.is_running);
        Assert.Equal(1, mover.current_point);
        foreach (var s in world.FindAllWithTag("enemy_soldier")) s.SendMessage("damage_is", 5000f);
        world.Run(30);
        Assert.True(Player_move_assult.is_running);
        Assert.Equal(1, Waves(world).wave_count);
        world.Run(60 * 12);
        Assert.False(Player_move_assult.is_running);
        Assert.Equal(3, mover.current_point); // through the run-through point to the next post
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_ride_left_alone_reaches_its_fail_point_and_the_mission_is_lost(int level)
    {
        var (world, _) = Start(level);
        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        // Keep the rider alive: only the fail point may end this mission (the boat goes round twice first).
        var health = world.FindWithTag("Player")!.GetComponent<player_damage_controller>();
        for (int i = 0; i < 420 && !gui.is_game_ended; i++)
        {
            tutorial.is_tut_running = false;
            if (health != null) health.SendMessage("use_medic_kit", SendOptions.DontRequireReceiver);
            world.Run(60);
        }
        Assert.True(gui.is_game_ended);
        Assert.False(gui.game_status);
    }
}
