using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Where enemy shots go. Accuracy comes from the aim point alone: most bullets fly to a point
/// scattered around the player's camera, and every fifth bullet a soldier fires flies exactly
/// at the player.
/// </summary>
public static class enemy_aim
{
    /// <summary>Burst aim: the camera position moved by whole units in [−m, m) on x and y.</summary>
    public static Vector3 scatter_point(SeededRandom random, Vector3 cam, int m)
    {
        int a = random.Range(-m, m);
        int b = random.Range(-m, m);
        return new Vector3(cam.X + a, cam.Y + b, cam.Z);
    }

    /// <summary>Single-shot aim, drawn per bullet: whole units in [−2, 2) on x, [−1.5, 0.5] on y.</summary>
    public static Vector3 single_shot_point(SeededRandom random, Vector3 cam)
    {
        int a = random.Range(-2, 2);
        float b = random.Range(-1.5f, 0.5f);
        return new Vector3(cam.X + a, cam.Y + b, cam.Z);
    }

    /// <summary>Vehicle-gun aim: whole units in [0, 4) toward +x and +y of the player snapshot.</summary>
    public static Vector3 vehicle_point(SeededRandom random, Vector3 player_pos)
    {
        int i = random.Range(0, 4);
        int j = random.Range(0, 4);
        return new Vector3(player_pos.X + i, player_pos.Y + j, player_pos.Z);
    }

    /// <summary>True for the 5th, 10th, 15th … bullet of a shooter.</summary>
    public static bool is_true_shot(int bullet_count) => bullet_count > 0 && bullet_count % 5 == 0;

    /// <summary>
    /// A soldier's shot: spawn <paramref name="bullet_prefab"/> (from the pool) at <paramref name="at"/> with no
    /// rotation aimed at <paramref name="aim"/>, count it, and aim every fifth at the player.
    /// Returns the bullet's mover, or null when the template has none.
    /// </summary>
    public static enemy_bullet_mover? fire(Component shooter, GameObject bullet_prefab, Vector3 at, Vector3 aim,
        Transform? player, ref int bullet_count)
    {
        var mover = enemy_bullet_mover.spawn(shooter.World, bullet_prefab, at, aim, out _);
        bullet_count += 1;
        if (mover == null) return null;
        if (is_true_shot(bullet_count) && player != null) mover.target = player.Position;
        return mover;
    }
}
