using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane;

/// <summary>
/// Sets up a moment of the mission for a screenshot (--stage): once the mission is in play it
/// arranges the field and then plays the moment through the game's own calls. "blast": soldiers
/// gathered round a barrel, which a rocket's blast sets off; "killcam": every soldier but one
/// falls, the last wave counts as out, and the player fires on the last; "scope": the sniper's
/// scope up on a soldier, breathing; "fight" (the render benchmark's busiest frame): the blast
/// among soldiers and then a kill cam launched at a soldier and held in flight.
/// Vehicles: "heli" (level 7) three helicopters at their hovering points turning on the post;
/// "convoy" (level 6) four humvees driving in along the highway; "tower" (level 8) a manned tower
/// before the post shot apart; "jet" (any level) the air strike called, the view following the
/// jet; "vehicles" (level 7, the render benchmark's busiest frame) the helicopters, a humvee and
/// a barrel blast among soldiers.
/// It only arranges; the game runs as it always does.
/// </summary>
sealed class Stage
{
    public static readonly string[] Kinds = ["blast", "killcam", "scope", "fight", "heli", "convoy", "tower", "jet", "vehicles"];
    readonly string kind;
    int playing;
    GameObject? subject;

    public Stage(string kind) => this.kind = kind;

    /// <summary>The frames at which a staged blast gathers its soldiers and goes off.</summary>
    static (int gather, int blast) blast_frames(string kind) => kind switch
    {
        "blast" => (10, 30),
        "fight" => (10, 20),
        "vehicles" => (20, 30),
        _ => (-1, -1),
    };

    public void Think(World world)
    {
        var gui = world.FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        if (gui is not { Mode: 0 } || !(world.Time.TimeScale > 0f) && playing == 0) return;
        playing++;
        var player = world.FindWithTag(Tags.Player);
        var holder = player?.GetComponent<GunHanddle>();
        if (player == null || holder == null) return;
        var soldiers = world.FindAllWithTag(Tags.enemy_soldier);
        switch (kind)
        {
            // The staged blasts: soldiers gathered round a barrel, then the barrel set off.
            case "blast" or "fight" or "vehicles" when playing == blast_frames(kind).gather:
                gather(world, player, soldiers);
                break;
            case "blast" or "fight" or "vehicles" when playing == blast_frames(kind).blast:
                subject?.SendMessage(Messages.explode_barrel_rocket, SendOptions.DontRequireReceiver);
                break;
            case "killcam" when playing == 10:
            {
                var waves = world.FindWithTag(Tags.env)?.GetComponent<Wave_manager>();
                if (waves != null) waves.wave_count = waves.total_waves;
                var eye = world.FindWithTag(Tags.MainCamera)!.Transform.Position;
                var last = soldiers.OrderBy(s => Vector3.Distance(s.Transform.Position, eye)).FirstOrDefault();
                foreach (var s in soldiers) if (s != last) s.SendMessage(Messages.damage_is, 10000f, SendOptions.DontRequireReceiver);
                subject = last;
                if (last != null) Aim(player, last.Transform.Position + new Vector3(0, 1.1f, 0));
                break;
            }
            case "killcam" when playing == 25:
                if (subject != null) Aim(player, subject.Transform.Position + new Vector3(0, 1.1f, 0));
                holder.Shoot();
                break;
            case "fight" when playing == 24:
            {
                var content = world.GetService<ContentLibrary>();
                var target = soldiers.OrderByDescending(s => Vector3.Distance(s.Transform.Position, player.Transform.Position)).FirstOrDefault();
                if (content == null || target == null) return;
                var eye = world.FindWithTag(Tags.MainCamera)!.Transform.Position;
                var gb = world.Instantiate(content.LoadTemplate("golden_bullet"), eye + player.Transform.Forward, Quaternion.Identity);
                gb.SendMessage(Messages.set_final_target, target.Transform.Position + new Vector3(0, 1.1f, 0));
                gb.SendMessage(Messages.set_final_gb, target);
                subject = gb;
                break;
            }
            case "fight" when playing == 26:
                // Held in the air for the whole measurement.
                if (subject?.GetComponent<golden_effect_controller>() is { } flight) flight.time_of_lerper = 1e6f;
                break;
            case "heli" or "vehicles" when playing == 5:
            {
                var spawner = world.FindWithTag(Tags.enemy_spawner)?.GetComponent<enemy_spawner>();
                for (int i = 0; i < 3; i++) spawner?.make_heli();
                if (kind == "vehicles") spawner?.make_humvee();
                break;
            }
            case "heli" or "vehicles" when playing == 7:
            {
                var helis = world.FindObjectsOfType<heliCopter_controller>();
                foreach (var h in helis)
                    if (h.temp_target != null) h.Transform.Position = h.temp_target.Position + new Vector3(0, 0, 4);
                if (helis.Length > 0) { subject = helis[0].GameObject; Aim(player, subject.Transform.Position); }
                break;
            }
            case "heli" when playing == 8:
                holder.CurrentGun?.fov_radial_slider_value(20f);
                holder.Zoom();
                break;
            case "heli" when playing % 20 == 0 && subject != null && subject.IsAlive:
                Aim(player, subject.Transform.Position);
                break;
            case "convoy" when playing == 5:
            {
                var spawner = world.FindWithTag(Tags.enemy_spawner)?.GetComponent<enemy_spawner>();
                if (spawner?.humvee_prefab == null) return;
                for (int i = 0; i < 4; i++)
                {
                    var h = world.Instantiate(spawner.humvee_prefab, new Vector3(-95 + 11 * i, 0, 27), Quaternion.Identity);
                    h.SendMessage(Messages.set_spawn_id, i);
                }
                Aim(player, new Vector3(-62, 1.5f, 27));
                break;
            }
            case "convoy" when playing % 30 == 0:
            {
                var hs = world.FindObjectsOfType<humvee_controller>();
                if (hs.Length > 0) Aim(player, hs.Aggregate(Vector3.Zero, (a, h) => a + h.Transform.Position) / hs.Length + new Vector3(0, 1.5f, 0));
                break;
            }
            case "tower" when playing == 5:
            {
                var content = world.GetService<ContentLibrary>();
                if (content == null) return;
                subject = world.Instantiate(content.LoadTemplate("scenery_tower_manned"), new Vector3(5, 0, 24), MathX.Euler(0, 200, 0));
                Aim(player, new Vector3(5, 4f, 24));
                break;
            }
            case "tower" when playing == 30:
                subject?.GetComponentInChildren<heli_controller>()?.damage_is(5000f);
                break;
            case "jet" when playing == 5:
                world.FindWithTag(Tags.store_item_controller)?.GetComponent<store_item_controller>()?.bombard_enemies();
                break;
            case "jet" when playing > 5:
            {
                var jet = world.FindObjectOfType<air_strike_movement>();
                if (jet != null) Aim(player, jet.can_move ? jet.Transform.Position : jet.Transform.Position + new Vector3(0, 1, 0));
                break;
            }
            case "scope" when playing == 5:
                holder.select_gun(3);
                break;
            case "scope" when playing == 15:
            {
                var eye = world.FindWithTag(Tags.MainCamera)!.Transform.Position;
                subject = soldiers.OrderBy(s => Vector3.Distance(s.Transform.Position, eye)).FirstOrDefault();
                if (subject != null) Aim(player, subject.Transform.Position + new Vector3(0, 1.4f, 0));
                holder.CurrentGun?.fov_radial_slider_value(40f);
                holder.Zoom();
                break;
            }
        }
    }

    // Five soldiers stand round the barrel nearest the player, who looks at it.
    void gather(World world, GameObject player, GameObject[] soldiers)
    {
        subject = world.FindObjectsOfType<on_barrel_explode>().Where(b => !b.is_building)
            .OrderBy(b => Vector3.Distance(b.Transform.Position, player.Transform.Position)).FirstOrDefault()?.GameObject;
        if (subject == null) return;
        for (int i = 0; i < soldiers.Length && i < 5; i++)
        {
            float a = i * 1.3f + 0.4f, r = 3.5f + i * 1.4f;
            soldiers[i].Transform.Position = subject.Transform.Position + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        }
        Aim(player, subject.Transform.Position + new Vector3(0, 1.5f, 0));
    }

    static void Aim(GameObject player, Vector3 point)
    {
        var eye = player.Transform.Find("MainCamera")!.Position;
        var look = player.GetComponent<MouseLook>();
        var dir = point - eye;
        float yaw = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        float pitch = MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * MathX.Rad2Deg;
        if (look != null) { look.rotationX = look.rotationXtemp = yaw; look.rotationY = look.rotationYtemp = pitch; }
        player.Transform.LocalRotation = MathX.Euler(-pitch, yaw, 0);
    }
}
