namespace Korvane.Game;

/// <summary>
/// What one kind of <see cref="Gun"/> does differently from the others. The gun picks its
/// policy from its flags when it starts and asks it wherever the kinds part: the formulas for
/// the clip and the damage, what a shot spends, the bolt cycle, the miss penalty, the scope,
/// the rocket stock and the reload. The shared rules (the ray, the hit decisions, the kill cam,
/// the state machine, the sounds, the HUD messages) stay on the gun.
/// Policies hold no state: one instance per kind serves every gun of that kind.
/// InfinityAmmo is not a kind of its own: a kind whose rule depends on it reads it here.
/// </summary>
public abstract class GunPolicy
{
    public static readonly AutomaticPolicy Automatic = new();
    public static readonly MachineGunPolicy MachineGun = new();
    public static readonly BoltActionPolicy BoltAction = new();
    public static readonly RocketLauncherPolicy RocketLauncher = new();

    /// <summary>
    /// The kind a gun's flags make: a rocket launcher whatever else is set, then a machine gun,
    /// then an automatic rifle for SemiAuto, and a bolt-action rifle for the rest.
    /// </summary>
    public static GunPolicy For(bool SemiAuto, bool is_machine_gun, bool is_rocket_launcher)
    {
        if (is_rocket_launcher) return RocketLauncher;
        if (is_machine_gun) return MachineGun;
        return SemiAuto ? Automatic : BoltAction;
    }

    public static GunPolicy For(Gun g) => For(g.SemiAuto, g.is_machine_gun, g.is_rocket_launcher);

    // ---- set-up ----

    /// <summary>The gun is enabled. Only a rocket launcher keeps the HUD's rocket count up.</summary>
    public virtual void enabled(Gun g) => Gun.hud_object()?.SendMessage(Messages.disbale_out_of_rocket);

    /// <summary>Rounds per clip at the weapon's clip level (at least 1).</summary>
    public abstract int clip_size(Gun g, int clip_level);

    /// <summary>After the clip is sized: a kind with a stock of its own loads it here.</summary>
    public virtual void load_stock(Gun g, int clip_level) { }

    /// <summary>Damage of a body hit at the weapon's damage level (at least 1), before the first levels' fixed damage.</summary>
    public virtual int damage(Gun g, int damage_level) => damage_level * 100;

    /// <summary>Once before the first frame, after the clip and the zoom are set.</summary>
    public virtual void set_up(Gun g) { }

    // ---- firing ----

    /// <summary>A shot leaves the gun, before its ray is cast.</summary>
    public virtual void fired(Gun g) { }

    /// <summary>The round the shot used: what the chamber and the clip give up, and the next state.</summary>
    public virtual void spend_round(Gun g)
    {
        g.state = GunState.Cooldown;
        g.AmmoIn -= 1;
    }

    /// <summary>Rounds left in the magazine, for the HUD's ammunition row.</summary>
    public virtual int rounds_left(Gun g) => g.AmmoIn;

    /// <summary>A spent chamber is refilled from the clip by working the bolt.</summary>
    public virtual bool cycles_bolt => true;

    /// <summary>Health the player loses for two misses in a row after the alarm; 0 for none.</summary>
    public virtual float miss_penalty(Gun g) => g.InfinityAmmo ? (GameManager.level_no >= 8 ? 6f : 12f) : 0f;

    /// <summary>The shot that hands the last soldier to the kill cam also fires its own bullet.</summary>
    public virtual bool fires_beside_kill_cam => false;

    /// <summary>Spin the barrel toward a speed factor (0 at rest, 1 at full), by at most <paramref name="max_step"/>.</summary>
    public virtual void spin_barrel(Gun g, float toward, float max_step) { }

    // ---- every frame ----

    /// <summary>The pose the ready gun rests in.</summary>
    public virtual string ready_pose(Gun g) => g.IdlePose;

    /// <summary>Nothing left to fire: the gun tells the HUD and does nothing else this frame.</summary>
    public virtual bool out_of_stock(Gun g) => false;

    /// <summary>Each frame, after the pose thresholds: a kind that shows its load on the model does it here.</summary>
    public virtual void show_load(Gun g) { }

    // ---- scope ----

    /// <summary>The gun has zoom steps and a kind that zooms.</summary>
    public virtual bool can_zoom(Gun g) => g.ZoomFOVLists.Length > 0;

    /// <summary>The scope was raised: the normal overlay goes and, where the gun zooms, the scope overlay takes its place.</summary>
    public virtual void zoom_in(Gun g)
    {
        if (g.non_zoom_panel != null) g.non_zoom_panel.SetActive(false);
        if (can_zoom(g)) g.set_scope(true);
    }

    /// <summary>Every frame the scope is up and zooming.</summary>
    public virtual void zoomed(Gun g) { }

    // ---- reload ----

    /// <summary>Whether the scope and fire buttons stay up while a reload starts.</summary>
    public virtual bool buttons_at_reload_start(Gun g) => false;

    /// <summary>Seconds the reload pose is faded in over.</summary>
    public virtual float reload_fade => 0.5f;

    /// <summary>The reload has run: endless ammunition fills the clip, else the clip is taken from the pack.</summary>
    public virtual void refill(Gun g)
    {
        if (g.InfinityAmmo) g.Clip = g.ClipSize;
        else
        {
            int take = Math.Min(g.ClipSize, g.AmmoPack);
            g.Clip = take;
            g.AmmoPack -= take;
        }
    }

    /// <summary>The saved rocket count changed (a rocket kit, the store).</summary>
    public virtual void update_rocket(Gun g) { }
}
