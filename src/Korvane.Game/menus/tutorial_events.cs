using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// What moves level 1's tutorial from one hint to the next, beside <see cref="tutorial"/> on the
/// hint layer: play beginning (step 1), the first kill (2), the scope coming up or a gun that
/// cannot zoom (3), the first shot through it (the hand goes) and the next kill (4). Step 5 is the
/// OK button on its hint and step 6 the won mission. Other levels leave the tutorial alone.
/// </summary>
public class tutorial_events : Component
{
    [Transient] public tutorial? steps;
    [Transient] public InGameGUI? gui;
    [Transient] public GunHanddle? guns;
    int kills_then;
    int rounds_then = -1;

    protected override void Start()
    {
        steps = GetComponent<tutorial>();
        gui = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        guns = World.FindObjectOfType<GunHanddle>();
    }

    protected override void Update()
    {
        if (steps == null || gui == null || GameManager.level_no > 1) return;
        var gun = guns?.CurrentGun;
        switch (steps.step)
        {
            case 0:
                if (gui.Mode != 0) return;
                steps.make_tutoral_true();
                kills_then = GameManager.soldier_killed;
                // Step 1 runs only on a fresh tutorial; otherwise nothing here moves it on.
                if (steps.step == 0) Enabled = false;
                return;
            case 1:
                if (GameManager.soldier_killed > kills_then) steps.enemy_dead_with_assult();
                return;
            case 2:
                if (Gun.Zooming || gun == null || !gun.can_zoom)
                {
                    steps.shoot_with_sniper();
                    kills_then = GameManager.soldier_killed;
                    rounds_then = gun?.AmmoIn ?? -1;
                }
                return;
            case 3:
                // A round leaving the gun is the first shot through the scope (a reload only adds).
                if (gun != null)
                {
                    if (rounds_then >= 0 && gun.AmmoIn < rounds_then && steps.sniper_shoot_panel is { ActiveSelf: true }) steps.hide_hand();
                    rounds_then = gun.AmmoIn;
                }
                if (GameManager.soldier_killed > kills_then) steps.enemy_dead_with_sniper();
                return;
        }
    }
}
