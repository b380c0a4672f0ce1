/*
 * Plays the player rig and soldier templates from the content library against each other, with
 * real colliders and input components. Range builds the world, choosing level and weapon before
 * the rig is created, and Aim turns the view onto a point of the soldier's figure. The tests then
 * fire through the input components or simulated keys, run some frames and read damage, tags and
 * ammunition. GameManager's level and kill count are static, so Range sets both for each world.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Weapon;

/// <summary>The shipped rig and soldier templates, loaded and played against each other.</summary>
public class TemplateTests
{
    static (World world, GameObject rig, GameObject soldier) Range(int weapon, int level = 3)
    {
        var world = new TestScene(seed: 5, content: true).World;
        GameManager.level_no = level;
        GameManager.soldier_killed = 0;
        world.Settings.SetInt("weapon_sel_1", weapon);
        world.Settings.SetInt("run", 1);
        var content = world.GetService<ContentLibrary>()!;
        var rig = world.Instantiate(content.LoadTemplate("player_rig"), Vector3.Zero, Quaternion.Identity);
        // The soldier stands 30 units ahead on +Z, turned by 180 degrees to face the rig at the
        // origin.
        var soldier = world.Instantiate(content.LoadTemplate("soldier"), new Vector3(0, 0, 30), MathX.Euler(0, 180, 0));
        // A second soldier far off: the one ahead is not the last, so its hits are ordinary (the last gets the kill cam).
        world.Instantiate(content.LoadTemplate("soldier"), new Vector3(60, 0, 90), MathX.Euler(0, 180, 0));
        // Sixty frames let both templates start up and settle before a test touches them.
        world.Run(60);
        return (world, rig, soldier);
    }

    /// <summary>
    /// Call this after Range and run a frame or two before firing, so that the gun's aim check sees
    /// the new direction.
    /// </summary>
    static void Aim(GameObject rig, Vector3 point)
    {
        var eye = rig.Transform.Find("MainCamera")!.Position;
        var look = rig.GetComponent<MouseLook>()!;
        var dir = point - eye;
        // Yaw is measured from +Z towards +X: a point equally far along both axes gives 45
        // degrees. Pitch is the height over the flat distance, positive upwards.
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * 180f / MathF.PI;
        look.rotationX = look.rotationXtemp = yaw;
        look.rotationY = look.rotationYtemp = pitch;
        // The sign is turned because a positive rotation about X tips the view down, while pitch
        // here counts upwards.
        rig.Transform.LocalRotation = MathX.Euler(-pitch, yaw, 0);
    }

    [Theory]
    [InlineData(1, "rifle")]
    [InlineData(2, "machine_gun")]
    [InlineData(3, "sniper")]
    [InlineData(4, "rocket_launcher")]
    public void The_rig_arms_the_selected_weapon_only(int weapon, string gun)
    {
        var (world, rig, _) = Range(weapon);
        var holder = rig.GetComponent<GunHanddle>()!;
        Assert.Equal(gun, holder.CurrentGun!.Name);
        // The rig holds several guns, and exactly one may be active.
        Assert.Single(rig.GetComponentsInChildren<Gun>(), g => g.GameObject.ActiveInHierarchy);
        Assert.Equal(0, holder.CurrentGun.gunState);
        Assert.Same(holder.CurrentGun.GameObject, world.FindWithTag("gun"));
        Assert.NotNull(world.FindWithTag("MainCamera")?.GetComponent<Camera>());
    }

    [Fact]
    public void A_sniper_head_shot_through_the_real_figure_kills_and_counts()
    {
        var (world, rig, soldier) = Range(3, level: 5);
        var gun = rig.GetComponent<GunHanddle>()!.CurrentGun!;
        gun.head_shot_obj = world.CreateObject("banner");
        // Single makes the test depend on the figure having one sphere collider, the head; adding
        // another would fail here.
        var head = soldier.GetComponentsInChildren<SphereCollider>().Single();
        Assert.Equal("head", head.Tag);
        Aim(rig, head.Transform.TransformPoint(head.Center));
        world.Run(2);
        Assert.True(gun.aim_on_enemy);

        rig.GetComponent<FPSInputController>()!.shoot_pressed();
        world.Run(10);
        Assert.Equal(1, Gun.head_shot_count);
        // At level 5 the head bonus far exceeds the soldier's health, so one round kills.
        Assert.Equal("dead_soldier", soldier.Tag);
        Assert.Equal(1, GameManager.soldier_killed);
        Assert.Contains(world.Objects, o => o.Name.StartsWith("fx_blood_soldier"));
    }

    [Fact]
    public void Holding_the_fire_key_or_the_fire_button_fires_at_the_guns_rate()
    {
        var (world, rig, _) = Range(1);
        var fingers = new Korvane.Game.Tests.Player.FingerScript();
        // Replaces the source of the input service, so keys are pressed by script from here on.
        world.GetOrAddSystem<InputService>().Source = fingers;
        var gun = rig.GetComponent<GunHanddle>()!.CurrentGun!;
        int clip = gun.Clip;
        fingers.keys.Add(Key.Space);     // "Fire1"
        world.Run(60);
        fingers.keys.Clear();
        // Ten frames without the key let the release take effect before the rounds are counted.
        world.Run(10);
        // 0.11 s apart, and never faster, over one second of holding.
        Assert.InRange(clip - gun.Clip, 8, 10);

        var button = world.CreateObject("fire_button").AddComponent<continous_clicked>();
        world.Run(1);
        clip = gun.Clip;
        button.OnPointerDown(new Korvane.Engine.UI.PointerEvent(0, default, default, default, default));
        world.Run(30);
        button.OnPointerUp(new Korvane.Engine.UI.PointerEvent(0, default, default, default, default));
        world.Run(30);
        // Half a second at 0.11 s a shot makes 4 or 5 rounds. The 30 frames after the release add
        // none, or the count would pass 5.
        Assert.InRange(clip - gun.Clip, 4, 5);
    }

    [Fact]
    public void Rifle_body_hits_wear_the_soldier_down()
    {
        var (world, rig, soldier) = Range(1, level: 5);
        var health = soldier.GetComponent<enemy_damage>()!;
        Assert.Equal(100, health.health_value);
        var torso = soldier.GetComponentsInChildren<BoxCollider>().First(c => c.GameObject.Name == "torso");
        Aim(rig, torso.Transform.TransformPoint(torso.Center));
        world.Run(2);
        var input = rig.GetComponent<FPSInputController>()!;
        input.shoot_pressed();
        world.Run(10);
        // The rifle's 60 × 1 + 20 = 80 leaves 20 of 100, so the soldier is hurt but keeps the
        // living tag.
        Assert.Equal(100 - 80, health.health_value);
        Assert.Equal("enemy_soldier", soldier.Tag);
        // The gun told the soldier which part it hit (1, the torso) and from where.
        Assert.Equal(new[] { 1 }, health.parts);
        // The shot travels from the origin towards the soldier on +Z, so its direction is almost
        // entirely Z.
        Assert.True(health.ray.direction.Z > 0.9f);
    }
}
