using Korvane.Engine;

namespace Korvane.Game;

/// <summary>The boat ride: its points are under "boat_wandering_pos"; it does not move on level 1.</summary>
public class bird_movement_Boat : ride_circuit
{
    protected override string container_tag => Tags.boat_wandering_pos;
    protected override bool frozen => GameManager.level_no == 1;
}
