namespace Korvane.Game;

/// <summary>
/// The automatic rifle (SemiAuto; InfinityAmmo in the shipped rifle). Every shot flashes the
/// muzzle, throws a case and chambers the next round from the clip at once, so it never works
/// a bolt; an empty clip starts a reload. Misses cost the player nothing.
/// </summary>
public class AutomaticPolicy : GunPolicy
{
    public override int clip_size(Gun g, int clip_level) => g.InfinityAmmo ? clip_level * 50 + 10 : clip_level;

    public override int damage(Gun g, int damage_level) => g.InfinityAmmo ? damage_level * 60 + 20 : damage_level * 100;

    public override void fired(Gun g) => g.flash_muzzle();

    public override void spend_round(Gun g)
    {
        g.eject_shell();
        if (g.Clip < 1) g.state = GunState.ReloadStart;
        else
        {
            // The shot reports the ammunition once this has run.
            g.AmmoIn = g.clip_size_bullets;
            g.Clip -= 1;
        }
    }

    // The chamber count stays full on an automatic gun; the magazine is what runs down.
    public override int rounds_left(Gun g) => g.Clip;

    public override bool cycles_bolt => false;

    public override float miss_penalty(Gun g) => 0f;

    // An endless rifle rests shouldered, ready for the next burst.
    public override string ready_pose(Gun g) => g.InfinityAmmo ? g.ShootPose : g.IdlePose;

    public override void refill(Gun g)
    {
        base.refill(g);
        if (g.InfinityAmmo) g.show_buttons(true);
    }
}
