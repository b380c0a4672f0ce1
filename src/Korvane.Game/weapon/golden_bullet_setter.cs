using Korvane.Engine;

namespace Korvane.Game;

/// <summary>In the mission scene: a mission never starts frozen by a kill cam left over.</summary>
public class golden_bullet_setter : Component
{
    protected override void Start() => golden_effect_controller.is_golden_bullet = false;
}
