using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Level data: the level's number, its start positions and the player's start transforms.</summary>
public class player_start : Component
{
    public int level_no;
    public array_start_pos? start_positions_script;
    public Transform?[] mission_start_transform = [];
}
