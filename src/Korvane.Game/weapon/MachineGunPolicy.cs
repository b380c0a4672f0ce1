using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The machine gun (is_machine_gun): an automatic with a bigger clip and lighter rounds, a
/// barrel (the <see cref="rotate"/> below the gun) that spins up while firing and runs down
/// after, and a scope overlay that comes up only once the zoom is in effect.
/// </summary>
public sealed class MachineGunPolicy : AutomaticPolicy
{
    const float barrel_speed = 500f;

    public override int clip_size(Gun g, int clip_level) => g.InfinityAmmo ? clip_level * 100 : clip_level;

    public override int damage(Gun g, int damage_level) => g.InfinityAmmo ? damage_level * 20 + 20 : damage_level * 100;

    public override void set_up(Gun g)
    {
        g.gun_assign_speed = barrel_speed;
        g.rot = g.GetComponentInChildren<rotate>(true);
    }

    public override void spin_barrel(Gun g, float toward, float max_step)
    {
        if (g.rot != null) g.rot.speed = MathX.Lerp(0f, g.gun_assign_speed, g.lerper);
        g.lerper = MathX.MoveTowards(g.lerper, toward, max_step);
    }

    // The overlays stay as they are when the scope goes up: the zoomed frames swap them.
    public override void zoom_in(Gun g) { }

    public override void zoomed(Gun g)
    {
        if (g.non_zoom_panel != null) g.non_zoom_panel.SetActive(false);
        g.set_scope(true);
    }
}
