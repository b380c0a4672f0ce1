using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The tutorial's assistant in the mission scene (tagged "tut_manager"), started by the level
/// starter when play begins. Its hint picture and hint object are kept for the designer; nothing
/// reads them. Designer fields: should_show_help, main_camera_obj, circle_tex, circle_texR, enemy_hint_obj.
/// </summary>
public class tut_manager : Component
{
    public bool should_show_help;
    public GameObject? main_camera_obj;
    public Engine.UI.UiTexture? circle_tex;
    public Engine.UI.UiRect circle_texR;
    public GameObject? enemy_hint_obj;

    /// <summary>The line written when the level starter says play begins (followed by the level).</summary>
    public const string play_begins = "tut_manager: play begins on level ";

    public void custom_start()
    {
        main_camera_obj = Camera.MainOf(World)?.GameObject ?? FindWithTag(Tags.MainCamera);
        int level = GameManager.level_no < 1 ? 1 : GameManager.level_no;
        GameLog.Info(play_begins + level);
    }

    /// <summary>Kept for the designer: the soldiers' hint changes nothing, so nothing is looked up.</summary>
    public void send_hint_effect() { }

    public void stop_help()
    {
        should_show_help = false;
        GameObject.SetActive(false);
    }
}
