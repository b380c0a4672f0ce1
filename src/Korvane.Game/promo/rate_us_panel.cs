using Korvane.Engine;
using Korvane.Engine.Device;

namespace Korvane.Game;

/// <summary>
/// The rate dialog: rating opens the game's store page, remembers that the player rated and
/// closes; closing in a mission just closes; closing on the main menu's leave flow ends the game.
/// </summary>
public class rate_us_panel : Component
{
    /// <summary>A rate dialog is showing (shared by every dialog; nothing else reads it).</summary>
    public static bool is_rate_us { get => LaunchState.Current.is_rate_us; set => LaunchState.Current.is_rate_us = value; }

    protected override void OnEnable() => is_rate_us = true;

    public void rate_us_pressed()
    {
        DeviceServices.Of(World).OpenUrl(links.rate_us_link);
        is_rate_us = false;
        Prefs.SetInt("rate_us_pressed", 1);
        GameObject.SetActive(false);
    }

    public void rate_us_ingame_pressed() => rate_us_pressed();

    public void close_ingame_pressed()
    {
        is_rate_us = false;
        GameObject.SetActive(false);
    }

    public void close_main_menu_pressed() => DeviceServices.Of(World).Quit();
}
