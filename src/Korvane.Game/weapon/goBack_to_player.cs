using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The kill-cam camera's way home: after the impact it faces where the bullet was and flies to
/// the player at <see cref="speed"/>; within 5 m it ends the kill cam and removes itself.
/// Designer fields: speed.
/// </summary>
public class goBack_to_player : Component
{
    [Transient] public bool start_going_back;
    public float speed = 300f;
    [Transient] public GameObject? target_obj;
    [Transient] public Transform? player_trans;
    Vector3 last_target;

    protected override void Start() => player_trans = FindWithTag(Tags.Player)?.Transform;

    public void start_backing(GameObject? target)
    {
        target_obj = target;
        if (target != null) last_target = target.Transform.Position;
        start_going_back = true;
    }

    protected override void Update()
    {
        if (!start_going_back) return;
        if (player_trans == null || !player_trans.GameObject.IsAlive) { finish(); return; }
        if (target_obj != null && target_obj.IsAlive) Transform.LookAt(target_obj.Transform.Position);
        var home = player_trans.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, home, speed * Time.DeltaTime);
        float d = Vector3.Distance(Transform.Position, home);
        if (d < 5f || Transform.Position == home) finish();
    }

    void finish()
    {
        start_going_back = false;
        golden_effect_controller.is_golden_bullet = false;
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // Gone before it got home: the kill cam must still end.
        if (start_going_back) golden_effect_controller.is_golden_bullet = false;
    }
}
