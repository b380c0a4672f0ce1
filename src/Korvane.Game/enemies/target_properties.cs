using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Cover annotation on a firing point's object. Designer fields: pillar_new_destination (the spot a
/// soldier steps out to after taking pillar cover here), is_pillar, is_blocker (low cover to crouch behind).
/// </summary>
public class target_properties : Component
{
    public Transform? pillar_new_destination;
    public bool is_pillar;
    public bool is_blocker;

    public Transform? get_pillar_new_destination() => pillar_new_destination;
}
