using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The hover seat of a static level: before the first frame its object stands level, facing
/// north. When the level puts the player in a helicopter (tagged "player_heli") that hovers
/// (<see cref="heli_hover"/>), the seat drifts with it in game time (still while the game is
/// paused or the kill cam flies); the drift is added to wherever else the seat is moved (ducking).
/// </summary>
public class heli_static_movement : Component
{
    [Transient] public Transform? trans;
    [Transient] public heli_hover? hover;
    [Transient] public float hover_time;

    protected override void Start()
    {
        trans = Transform;
        trans.Rotation = Quaternion.Identity;
        hover = FindWithTag(Tags.player_heli)?.GetComponent<heli_hover>();
        hover_time = 0f;
    }

    protected override void Update()
    {
        if (hover == null || trans == null || golden_effect_controller.is_golden_bullet) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var before = hover.offset_at(hover_time);
        hover_time += dt;
        trans.Position += hover.offset_at(hover_time) - before;
    }
}
