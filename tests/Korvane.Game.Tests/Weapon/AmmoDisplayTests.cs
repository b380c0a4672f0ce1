/*
 * Checks how many round icons the HUD row lights for a gun's ammunition. Rig links a row of ten
 * icons to a gun fixture and steps it; each test then sets the gun's counts and calls report_ammo,
 * or fires, and reads row.shown.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Weapon;

public class AmmoDisplayTests
{
    // The HUD's row: icon 0 is the caption slot, icons 1..9 are rounds.
    static (GunFixture f, clip_size_manager row) Rig(int weapon)
    {
        var f = new GunFixture(weapon: weapon);
        var panel = f.World.CreateObject("ammo");
        var row = panel.AddComponent<clip_size_manager>();
        row.bullets = Enumerable.Range(0, 10).Select(i => (GameObject?)f.World.CreateObject("round" + i)).ToArray();
        f.Gun.clip_size_panel = panel;
        f.Step();
        return (f, row);
    }

    /// <summary>
    /// Nine icons stand for the full magazine: 30 of 60 gives 4.5, shown as 5, and a single round
    /// gives 0.15, shown as 1, so only an empty magazine shows none.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 9)]
    [InlineData(60, 30, 5)]
    [InlineData(60, 1, 1)]
    [InlineData(60, 0, 0)]
    public void An_automatic_magazine_larger_than_the_row_shows_in_proportion(int capacity, int left, int shown)
    {
        var (f, row) = Rig(weapon: 1);
        f.Gun.ClipSize = capacity;
        f.Gun.Clip = left;
        f.Gun.report_ammo();
        Assert.Equal(shown, row.shown);
    }

    [Fact]
    public void Holding_fire_runs_the_automatic_row_down()
    {
        var (f, row) = Rig(weapon: 1);
        var gun = f.Gun;
        gun.FireRate = 0.05f;
        gun.ClipSize = gun.Clip = 60;
        gun.report_ammo();
        Assert.Equal(9, row.shown);
        f.AimSky();
        // The cap of 600 frames ends the loop even if the gun stops firing.
        for (int i = 0; i < 600 && gun.Clip > 30; i++) { f.Holder.Shoot(); f.Step(); }
        Assert.Equal(30, gun.Clip);
        Assert.Equal(5, row.shown);
    }

    [Fact]
    public void A_bolt_rifle_shows_its_rounds_one_by_one()
    {
        // Scaled like an automatic, 3 of 5 would light more than three icons.
        var (f, row) = Rig(weapon: 2);
        f.Gun.ClipSize = 5;
        f.Gun.AmmoIn = 3;
        f.Gun.report_ammo();
        Assert.Equal(3, row.shown);
    }
}
