using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// "Equip" against "equipped" on an owned weapon's page, and the play button that only the
/// selected weapon's page shows.
/// Designer fields: equip_btn_obj, equiped_btn_obj, play_button.
/// </summary>
public class equip_weapon_buttons : Component
{
    public GameObject? equip_btn_obj;
    public GameObject? equiped_btn_obj;
    public GameObject? play_button;
    [Transient] public int my_weapon_no = -1;
    [Transient] public int weapon_no;

    protected override void Awake() => refresh();
    protected override void OnEnable() => refresh();

    public void btn_equip()
    {
        var armoury = GetComponentInParent<weapon_selection>();
        armoury?.set_game_data_values();
        foreach (var b in World.FindObjectsOfType<equip_weapon_buttons>()) b.refresh();
        FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
    }

    public void refresh()
    {
        if (World == null) return;
        weapon_no = game_data.Instance.get_selected_weapon();
        my_weapon_no = GetComponentInParent<guns>()?.this_weapon_no ?? -1;
        bool mine = weapon_no == my_weapon_no || (weapon_no == 0 && my_weapon_no == 1);
        equiped_btn_obj?.SetActive(mine);
        equip_btn_obj?.SetActive(!mine);
        play_button?.SetActive(mine);
    }
}
