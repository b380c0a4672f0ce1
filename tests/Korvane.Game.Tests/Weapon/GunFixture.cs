using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Game;

namespace Korvane.Game.Tests.Weapon;

public enum GunKind { Rifle, MachineGun, Bolt, Rocket }

/// <summary>Collects what the player and the HUD were told.</summary>
public class message_log : Component
{
    public readonly List<float> damage = new();
    public readonly List<string> seen = new();
    public void make_damage(float d) => damage.Add(d);
    public void rocket_finished() => seen.Add("rocket_finished");
    public void rocket_used() => seen.Add("rocket_used");
    public void update_soldier_killed() => seen.Add("update_soldier_killed");
    public void update_rocket_value(int n) => seen.Add("update_rocket_value " + n);
    public void disbale_out_of_rocket() => seen.Add("disbale_out_of_rocket");
}

/// <summary>
/// A small range: the player rig (camera at 1.7 m looking down +Z, the gun holder with one gun
/// per kind), a soldier 20 m ahead (head sphere at eye height, body box below), a blocker wall
/// off to the side and a HUD object that logs what it is told. Frames are 1/60 s.
/// </summary>
public sealed class GunFixture : TestScene
{
    public readonly GameObject Player, CameraObject, Hud, Soldier, Head, Body, Wall;
    public readonly Camera Camera;
    public readonly GunHanddle Holder;
    public readonly message_log PlayerLog, HudLog;
    public readonly GameObject BulletTemplate;

    public GunFixture(int weapon = 1, int level = 3, int clip_level = 1, int damage_level = 1, int rockets = 0,
        bool bolt_clip = true, Action<World>? settings = null, bool view_controller = false) : base(seed: 7)
    {
        World.GetOrAddSystem<PhysicsWorld>();
        World.GetOrAddSystem<AnimationSystem>();
        GameManager.level_no = level;
        GameManager.soldier_killed = 0;
        World.Settings.SetInt("weapon_sel_1", weapon);
        for (int w = 1; w <= 4; w++)
        {
            World.Settings.SetInt($"weapon_{w}_clipsize", clip_level);
            World.Settings.SetInt($"weapon_{w}_damage", damage_level);
        }
        World.Settings.SetInt("rocket_count", rockets);
        World.Settings.SetInt("run", 1);
        settings?.Invoke(World);

        Hud = World.CreateObject("HUD");
        Hud.Tag = "ingamegui";
        HudLog = Hud.AddComponent<message_log>();

        BulletTemplate = new GameObject("bullet");
        BulletTemplate.AddComponent<player_bullet_mover>();

        Player = new GameObject("Player") { Tag = "Player" };
        PlayerLog = Player.AddComponent<message_log>();
        CameraObject = new GameObject("MainCamera") { Tag = "MainCamera" };
        CameraObject.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        CameraObject.Transform.SetParent(Player.Transform, false);
        Camera = CameraObject.AddComponent<Camera>();
        // The rig's camera controller, for the tests of what the gun writes into it.
        if (view_controller) CameraObject.AddComponent<FPSController>();
        var guns = new Gun?[5];
        guns[1] = MakeGun(GunKind.Rifle, bolt_clip);
        guns[2] = MakeGun(GunKind.MachineGun, bolt_clip);
        guns[3] = MakeGun(GunKind.Bolt, bolt_clip);
        guns[4] = MakeGun(GunKind.Rocket, bolt_clip);
        Holder = Player.AddComponent<GunHanddle>();
        Holder.FPScamera = Camera;
        Holder.Guns = guns;
        World.Attach(Player);

        Soldier = World.CreateObject("soldier");
        Soldier.Tag = "enemy_soldier";
        Soldier.Transform.Position = new Vector3(0, 0, 20);
        Soldier.AddComponent<enemy_damage>();
        Head = World.CreateObject("head", Soldier.Transform);
        Head.Tag = "head";
        Head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        Head.AddComponent<SphereCollider>().Radius = 0.15f;
        Body = World.CreateObject("body", Soldier.Transform);
        Body.Tag = "body";
        Body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        Body.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.8f, 0.3f);

        Wall = World.CreateObject("wall");
        Wall.Tag = "blocker";
        Wall.Transform.Position = new Vector3(20, 1.5f, 20);
        Wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 1);

        // Past the first FireRate of every gun: the clock starts at 0 and so does the last shot.
        World.Run(40, Frame);
    }

    Gun MakeGun(GunKind kind, bool bolt_clip)
    {
        var go = new GameObject(kind.ToString());
        go.Transform.SetParent(CameraObject.Transform, false);
        var anim = go.AddComponent<LegacyAnimation>();
        anim.Clips =
        [
            new LegacyClip("Idle", 2f, loop: true),
            new LegacyClip("Shoot", 0.3f),
            new LegacyClip("Reload", 1.5f),
            new LegacyClip("Run", 0.6f, loop: true),
            .. bolt_clip ? new[] { new LegacyClip("Bolt", 1f) } : [],
        ];
        anim.DefaultClip = "Idle";
        var g = go.AddComponent<Gun>();
        g.player_bullet = BulletTemplate;
        g.ZoomFOVLists = [20f];
        switch (kind)
        {
            case GunKind.Rifle: g.SemiAuto = true; g.InfinityAmmo = true; g.FireRate = 0.1f; break;
            case GunKind.MachineGun: g.SemiAuto = true; g.InfinityAmmo = true; g.is_machine_gun = true; g.FireRate = 0.06f; break;
            case GunKind.Bolt: g.SemiAuto = false; g.InfinityAmmo = true; g.FireRate = 0.2f; break;
            case GunKind.Rocket: g.SemiAuto = false; g.InfinityAmmo = false; g.is_rocket_launcher = true; g.FireRate = 0.5f;
                var rocket = new GameObject("rocket");
                rocket.Transform.SetParent(go.Transform, false);
                g.rocket = rocket;
                break;
        }
        return g;
    }

    public Gun Gun => Holder.CurrentGun!;

    /// <summary>Point the view at a height on the soldier (1.7 head, 1.1 body) or at the wall.</summary>
    public void AimAt(Vector3 point)
    {
        var eye = CameraObject.Transform.Position;
        Player.Transform.Rotation = MathX.LookRotation(point - eye, Vector3.UnitY);
        // Bodies are looked up as of the last physics step; turning the view needs none.
    }

    public void AimHead() => AimAt(Soldier.Transform.Position + new Vector3(0, 1.7f, 0));
    public void AimBody() => AimAt(Soldier.Transform.Position + new Vector3(0, 1.1f, 0));
    public void AimWall() => AimAt(Wall.Transform.Position);
    public void AimSky() => AimAt(new Vector3(0, 500, 20));

    /// <summary>Shoot once now, then step until the bullet has landed (a few frames at 500 m/s).</summary>
    public void ShootAndLand()
    {
        Holder.Shoot();
        World.Run(6, Frame);
    }

    public enemy_damage SoldierHealth => Soldier.GetComponent<enemy_damage>()!;
}
