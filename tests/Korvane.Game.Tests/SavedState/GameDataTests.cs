/*
 * Checks how game_data keeps the weapon choice and its upgrade levels in the world's settings,
 * under keys that carry the weapon's number, such as weapon_2_damage. Each test makes a new world
 * before touching game_data.Instance, since the instance and the settings go with the world.
 */
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.SavedState;

public class GameDataTests
{
    [Fact]
    public void The_selected_weapon_is_created_as_0_on_first_read()
    {
        var world = new TestScene(seed: 1).World;
        Assert.False(world.Settings.HasKey("weapon_sel_1"));

        Assert.Equal(0, game_data.Instance.get_selected_weapon());
        Assert.True(world.Settings.HasKey("weapon_sel_1"));
        // The fallback of −1 tells a stored 0 from a missing key.
        Assert.Equal(0, world.Settings.GetInt("weapon_sel_1", -1));

        game_data.Instance.set_selected_weapon(3);
        Assert.Equal(3, world.Settings.GetInt("weapon_sel_1"));
        Assert.Equal(3, game_data.Instance.get_selected_weapon());
    }

    [Fact]
    public void Levels_never_saved_read_1_while_the_keys_themselves_read_0()
    {
        var world = new TestScene(seed: 1).World;
        var data = game_data.Instance;
        data.set_selected_weapon(2);

        Assert.Equal(new[] { 1, 1, 1, 1 },
            new[] { data.get_clip_size_level(), data.get_damage_level(), data.get_zoom_level(), data.get_stability_level() });
        // The 1 comes from the getter alone: a plain read falls back to 0, and the getters have
        // not created the key.
        Assert.Equal(0, world.Settings.GetInt("weapon_2_damage"));
        Assert.False(world.Settings.HasKey("weapon_2_damage"));
    }

    [Fact]
    public void Saved_levels_of_the_selected_weapon_fill_the_fields()
    {
        var world = new TestScene(seed: 1).World;
        var s = world.Settings;
        s.SetInt("weapon_sel_1", 3);
        s.SetInt("weapon_3_clipsize", 4);
        s.SetInt("weapon_3_damage", 5);
        s.SetInt("weapon_3_stability", 0);
        // Another weapon's levels must not leak in; "_zoom" of weapon 3 stays absent.
        s.SetInt("weapon_1_zoom", 9);

        var data = game_data.Instance;
        data.setvalues();

        Assert.Equal(4, data.ist_clip_size);
        Assert.Equal(5, data.ist_damage);
        Assert.Equal(1, data.zoom);
        // A stored 0 is kept, while the absent zoom became 1, so the default depends on the key
        // being absent and not on its value.
        Assert.Equal(0, data.ist_stability);
    }
}
