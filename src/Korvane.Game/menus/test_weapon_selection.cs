using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A development harness, not part of the player's flow: at start it logs the selected weapon's
/// number and upgrade levels from game_data, and offers three development actions (unless
/// is_weapon_selection is set): show weapon_sel_menu, load the scene "weapon_selection", load the
/// scene "test_weapon_selection". The engine has no immediate-mode buttons, so the actions are
/// methods a development scene wires to buttons. A scene that is not there is logged, not loaded.
/// Designer fields: is_weapon_selection, weapon_sel_menu.
/// </summary>
public class test_weapon_selection : Component
{
    public bool is_weapon_selection;
    public GameObject? weapon_sel_menu;

    protected override void Start()
    {
        var data = game_data.Instance;
        GameLog.Info("Weapon no = " + data.get_selected_weapon());
        GameLog.Info("clip size = " + data.ist_clip_size);
        GameLog.Info("damage = " + data.ist_damage);
        GameLog.Info("zoom = " + data.zoom);
    }

    /// <summary>Whether the development actions are offered.</summary>
    public bool shows_buttons => !is_weapon_selection;

    public void select_weapon_selection()
    {
        if (shows_buttons) weapon_sel_menu?.SetActive(true);
    }

    public void load_prev_scene() { if (shows_buttons) load("weapon_selection"); }

    public void next_scene() { if (shows_buttons) load("test_weapon_selection"); }

    void load(string scene)
    {
        var scenes = World.GetOrAddSystem<SceneManager>();
        if (!scenes.Content.HasScene(scene)) { GameLog.Info("scene '" + scene + "' is not there; not loading"); return; }
        scenes.LoadScene(scene);
    }
}
