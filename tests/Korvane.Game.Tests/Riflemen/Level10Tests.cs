/*
 * Tests level 10 in two ways: entered through the menus, to inspect the soldiers it holds, and
 * played to the end by a bot in SimRunner, where the choice of bot decides between success and
 * failure.
 */
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Menus;

namespace Korvane.Game.Tests.Riflemen;

public class Level10Tests
{
    [Fact]
    public void Level_10_opens_from_level_selection_once_unlocked_with_riflemen_and_paratroopers_in_the_open()
    {
        var m = new MenuScene(prepare: s => s.SetInt("levels_unlocked", 10));
        m.IntoMission(10);
        Assert.Equal("env_level_10", m.World.FindWithTag(Tags.env)!.Name);

        // Every soldier the level holds, waves included, is a rifleman; some come by parachute.
        var all = m.World.FindWithTag(Tags.env)!.GetComponentsInChildren<enemy_controller>(includeInactive: true);
        Assert.True(all.Length >= 15);
        Assert.Contains(all, s => s.is_paratrooper);
        Assert.Contains(all, s => !s.is_paratrooper);
        // Searches by tag rather than by component, so a tagged soldier lacking an
        // enemy_controller is caught; the list above could not show one.
        Assert.All(m.World.FindAllWithTag(Tags.enemy_soldier), s => Assert.NotNull(s.GetComponent<enemy_controller>()));
    }

    [Theory]
    [InlineData("play", "success")]
    [InlineData("provoke", "failure")]
    public void The_playing_bot_clears_level_10_and_one_hit_then_hands_off_loses_it(string bot, string result)
    {
        var r = SimRunner.Run(new SimOptions { Level = 10, Seed = 1, Bot = bot, Seconds = 180 });
        Assert.Equal(result, r.Result);
        // The wave count is pinned for the winning run only.
        if (bot == "play") Assert.Equal(3, r.Waves);
    }
}
