using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Before the first frame, puts its object inside the helicopter tagged "player_heli".</summary>
public class go_into_heli : Component
{
    protected override void Start()
    {
        var heli = FindWithTag(Tags.player_heli);
        if (heli != null) Transform.SetParent(heli.Transform, true);
    }
}
