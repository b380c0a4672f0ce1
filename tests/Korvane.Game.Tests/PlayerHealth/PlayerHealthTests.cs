/*
 * Checks how hits, the recovery window, death, revival and the medic kit change the player's
 * health, and what the HUD and the red wash show for it. HealthFixture puts a
 * player_damage_controller beside a hud_probe, which records the reports, and a damage_shower.
 * Tests call make_damage directly and run frames to move through the window. Light hits inside the
 * window are dropped, so a test that wants two of them to count must let healed_time pass between
 * them.
 */
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.PlayerHealth;

/// <summary>Stands in for the HUD and the referee on the "ingamegui" object.</summary>
public class hud_probe : Component
{
    /// <summary>
    /// Holds total damage taken, not health left: a first hit of 5 is recorded as 5 and shown as
    /// 95.
    /// </summary>
    public List<int> health = new();
    public int deaths;
    public void health_changes(int damage) => health.Add(damage);
    public void player_dead() => deaths++;
    // The rig's rifle tells the HUD it carries no rockets.
    public void disbale_out_of_rocket() { }
    public void update_rocket_value(int n) { }
    /// <summary>
    /// Needs at least one report, since indexing an empty list throws; the controller's opening
    /// report of 0 provides it.
    /// </summary>
    public int shown_health => 100 - health[^1];
}

/// <summary>A player with health, a HUD probe and the red wash, on a chosen level.</summary>
public sealed class HealthFixture : TestScene
{
    public readonly player_damage_controller Health;
    public readonly hud_probe Hud;
    public readonly damage_shower Overlay;

    public HealthFixture(int level, bool tutorial_running = false) : base(seed: 1, content: true)
    {
        // Level and tutorial flag are static and would carry over from an earlier test, so both
        // are set before the player is created.
        GameManager.level_no = level;
        tutorial.is_tut_running = tutorial_running;
        var gui = World.CreateObject("hud");
        gui.Tag = "ingamegui";
        Hud = gui.AddComponent<hud_probe>();
        var player = World.CreateObject("Player");
        player.Tag = "Player";
        var wash = World.CreateObject("damage_overlay");
        Overlay = wash.AddComponent<damage_shower>();
        Health = player.AddComponent<player_damage_controller>();
        Health.damage_shower_texture = Overlay;
        Step(1);
    }

    public float DamageAlpha => ScreenOverlay.Of(World).DamageAlpha;
}

public class PlayerHealthTests
{
    [Fact]
    public void Health_starts_full_and_is_reported_before_the_first_frame()
    {
        var f = new HealthFixture(level: 2);
        Assert.Equal(new[] { 0 }, f.Hud.health);
        Assert.True(f.Health.can_damage);
        Assert.False(f.Overlay.Enabled);
    }

    [Fact]
    public void A_light_hit_inside_the_recovery_window_is_ignored_and_lands_after_it()
    {
        var f = new HealthFixture(level: 2); // window 1.1 s
        f.Health.make_damage(5f);
        f.Seconds(0.5f);
        f.Health.make_damage(5f);
        Assert.Equal(95, f.Hud.shown_health);

        // The third hit comes 1.2 s after the first, just past the 1.1 s window. It would be lost
        // if the ignored hit at 0.5 s had restarted the window.
        f.Seconds(0.7f);
        f.Health.make_damage(5f);
        Assert.Equal(90, f.Hud.shown_health);
    }

    /// <summary>
    /// 5 + 12 leaves 83; 11.9 falls just short of the limit and is dropped, leaving 95.
    /// </summary>
    [Theory]
    [InlineData(12f, 83)]
    [InlineData(11.9f, 95)]
    public void A_hit_of_12_or_more_lands_inside_the_window(float second, int health)
    {
        var f = new HealthFixture(level: 2);
        f.Health.make_damage(5f);
        f.Step(3);
        f.Health.make_damage(second);
        Assert.Equal(health, f.Hud.shown_health);
    }

    /// <summary>
    /// The window is 1.2 - 0.05 × level, never below 0.3: level 2 gives 1.1, level 18 reaches 0.3
    /// exactly, and level 30 would give -0.3 without the floor.
    /// </summary>
    [Theory]
    [InlineData(1, 1.15f)]
    [InlineData(2, 1.1f)]
    [InlineData(18, 0.3f)]
    [InlineData(30, 0.3f)]
    public void The_recovery_window_shortens_with_the_level_down_to_0_3_s(int level, float window)
    {
        var f = new HealthFixture(level);
        Assert.Equal(window, f.Health.healed_time, 4);
    }

    [Fact]
    public void Death_at_100_is_reported_once_however_many_hits_follow()
    {
        var f = new HealthFixture(level: 2);
        f.Health.make_damage(95f);
        // The next hit is only 5, so the window has to run out before it can bring the total to
        // 100.
        f.Seconds(1.2f);
        f.Health.make_damage(5f);
        Assert.True(f.Health.is_player_dead);
        Assert.Equal(1, f.Hud.deaths);
        Assert.Equal(0, f.Hud.shown_health);

        // 50 is heavy enough to land inside a window, so only the death itself can stop it from
        // counting.
        f.Health.make_damage(50f);
        f.Seconds(1.2f);
        f.Health.make_damage(50f);
        f.Health.make_damage(3f);
        Assert.Equal(1, f.Hud.deaths);
        Assert.Equal(100f, f.Health.overall_damage);
    }

    [Fact]
    public void A_revive_clears_the_damage_so_a_bullet_in_flight_cannot_kill_again()
    {
        var f = new HealthFixture(level: 2);
        f.Health.make_damage(100f);
        Assert.Equal(1, f.Hud.deaths);

        // The damage goes back to 0 here, not when the kit arrives. Otherwise the 6 that follows
        // would meet a total still at 100 and could report a second death.
        f.Health.Respwan_The_Player();
        Assert.Equal(100, f.Hud.shown_health);
        // A bullet that was already flying lands in the 0.4 s before the medic kit arrives.
        f.Seconds(0.1f);
        f.Health.make_damage(6f);
        f.Seconds(0.3f);
        f.Health.use_medic_kit();

        Assert.False(f.Health.is_player_dead);
        Assert.Equal(1, f.Hud.deaths);
        Assert.Equal(100, f.Hud.shown_health);
    }

    [Fact]
    public void A_medic_kit_restores_full_health_and_leaves_the_window_alone()
    {
        var f = new HealthFixture(level: 2);
        f.Health.make_damage(60f);
        f.Health.use_medic_kit();
        Assert.Equal(100, f.Hud.shown_health);
        // The window opened by the hit of 60 is still running: the kit restores health but does
        // not make the player open to light hits sooner.
        Assert.False(f.Health.can_damage);
    }

    [Fact]
    public void While_the_tutorial_runs_on_level_1_no_hit_changes_health()
    {
        var f = new HealthFixture(level: 1, tutorial_running: true);
        // One light and one deadly hit, and neither may add a report to the opening 0.
        f.Health.make_damage(5f);
        f.Health.make_damage(1000f);
        Assert.Equal(new[] { 0 }, f.Hud.health);
        Assert.Equal(0, f.Hud.deaths);
    }

    [Fact]
    public void A_landed_hit_flashes_the_red_wash_which_fades_and_is_hidden_when_the_window_ends()
    {
        var f = new HealthFixture(level: 2);
        f.Health.make_damage(5f);
        f.Step(1);
        Assert.True(f.Overlay.Enabled);
        float flash = f.DamageAlpha;
        Assert.InRange(flash, 0.4f, 0.45f);
        f.Step(20);
        // Twenty frames are a third of a second, well inside the 1.1 s window, so this is the fade
        // and not the hiding at its end.
        Assert.True(f.DamageAlpha < flash * 0.5f);

        f.Seconds(1.1f);
        Assert.False(f.Overlay.Enabled);
        Assert.Equal(0f, f.DamageAlpha);
        // The overlay's own colour is back at full alpha although nothing is drawn, so a later
        // flash does not start from the faded value.
        Assert.Equal(1f, f.Overlay.color.A);
    }

    [Fact]
    public void While_paused_an_open_wash_becomes_transparent()
    {
        var f = new HealthFixture(level: 2);
        f.Health.make_damage(5f);
        // Time stops after the hit has opened the wash, so the next step has to clear it without
        // any game time passing.
        f.World.Time.TimeScale = 0f;
        f.Step(1);
        Assert.Equal(0f, f.DamageAlpha);
    }
}
