using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The rocket launcher (is_rocket_launcher): one rocket loaded at a time from a stock of the
/// clip level plus the saved "rocket_count"; each launch hides the rocket on the model and
/// spends a saved rocket through the HUD, a reload shows the next. It has no scope, and an
/// empty stock tells the HUD every frame. Its rocket also flies on the shot the kill cam takes.
/// </summary>
public sealed class RocketLauncherPolicy : GunPolicy
{
    public override void enabled(Gun g) => update_rocket(g);

    public override int clip_size(Gun g, int clip_level) => clip_level;

    public override void load_stock(Gun g, int clip_level)
    {
        g.Clip = 0; g.ClipSize = 1; g.clip_size_bullets = 1; g.AmmoIn = 1;
        g.AmmoPack = Saturating.Add(clip_level, Prefs.GetInt("rocket_count"));
        Gun.hud_object()?.SendMessage(Messages.update_rocket_value, g.AmmoPack);
    }

    public override void fired(Gun g)
    {
        if (g.rocket != null) g.rocket.SetActive(false);
        Gun.hud_object()?.SendMessage(Messages.rocket_used, SendOptions.DontRequireReceiver);
    }

    public override bool fires_beside_kill_cam => true;

    public override bool out_of_stock(Gun g) => g.AmmoPack == 0 && g.rocket != null && !g.rocket.ActiveSelf;

    // The next rocket appears on the model part-way through the reload.
    public override void show_load(Gun g)
    {
        if (g.AmmoPack >= 1 && g.rocket != null && g.state == GunState.Reloading && g.pose_time(g.ReloadPose) >= 0.4f)
            g.rocket.SetActive(true);
    }

    public override bool can_zoom(Gun g) => false;

    // Out of rockets with none loaded there is no reload to hide the buttons for.
    public override bool buttons_at_reload_start(Gun g) => g.AmmoPack < 1 && (g.rocket == null || !g.rocket.ActiveSelf);

    public override float reload_fade => 0.3f;

    public override void refill(Gun g)
    {
        base.refill(g);
        if (!g.InfinityAmmo) Gun.hud_object()?.SendMessage(Messages.update_rocket_value, g.AmmoPack);
    }

    public override void update_rocket(Gun g)
    {
        g.AmmoPack = Prefs.GetInt("rocket_count");
        Gun.hud_object()?.SendMessage(Messages.update_rocket_value, g.AmmoPack);
    }
}
