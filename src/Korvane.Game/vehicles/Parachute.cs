using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A paratrooper's descent: it sinks toward <see cref="spawn_pos"/> at <see cref="speed"/>; on
/// landing the canopy goes and, the first time, the soldier's tower behaviour starts.
/// Designer fields: parachute (the canopy), spawn_pos, speed.
/// </summary>
public class Parachute : Component
{
    public GameObject? parachute;
    public Transform? spawn_pos;
    public float speed = 10f;
    public bool once = true;

    protected override void Update()
    {
        if (spawn_pos == null) return;
        var goal = spawn_pos.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, goal, speed * Time.DeltaTime);
        if (Transform.Position != goal) return;
        parachute?.SetActive(false);
        if (!once) return;
        once = false;
        GetComponent<enemy_movement_tower>()?.start_action();
    }

    public void rotate_para()
    {
        var spin = parachute?.GetComponent<rotate>();
        if (spin != null) spin.Enabled = true;
    }
}
