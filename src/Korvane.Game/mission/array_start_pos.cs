using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// On the root of an environment variant (tagged "env"): where the level's first enemies
/// stand, which enemy template each of them is, and where the player starts. At creation it
/// moves the player rig to its start point.
/// </summary>
public class array_start_pos : Component
{
    public Transform?[] array_enemy_pos = [];
    public int[] level_elements = [];
    public Transform? player_start_pos;
    public Vector3 rot_x_limits = new(-360f, 360f, 0f);
    public Vector3 rot_y_limits = new(-360f, 360f, 0f);
    public bool should_not_fog;
    public Vector2 speed_of_bird = new(3.5f, 5f);
    public float speed_of_chasing = 4f;
    public float total_time;
    public bool is_static;

    protected override void Awake()
    {
        var player = FindWithTag(Tags.Player);
        if (player != null && player_start_pos != null) player.Transform.Position = player_start_pos.Position;
    }
}
