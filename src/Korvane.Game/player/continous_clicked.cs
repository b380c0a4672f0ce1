using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The hold-to-fire button: every frame while a finger holds it down it asks the player's input
/// controller to shoot (the gun itself keeps to its fire rate). Put it on the button's element.
/// </summary>
public class continous_clicked : Component, IPointerDownHandler, IPointerUpHandler
{
    [Transient] public FPSInputController? input_controller_script;
    /// <summary>The finger holding the button, or −1.</summary>
    [Transient] public int held_by = -1;

    public bool is_held => held_by >= 0;

    protected override void Start()
    {
        var player = FindWithTag(Tags.Player);
        if (player == null) { GameLog.Error("continous_clicked: no object tagged Player"); return; }
        input_controller_script = player.GetComponent<FPSInputController>();
    }

    public void OnPointerDown(PointerEvent e) => held_by = e.FingerId;

    public void OnPointerUp(PointerEvent e)
    {
        if (e.FingerId == held_by) held_by = -1;
    }

    protected override void OnDisable() => held_by = -1;

    protected override void Update()
    {
        if (!is_held) return;
        if (input_controller_script != null) input_controller_script.shoot_pressed();
        else GameLog.Error("continous_clicked: the player has no FPSInputController");
    }
}
