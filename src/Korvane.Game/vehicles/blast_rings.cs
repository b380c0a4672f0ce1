using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The blast rings shared by barrels, buildings and rockets: soldiers nearer than the inner
/// radius get the kill message, those nearer than the outer one 50 damage. Vehicles ("Enemy"
/// objects) take <see cref="vehicle_kill_damage"/> in the inner ring and 50 in the outer one.
/// Distances are straight lines from the blast centre to each soldier's or vehicle's root.
/// </summary>
public static class blast_rings
{
    public const float wound_damage = 50f;

    // Reused between blasts: every blast is measured at once, on its world's loop; one list per
    // thread, so worlds run side by side never share it.
    [ThreadStatic] static List<GameObject>? soldierScratch;
    static List<GameObject> soldiers => soldierScratch ??= new();

    /// <summary>Sends each living soldier its ring's message; returns how many it reached.</summary>
    public static int apply(World world, Vector3 centre, float inner, float outer, string? kill_message, float kill_damage, bool alarm)
    {
        soldiers.Clear();
        world.FindAllWithTag(Tags.enemy_soldier, soldiers);
        int reached = 0;
        foreach (var s in soldiers)
        {
            if (!s.IsAlive) continue;
            float d = Vector3.Distance(centre, s.Transform.Position);
            if (d < inner)
            {
                if (kill_message != null) s.SendMessage(kill_message, SendOptions.DontRequireReceiver);
                else s.SendMessage(Messages.damage_is, kill_damage, SendOptions.DontRequireReceiver);
                reached++;
            }
            else if (d < outer)
            {
                s.SendMessage(Messages.damage_is, wound_damage, SendOptions.DontRequireReceiver);
                reached++;
            }
            if (alarm) s.SendMessage(Messages.start_shooting, SendOptions.DontRequireReceiver);
        }
        soldiers.Clear();
        world.FindAllWithTag(Tags.Enemy, soldiers);
        foreach (var v in soldiers)
        {
            if (!v.IsAlive) continue;
            float d = Vector3.Distance(centre, v.Transform.Position);
            if (d < inner) v.SendMessage(Messages.damage_is, vehicle_kill_damage, SendOptions.DontRequireReceiver);
            else if (d < outer) v.SendMessage(Messages.damage_is, wound_damage, SendOptions.DontRequireReceiver);
            else continue;
            reached++;
        }
        soldiers.Clear();
        return reached;
    }

    /// <summary>What a vehicle in a blast's inner ring takes: more than any vehicle's health.</summary>
    public const float vehicle_kill_damage = 1500f;

    /// <summary>Blasts set off in this launch (the sim reports them).</summary>
    public static int blasts { get => LaunchState.Current.blasts; set => LaunchState.Current.blasts = value; }
}
