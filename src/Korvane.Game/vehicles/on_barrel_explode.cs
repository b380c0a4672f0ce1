using System.Collections;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// An explosive barrel or a small building set off by the player's bullets ("explode_barrel",
/// 100 health each; a barrel goes on the first, a building of 1500 on the fifteenth) or at once
/// by a rocket or a crash ("explode_barrel_rocket"). Going off spawns every effect template and,
/// one frame later, kills the soldiers within <see cref="min_explode_distance"/>, wounds those
/// within <see cref="max_explode_distance"/>, alerts all of them, plays the blast cue, turns the
/// music to combat and removes the object. It goes off once: hits that arrive in its last frame
/// change nothing, and however many templates it has there is one blast.
/// Designer fields: destroy_prefab, min_explode_distance, max_explode_distance, is_building, health.
/// </summary>
public class on_barrel_explode : Component
{
    public GameObject?[] destroy_prefab = new GameObject?[2];
    public float max_explode_distance = 6f;
    public float min_explode_distance = 6f;
    public bool is_building;
    public float health = 1500f;

    [Transient] public bool exploded;

    public void explode_barrel()
    {
        if (exploded) return;
        health -= 100f;
        if (is_building && health > 0f) return;
        go_off();
    }

    public void explode_barrel_rocket()
    {
        if (exploded) return;
        go_off();
    }

    void go_off()
    {
        exploded = true;
        var rotation = is_building ? Transform.Rotation : MathX.Euler(-90f, 0f, 0f);
        foreach (var t in destroy_prefab)
            if (t != null) Instantiate(t, Transform.Position, rotation);
        StartRoutine(blast());
    }

    IEnumerator blast()
    {
        yield return null;
        blast_rings.blasts++;
        blast_rings.apply(World, Transform.Position, min_explode_distance, max_explode_distance,
            is_building ? Messages.die_with_building : Messages.die_with_barrel_explosion, 0f, alarm: true);
        FindWithTag(Tags.interactive_sound)?.SendMessage(is_building ? Messages.building_blast_sound : Messages.barrel_shot_sound, SendOptions.DontRequireReceiver);
        FindWithTag(Tags.ingame_music)?.SendMessage(Messages.change_music, 2, SendOptions.DontRequireReceiver);
        Destroy(GameObject);
    }
}
