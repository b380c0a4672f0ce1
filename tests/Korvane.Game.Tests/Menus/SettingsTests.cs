/*
 * Drives the settings panel by touch and checks each change where it has to arrive: on the label
 * or knob, in the settings store and in the static value that the game reads. Open prepares the
 * store, loads the menu and brings up the panel. One test loads the mission directly instead, and
 * the volume slider is tried on a single object without the menu. The statics outlive a scene, so
 * a test gives them a telling value or expects one that a leftover would not match.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Menus;

/// <summary>The settings panel of the shipped main menu: switches from the saved state, the look-sensitivity slider.</summary>
public class SettingsTests
{
    const string Card = "setting_menu_panel/card/";

    /// <summary>
    /// What prepare writes is saved before the scene loads, so the panel finds it as it would after
    /// an earlier launch.
    /// </summary>
    static MenuScene Open(Action<ISettingsStore>? prepare = null)
    {
        var m = new MenuScene(prepare: prepare);
        m.Tap("main_menu_panel/settings");
        Assert.True(m.Shown("setting_menu_panel"));
        return m;
    }

    static string Label(MenuScene m, string row) => m.Node(Card + row + "/switch/value").GetComponent<Text>()!.Value;

    [Fact]
    public void A_switch_saved_off_reads_OFF_and_its_first_press_turns_it_on()
    {
        var m = Open(s => s.SetFloat("music_value", 0f));
        Assert.Equal("OFF", Label(m, "music"));
        Assert.Equal("ON", Label(m, "sound"));

        m.Tap(Card + "music/switch");
        Assert.Equal("ON", Label(m, "music"));
        Assert.Equal(1f, m.Settings.GetFloat("music_value"));
        // The press writes two keys that must agree: the level, and a "Music" string whose "no"
        // goes with isMusicMute being false.
        Assert.Equal("no", m.Settings.GetString("Music"));
        Assert.Equal(1f, GameManager1.music_volume);
        Assert.False(GameManager1.isMusicMute);

        m.Tap(Card + "music/switch");
        Assert.Equal("OFF", Label(m, "music"));
        Assert.Equal(0f, m.Settings.GetFloat("music_value"));
        Assert.True(GameManager1.isMusicMute);
    }

    [Fact]
    public void Switching_sound_off_sets_the_shared_sound_level_at_once_and_the_subtitles_switch_is_saved()
    {
        var m = Open();
        // Neither fully on nor off, so the 0 expected below can only come from the press itself.
        GameManager1.sound_volume = 0.5f;
        m.Tap(Card + "sound/switch");
        Assert.Equal("OFF", Label(m, "sound"));
        Assert.Equal(0f, m.Settings.GetFloat("sound_value"));
        Assert.Equal(0f, GameManager1.sound_volume);
        // Unlike the music switch, which also writes a "Music" string, this one saves its level
        // alone.
        Assert.False(m.Settings.HasKey("Sound"));

        Assert.Equal("ON", Label(m, "subtitles"));
        m.Tap(Card + "subtitles/switch");
        Assert.Equal("OFF", Label(m, "subtitles"));
        Assert.Equal(0, m.Settings.GetInt(setting_panel.SubtitlesKey));

        // Shown again after a new start: the labels come from the store.
        m.Reload();
        m.Tap("main_menu_panel/settings");
        Assert.Equal("OFF", Label(m, "sound"));
        Assert.Equal("OFF", Label(m, "subtitles"));
    }

    [Theory]
    // slider moved to, saved "sen_value", knob shown after the save
    [InlineData(0f, 0.1f, 0.05f)]
    [InlineData(0.02f, 0.1f, 0.05f)]
    [InlineData(0.25f, 0.5f, 0.25f)]
    [InlineData(0.6f, 1.2f, 0.6f)]
    [InlineData(1f, 2f, 1f)]
    public void The_sensitivity_slider_saves_twice_its_value_within_0_1_and_2_and_the_knob_follows(float moved, float saved, float knob)
    {
        var m = Open();
        var slider = m.Node(Card + "sensitivity/slider").GetComponent<Slider>()!;
        // A fresh install: "sen_value" 0.5 from the first launch, the knob at a quarter.
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(0.5f, MouseLook.sensitivity, 4);

        // Assigning Value sets off the save, which then writes the knob back. A move to 0.02
        // doubles to 0.04, is lifted to 0.1, and returns the knob to 0.1 / 2 = 0.05.
        slider.Value = moved;
        Assert.Equal(saved, m.Settings.GetFloat("sen_value"), 4);
        Assert.Equal(knob, slider.Value, 4);
        Assert.Equal(saved, MouseLook.sensitivity, 4);
    }

    [Fact]
    public void A_mission_takes_the_saved_sensitivity_though_the_settings_were_never_opened()
    {
        var store = new MemorySettingsStore();
        FirstLaunch.Seed(store);
        // No slider case above saves 1.6, so a sensitivity left in the static by another test
        // cannot make this one pass.
        store.SetFloat("sen_value", 1.6f);
        var scene = new TestScene(seed: 1, content: true, settings: store);
        Assert.Null(scene.World.GetOrAddSystem<SceneManager>().LoadScene(SceneNames.mission).Error);
        scene.Step(3);
        Assert.NotNull(scene.World.FindObjectOfType<MouseLook>());
        Assert.Equal(1.6f, MouseLook.sensitivity, 4);
    }
}

/// <summary>The volume sliders a scene may offer in place of the switches.</summary>
public class VolumeSliderTests
{
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void A_volume_slider_starts_at_half_when_nothing_is_saved_and_saves_its_level_within_0_and_1(float moved, float saved)
    {
        var scene = new TestScene();
        var o = scene.World.CreateObject("music_slider");
        // Inactive while it is put together, so that sen_slider is set before music_value starts
        // and fills in the missing level.
        o.SetActive(false);
        var slider = o.AddComponent<Slider>();
        var music = o.AddComponent<music_value>();
        music.sen_slider = slider;
        o.SetActive(true);
        scene.Step();
        Assert.Equal(0.5f, scene.World.Settings.GetFloat("music_value"));
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(0.5f, GameManager1.music_volume);

        // The handler is called directly so that it receives levels outside 0 to 1; it has to
        // bring the saved value, the slider and the static level to the same limit.
        music.on_slider_change(moved);
        Assert.Equal(saved, scene.World.Settings.GetFloat("music_value"), 4);
        Assert.Equal(saved, slider.Value, 4);
        Assert.Equal(saved, GameManager1.music_volume, 4);
    }
}
