/*
 * Tests the physics helpers that sit on game objects: ragdoll, destructible, projectile and blast.
 * Each test builds a PhysicsScene, sets up its objects while they are still detached, attaches
 * them to the world, triggers the behaviour by a method call or a message, and runs the scene for
 * a given time before checking the result. Most end with NoErrors, so a fault raised while the
 * scene ran fails the test too.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Engine.Tests.Physics;

/// <summary>
/// Gives the figure a pose source that does no animation, so a test can read Active to see whether
/// the ragdoll switched it off.
/// </summary>
class FakePoseDriver : Component, IPoseDriver
{
    public bool Active { get; set; } = true;
}

/// <summary>
/// Nothing here calls destructible_broken directly; it is reached by its name as a message, so
/// renaming it would leave Heard at 0.
/// </summary>
class BreakListener : Component
{
    public int Heard;
    public void destructible_broken() => Heard++;
}

public class RagdollTests
{
    /// <summary>
    /// Builds a kinematic root with three collider children. Head and chest are listed as parts 0
    /// and 1, while the rifle has a collider but belongs to no part. The root is attached last,
    /// when Parts is already filled in.
    /// </summary>
    static (PhysicsScene s, Ragdoll r, GameObject head, GameObject chest, GameObject rifle) Figure()
    {
        var s = new PhysicsScene();
        var root = new GameObject("soldier");
        var rb = root.AddComponent<Rigidbody>(); rb.IsKinematic = true;
        root.AddComponent<FakePoseDriver>();
        GameObject Part(string name, float y)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(0, y, 0);
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            return go;
        }
        var head = Part("head", 1.7f);
        var chest = Part("chest", 1.2f);
        var rifle = Part("rifle", 1.0f);
        var ragdoll = root.AddComponent<Ragdoll>();
        ragdoll.Parts =
        [
            new RagdollPart { Number = 0, Colliders = [head.GetComponent<SphereCollider>()!] },
            new RagdollPart { Number = 1, Colliders = [chest.GetComponent<SphereCollider>()!] },
        ];
        s.World.Attach(root);
        return (s, ragdoll, head, chest, rifle);
    }

    [Fact]
    public void Body_part_numbers_of_colliders()
    {
        var (_, r, head, chest, rifle) = Figure();
        Assert.Equal(0, r.BodyPartOf(head.GetComponent<Collider>()));
        Assert.Equal(1, r.BodyPartOf(chest.GetComponent<Collider>()));
        // A collider under the figure that no part lists gives -1, the same answer as null, so
        // callers must not use the result as an index unchecked.
        Assert.Equal(-1, r.BodyPartOf(rifle.GetComponent<Collider>()));
        Assert.Equal(-1, r.BodyPartOf(null));
        Assert.Same(r, head.GetComponent<Collider>()!.GetComponentInParent<Ragdoll>());
    }

    [Fact]
    public void Going_limp_stops_the_pose_and_topples_toward_the_impulse()
    {
        var (s, r, head, _, _) = Figure();
        // Pushes along +X at head height, which sets the direction of the fall checked below.
        r.GoLimp(new Vector3(10, 0, 0), head.Transform.Position);
        s.Run(0.3f);
        // The X component of Up is the sine of the tilt toward +X: 0 when upright, 1 when flat.
        // The range 0.05 to 0.8 is about 3 to 53 degrees, and 0.95 is about 72.
        float halfway = r.Transform.Up.X;
        s.Run(0.5f);
        Assert.False(r.GetComponent<FakePoseDriver>()!.Active);
        Assert.True(r.IsLimp);
        Assert.InRange(halfway, 0.05f, 0.8f);        // still falling at 0.3 s
        Assert.True(r.Transform.Up.X > 0.95f);        // lying along +X by 0.8 s
        Assert.True(head.Transform.Position.Y < 0.3f);
        // The limp body can still be shot where it lies.
        Assert.True(s.Physics.Raycast(new Vector3(1.7f, 5, 0), -Vector3.UnitY, 10f, ~0, out var hit));
        // The ray comes straight down at x = 1.7, the head's height on the standing figure, which
        // is where the head ends up once the body lies along +X.
        Assert.Equal("head", hit.GameObject.Name);
        s.NoErrors();
    }

    [Fact]
    public void A_hit_jolts_the_part_and_it_springs_back()
    {
        var (s, r, head, _, _) = Figure();
        var rest = head.Transform.LocalRotation;
        r.Hit(head.GetComponent<Collider>(), new Vector3(0, 0, 5));
        s.World.Run(3);
        // The dot product of two equal rotations is 1 and shrinks as they part; below 0.9999 means
        // a turn of more than about 1.6 degrees.
        Assert.True(Quaternion.Dot(rest, head.Transform.LocalRotation) < 0.9999f);
        s.Run(0.5f);
        // An exact comparison, so the spring must finish by restoring the rest rotation, not
        // merely come close to it.
        Assert.Equal(rest, head.Transform.LocalRotation);
    }
}

public class DestructibleTests
{
    [Fact]
    public void Breaks_into_coloured_debris_when_hit_points_run_out()
    {
        var s = new PhysicsScene(seed: 3);
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)).GetComponent<Collider>()!.Static = true;
        var tower = PhysicsScene.Detached("tower", new Vector3(0, 3, 0), null);
        tower.AddComponent<MeshRenderer>().Color = new Color(0.5f, 0.3f, 0.1f, 1f);
        tower.AddComponent<BoxCollider>().Size = new Vector3(2, 6, 2);
        var d = tower.AddComponent<Destructible>();
        // Of 30 hit points, two hits of 10 leave 10, so the tower stands. The first hit of 15
        // breaks it, and the second lands on a tower already broken and must not announce it
        // again.
        d.HitPoints = 30; d.DebrisCount = 5; d.DebrisLifetime = 2f;
        var ear = tower.AddComponent<BreakListener>();
        s.World.Attach(tower);

        d.Damage(10); d.Damage(10);
        s.World.Run(1);
        Assert.True(tower.IsAlive);
        Assert.Equal(0, ear.Heard);
        d.Damage(15);
        d.Damage(15);
        // Checked before the world runs again, so the message has to arrive during Damage itself;
        // the removal is checked only after the next run.
        Assert.Equal(1, ear.Heard);
        s.World.Run(1);
        Assert.False(tower.IsAlive);
        var debris = s.World.Objects.Where(o => o.Name == "tower debris").ToList();
        Assert.Equal(5, debris.Count);
        Assert.All(debris, o => Assert.Equal(new Color(0.5f, 0.3f, 0.1f, 1f), o.GetComponent<MeshRenderer>()!.Color));
        float startY = debris.Average(o => o.Transform.Position.Y);
        s.Run(1f);
        Assert.True(debris.Average(o => o.Transform.Position.Y) < startY, "debris falls");
        // Brings the time since the break to over 2.2 s, past the debris lifetime of 2 s.
        s.Run(1.2f);
        Assert.DoesNotContain(s.World.Objects, o => o.Name == "tower debris");
        s.NoErrors();
    }
}

public class ProjectileTests
{
    [Fact]
    public void A_fast_projectile_touches_a_thin_target_and_flies_on()
    {
        var s = new PhysicsScene();
        // The target spans z = 30.25 to 30.35, while a bullet moving 20 m per step stops at 20 and
        // 40. A check at the end of each step would miss it, so the path in between has to be
        // tested.
        var target = s.Box("target", new Vector3(0, 0, 30.3f), new Vector3(2, 2, 0.1f)).AddComponent<ContactRecorder>();
        var bullet = PhysicsScene.Detached("bullet", Vector3.Zero, null);
        bullet.Tag = "Bullet";
        var sc = bullet.AddComponent<SphereCollider>(); sc.Radius = 0.05f; sc.IsTrigger = true;
        var p = bullet.AddComponent<Projectile>();
        p.Speed = 1000f; p.Direction = Vector3.UnitZ; p.Damage = 90;
        var rec = bullet.AddComponent<ContactRecorder>();
        s.World.Attach(bullet);

        s.Run(0.1f); // 20 m per step: the target is thinner than one step
        Assert.Equal(new[] { "bullet" }, target.Enters);
        Assert.Equal(new[] { "target" }, rec.Enters);
        Assert.True(p.HasHit);
        Assert.Equal("target", p.LastHit.GameObject.Name);
        Assert.True(bullet.Transform.Position.Z > 40f, "flies on through");
        // Once this message is sent, the bullet is gone after the next run; the hit alone did not
        // remove it.
        bullet.SendMessage("Active");
        s.World.Run(1);
        Assert.False(bullet.IsAlive);
        s.NoErrors();
    }

    [Fact]
    public void Blasts_take_their_effect_from_the_pool_and_reuse_a_finished_one()
    {
        var s = new PhysicsScene();
        var effect = new GameObject("boom"); // a template: never attached
        var rocket = PhysicsScene.Detached("rocket", new Vector3(0, 0.5f, 0), null);
        var blast = rocket.AddComponent<Blast>();
        blast.ExplosionEffect = effect; blast.Force = 0f;
        s.World.Attach(rocket);
        s.Run(0.1f);

        rocket.SendMessage("show_explosion");
        // Filters on ActiveSelf because a released effect may stay in the world inactive; the
        // active one is what the blast shows.
        var first = Assert.Single(s.World.Objects, o => o.Name == "boom" && o.ActiveSelf);
        Assert.True(ObjectPool.IsPooled(first));
        ObjectPool.Release(first); // what a finished effect does
        s.World.Run(1);
        rocket.SendMessage("show_explosion");
        // The same object is back in use and the pool's count of created objects is still 1, so
        // the second blast made no new one.
        Assert.Same(first, Assert.Single(s.World.Objects, o => o.Name == "boom" && o.ActiveSelf));
        Assert.Equal(1, ObjectPool.Of(s.World).Created);
        s.NoErrors();
    }

    [Fact]
    public void Blast_shows_its_effect_pushes_bodies_and_goes_off_once()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)).GetComponent<Collider>()!.Static = true;
        // Stands 2 units along +X from the rocket, inside the blast radius of 5, so the push must
        // show as positive X velocity.
        var crate = PhysicsScene.Detached("crate", new Vector3(2, 0.5f, 0), null);
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        s.World.Attach(crate);
        var effect = new GameObject("boom"); // a template: never attached

        var rocket = PhysicsScene.Detached("rocket", new Vector3(0, 0.5f, 0), null);
        var blast = rocket.AddComponent<Blast>();
        blast.ExplosionEffect = effect; blast.Radius = 5f; blast.Force = 10f; blast.DestroyDelay = 0.5f;
        // Starts inactive as a child of the rocket, so the check below can only pass if the Active
        // message switches it on.
        var fire = new GameObject("fire"); fire.SetActive(false); fire.Transform.SetParent(rocket.Transform, false);
        s.World.Attach(rocket);
        s.Run(0.3f);

        rocket.SendMessage("show_explosion");
        Assert.Single(s.World.Objects, o => o.Name == "boom");
        Assert.True(rb.Velocity.X > 1f, "pushed away from the blast");
        rocket.SendMessage("Active");
        // The repeated message must do no harm. With a delay of 0.5 s the rocket is still alive
        // 0.3 s later and gone by 0.7 s.
        rocket.SendMessage("Active");
        Assert.True(fire.ActiveInHierarchy);
        s.Run(0.3f);
        Assert.True(rocket.IsAlive);
        s.Run(0.4f);
        Assert.False(rocket.IsAlive);
        s.NoErrors();
    }
}
