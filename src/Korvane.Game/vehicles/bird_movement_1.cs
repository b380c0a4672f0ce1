using Korvane.Engine;

namespace Korvane.Game;

/// <summary>The helicopter ride: its points are under "heli_wandering_pos", and every point reached shows the next enemies.</summary>
public class bird_movement_1 : ride_circuit
{
    protected override string container_tag => Tags.heli_wandering_pos;
    protected override bool shows_enemy_at_every_point => true;
}
