/*
 * Taps play and then back on the shipped main menu, loaded headless by MenuScene, to check that
 * the main panel and level selection replace each other and that the header leaves with level
 * selection.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Hud;

namespace Korvane.Game.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void The_menu_opens_on_the_main_panel_and_play_leads_to_level_selection_with_its_header()
    {
        var m = new MenuScene();
        Assert.True(m.Shown("main_menu_panel"));
        Assert.False(m.Shown("level_selection_panel"));
        m.Tap("main_menu_panel/play");
        Assert.False(m.Shown("main_menu_panel"));
        Assert.True(m.Shown("level_selection_panel"));
        Assert.True(m.Shown("header_panel"));
        m.Tap("level_selection_panel/back");
        Assert.True(m.Shown("main_menu_panel"));
        Assert.False(m.Shown("header_panel"));
    }
}
