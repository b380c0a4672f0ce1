/*
 * Checks which GunPolicy a gun gets, from two sides. The first test gives GunPolicy.For bare
 * flags, including combinations that settle which flag wins. The second builds the player rig from
 * its template and reads the policy each named gun ended up with, so it also covers the flags
 * stored in the content.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Weapon;

/// <summary>Each gun plays by the rules of the kind its flags make.</summary>
public class GunPolicyTests
{
    [Theory]
    // SemiAuto, is_machine_gun, is_rocket_launcher, kind
    [InlineData(true, false, false, typeof(AutomaticPolicy))]
    [InlineData(true, true, false, typeof(MachineGunPolicy))]
    [InlineData(false, false, false, typeof(BoltActionPolicy))]
    [InlineData(false, false, true, typeof(RocketLauncherPolicy))]
    // Flags no shipped gun combines: the launcher wins over everything, the machine gun over SemiAuto.
    [InlineData(true, false, true, typeof(RocketLauncherPolicy))]
    [InlineData(false, true, true, typeof(RocketLauncherPolicy))]
    [InlineData(false, true, false, typeof(MachineGunPolicy))]
    public void The_flags_pick_the_kind(bool semi_auto, bool machine_gun, bool rocket_launcher, Type kind)
    {
        // IsType wants the exact type, so a policy derived from the expected one would fail too.
        Assert.IsType(kind, GunPolicy.For(semi_auto, machine_gun, rocket_launcher));
    }

    [Theory]
    [InlineData("rifle", typeof(AutomaticPolicy))]
    [InlineData("machine_gun", typeof(MachineGunPolicy))]
    [InlineData("sniper", typeof(BoltActionPolicy))]
    [InlineData("rocket_launcher", typeof(RocketLauncherPolicy))]
    [InlineData("carbine", typeof(AutomaticPolicy))]
    [InlineData("battle_rifle", typeof(AutomaticPolicy))]
    [InlineData("marksman", typeof(BoltActionPolicy))]
    [InlineData("heavy_sniper", typeof(BoltActionPolicy))]
    public void Each_shipped_gun_gets_the_policy_of_its_kind(string gun, Type kind)
    {
        // The content library is needed to load the rig template.
        var world = new TestScene(seed: 5, content: true).World;
        world.Settings.SetInt("run", 1);
        var rig = world.Instantiate(world.GetService<ContentLibrary>()!.LoadTemplate("player_rig"), Vector3.Zero, Quaternion.Identity);
        // The guns get two frames to start before their policy is read.
        world.Run(2);
        // Single throws when no gun has the name or when two share it, so a renamed or doubled gun
        // fails here.
        var g = rig.GetComponentsInChildren<Gun>(true).Single(x => x.Name == gun);
        Assert.IsType(kind, g.policy);
    }
}
