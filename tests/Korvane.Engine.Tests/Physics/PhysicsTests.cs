/*
 * Checks ray and overlap queries, body motion, contact callbacks, layer masks and pose tracking on
 * scenes small enough to work out by hand. A test builds its objects, moves them through their
 * transforms, steps the world and then queries it or reads what a recorder collected. The step
 * matters after a move, because the assertions expect physics to have picked up the new pose by
 * then. Positions, sizes and frame counts are chosen together, so changing one of them usually
 * shifts an expected number elsewhere in the same test.
 */
using System.Numerics;
using Korvane.Engine;
using Facade = Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public class RaycastTests
{
    // Along +Z from the origin: a trigger at 2, layer 3 at 5, layer 8 at 10, layer 0 at 15.
    static PhysicsScene Row()
    {
        // The objects are queried without a step in between, so colliders must be found as soon as
        // they are attached.
        var s = new PhysicsScene();
        s.Box("trigger", new Vector3(0, 0, 2), Vector3.One, layer: 0, trigger: true);
        s.Box("near", new Vector3(0, 0, 5), Vector3.One, layer: 3);
        s.Box("middle", new Vector3(0, 0, 10), Vector3.One, layer: 8);
        s.Box("far", new Vector3(0, 0, 15), Vector3.One, layer: 0);
        return s;
    }

    /// <summary>
    /// The boxes are unit cubes, so a hit lies half a unit before the centre: "near" at 5 gives 4.5
    /// and the trigger at 2 gives 1.5. A set bit lets a layer in, so ~(1 &lt;&lt; 3) drops "near"
    /// and a mask of 0 drops everything. The ray direction has length 3, yet the expected distances
    /// are in world units, which fails if the direction is not normalised.
    /// </summary>
    [Theory]
    [InlineData(~0, false, "near", 4.5f)]
    [InlineData(~(1 << 8), false, "near", 4.5f)]
    [InlineData(~(1 << 3), false, "middle", 9.5f)]
    [InlineData(~((1 << 3) | (1 << 8)), false, "far", 14.5f)]
    [InlineData(1 << 8, false, "middle", 9.5f)]
    [InlineData(0, false, null, 0f)]
    [InlineData(~0, true, "trigger", 1.5f)]
    public void Nearest_hit_on_the_layers_in_the_mask(int mask, bool triggers, string? expected, float distance)
    {
        var s = Row();
        bool hit = s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, 100f, mask, out var h, triggers);
        Assert.Equal(expected != null, hit);
        // A miss leaves nothing to compare, so the hit is only read when one was expected.
        if (expected == null) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void Max_distance_and_the_origin_inside_a_collider()
    {
        var s = Row();
        // The front face of "near" is at 4.5, just beyond the limit of 4. The trigger at 1.5 is
        // within reach but is not reported, because this call does not ask for triggers.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, ~0, out _));
        // Starting inside "near": it is skipped and the next one is hit.
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 100f, ~0, out var h));
        Assert.Equal("middle", h.GameObject.Name);
    }

    [Fact]
    public void RaycastAll_sorts_by_distance_and_static_facade_uses_the_current_world()
    {
        var s = Row();
        // The facade is given no world, so this relies on the one Row has just made being current.
        // The mask takes out "middle" and the trigger is left out by default, which leaves hits at
        // 4.5 and 14.5.
        var all = Facade.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, ~(1 << 8));
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.GameObject.Name));
        Assert.True(Facade.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, ~(1 << 3)));
        Assert.Equal("middle", hit.GameObject.Name);
    }

    [Fact]
    public void Overlap_and_sphere_cast_respect_the_mask()
    {
        var s = Row();
        // The sphere covers z from 4.5 to 10.5, which takes in both unit boxes at 5 and 10. The
        // trigger ends at 2.5 and "far" begins at 14.5, so both stay outside. The comparison also
        // fixes the order of the results.
        var found = s.Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 3f, ~0);
        Assert.Equal(new[] { "near", "middle" }, found.Select(c => c.GameObject.Name));
        Assert.True(s.Physics.SphereCast(new Vector3(0, 0.3f, 0), 0.5f, Vector3.UnitZ, 100f, ~(1 << 3), out var h));
        Assert.Equal("middle", h.GameObject.Name);
        // The distance is how far the sphere's centre travels: the face of "middle" is at 9.5 and
        // the radius is 0.5, so 9. The start is 0.3 above the axis, still within the face's half
        // height of 0.5, so the sphere meets the flat face and not an edge.
        Assert.Equal(9f, h.Distance, 2);
    }

    [Fact]
    public void Compound_reports_the_part_that_was_hit_and_follows_moving_parts()
    {
        var s = new PhysicsScene();
        var root = new GameObject("soldier");
        // Only the root has a Rigidbody and only the children have colliders, so a hit has to name
        // the child as its object and the root's body as its body.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var head = new GameObject("head"); head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.15f;
        var body = new GameObject("body"); body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var bc = body.AddComponent<BoxCollider>(); bc.Size = new Vector3(0.5f, 0.8f, 0.3f);
        root.Transform.LocalPosition = new Vector3(0, 0, 20);
        s.World.Attach(root);

        var rb = root.GetComponent<Rigidbody>();
        // The head covers heights 1.55 to 1.85 and the body box 0.7 to 1.5, so a ray at 1.7 can
        // only meet the head and one at 1.0 only the body.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1.7f, 0), Vector3.UnitZ, 100f, ~0, out var h));
        Assert.Equal("head", h.GameObject.Name);
        Assert.Same(rb, h.Rigidbody);
        Assert.True(s.Physics.Raycast(new Vector3(0, 1.0f, 0), Vector3.UnitZ, 100f, ~0, out h));
        Assert.Equal("body", h.GameObject.Name);

        // The animation ducks the head: after a step the ray at the old height misses it.
        head.Transform.LocalPosition = new Vector3(0.6f, 1.2f, 0);
        // The head's top is now at 1.35, so the old ray finds nothing. The body box reaches only
        // 0.25 to the side, so a ray at x 0.6 can hit nothing but the moved head.
        s.World.Run(2);
        Assert.False(s.Physics.Raycast(new Vector3(0, 1.7f, 0), Vector3.UnitZ, 100f, ~0, out _));
        Assert.True(s.Physics.Raycast(new Vector3(0.6f, 1.2f, 0), Vector3.UnitZ, 100f, ~0, out h));
        Assert.Equal("head", h.GameObject.Name);
        s.NoErrors();
    }
}

public class BodyTests
{
    /// <summary>
    /// The slab is one unit thick and centred at -0.5, which puts its top face at height 0. A unit
    /// crate lying on it therefore has its centre at 0.5, the resting height the tests look for.
    /// </summary>
    static PhysicsScene Ground()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)).GetComponent<BoxCollider>()!.Static = true;
        return s;
    }

    /// <summary>
    /// Collider, body and kinematic flag are all set before the object is attached, so it enters
    /// the world in its final mode.
    /// </summary>
    static Rigidbody Crate(PhysicsScene s, string name, Vector3 at, bool kinematic = false)
    {
        var go = PhysicsScene.Detached(name, at, null);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        s.World.Attach(go);
        return rb;
    }

    [Fact]
    public void Dynamic_body_falls_and_lands_while_kinematic_body_follows_its_transform()
    {
        var s = Ground();
        var crate = Crate(s, "crate", new Vector3(0, 5, 0));
        var lift = Crate(s, "lift", new Vector3(5, 3, 0), kinematic: true);
        s.World.Run(30);
        Assert.InRange(crate.Transform.Position.Y, 3.5f, 4f); // 5 − ½·9.81·0.5² ≈ 3.77
        // The last pass has i = 119, which puts the lift at 5 + 119 · 0.05 = 10.95, the x used
        // below. The same two seconds give the crate time to land and settle.
        for (int i = 0; i < 120; i++)
        {
            lift.Transform.Position = new Vector3(5 + i * 0.05f, 3, 0);
            s.World.Step(1f / 60f);
        }
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);   // resting on the ground's top face
        Assert.InRange(crate.Velocity.Length(), 0f, 0.1f);
        // The lift is never pushed by the test, only placed, so this fails if gravity or the
        // solver writes a different pose back to a kinematic body's transform.
        Assert.True(Vector3.Distance(new Vector3(10.95f, 3, 0), lift.Transform.Position) < 1e-4f);
        // The kinematic body is where its transform is: a ray from above finds it there.
        Assert.True(s.Physics.Raycast(new Vector3(10.95f, 10, 0), -Vector3.UnitY, 20f, ~0, out var h));
        Assert.Equal("lift", h.GameObject.Name);
        // The lift's centre is at height 3, so its top face, where the downward ray lands, is at
        // 3.5.
        Assert.Equal(3.5f, h.Point.Y, 1);
        s.NoErrors();
    }

    [Fact]
    public void Switching_kinematic_at_run_time_holds_and_releases_the_body()
    {
        var s = Ground();
        var crate = Crate(s, "crate", new Vector3(0, 8, 0));
        s.Run(0.3f);
        crate.IsKinematic = true;
        // One step is run with the flag on before the height is read, so the reference is the
        // height at which the body is held. After 0.3 s the crate has dropped only about 0.44 from
        // 8, well above the limit of 6.
        s.World.Step(1f / 60f);
        float held = crate.Transform.Position.Y;
        s.Run(0.5f);
        Assert.Equal(held, crate.Transform.Position.Y, 4);
        Assert.True(held > 6f);
        crate.IsKinematic = false;
        // The push has to come after the release to act on a dynamic body. The fall from about 7.5
        // to 0.5 takes roughly 1.2 s, so 2 units per second carries the crate more than 2 units
        // sideways before it lands.
        crate.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        s.Run(2f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(crate.Transform.Position.Z > 1f, "the push after release moved it");
    }

    [Fact]
    public void Collision_enter_reaches_both_bodies_once()
    {
        var s = Ground();
        // This recorder joins an object that is already in the physics world, and the crate's is
        // added after attaching too, so callbacks must also reach components that arrive late.
        var rec = s.Physics.World.Objects.First(o => o.Name == "ground").AddComponent<ContactRecorder>();
        var crate = Crate(s, "crate", new Vector3(0, 2, 0));
        var mine = crate.GameObject.AddComponent<ContactRecorder>();
        s.Run(3f);
        // The crate lands after about 0.55 s and then rests for the remainder of the 3 s.
        // Comparing the whole list makes a repeated enter fail as well as a missing one.
        Assert.Equal(new[] { "crate" }, rec.Collisions);
        Assert.Equal(new[] { "ground" }, mine.Collisions);
        Assert.Empty(mine.CollisionExits);
        crate.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        // A launch at 8 units per second stays in the air for about 1.6 s, so after half a second
        // the crate has left the ground and has not come back.
        s.Run(0.5f);
        Assert.Equal(new[] { "ground" }, mine.CollisionExits);
        Assert.Equal(new[] { "crate" }, rec.CollisionExits);
    }

    [Fact]
    public void Explosion_force_throws_near_bodies_and_spares_far_ones()
    {
        var s = Ground();
        var near = Crate(s, "near", new Vector3(2, 0.5f, 0));
        var far = Crate(s, "far", new Vector3(12, 0.5f, 0));
        // Settling first matters for the last check, which would otherwise read leftover falling
        // speed on the far crate.
        s.Run(0.5f);
        near.AddExplosionForce(20f, Vector3.Zero, 8f, 1f, ForceMode.Impulse);
        far.AddExplosionForce(20f, Vector3.Zero, 8f, 1f, ForceMode.Impulse);
        // No step runs between the blast and this read, so the velocity must change at once. The
        // near crate is 2 units from the centre, inside the radius of 8, while the far one at 12
        // is outside it.
        Assert.True(near.Velocity.X > 1f && near.Velocity.Y > 0f);
        Assert.True(far.Velocity.Length() < 1e-3f);
    }

    /// <summary>
    /// Each call builds its own world and returns the final poses as text. The "R" format keeps
    /// every digit needed to restore the float, so even a last-bit difference between two runs
    /// makes the strings unequal.
    /// </summary>
    static string Replay(int seed)
    {
        var s = Ground();
        s.World.Random.Reseed(seed);
        var crates = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            // The random draws are taken in a fixed order, x and then z for each crate, so the
            // seed decides the whole layout. Heights rise by 1.1, which leaves a gap of 0.1
            // between unit crates at the start.
            var at = new Vector3(s.World.Random.Range(-1f, 1f), 1 + i * 1.1f, s.World.Random.Range(-1f, 1f));
            crates.Add(Crate(s, "c" + i, at));
        }
        s.Run(4f);
        return string.Join(";", crates.Select(c => $"{c.Transform.Position.X:R},{c.Transform.Position.Y:R},{c.Transform.Position.Z:R},{c.Transform.Rotation.W:R}"));
    }

    [Fact]
    public void Same_seed_same_pile()
    {
        var a = Replay(7);
        Assert.Equal(a, Replay(7));
        // Without a different result for a different seed, a pile that ignored the seed would pass
        // the check above.
        Assert.NotEqual(a, Replay(8));
    }
}

public class TriggerTests
{
    [Fact]
    public void Enter_once_per_contact_on_both_objects_and_again_after_leaving()
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<ContactRecorder>();
        var visitor = s.Sphere("visitor", new Vector3(-5, 0, 0), 0.3f);
        var rec = visitor.AddComponent<ContactRecorder>();
        // The visitor is placed once and then left for the given frames. The zone reaches 1 from
        // the origin and the visitor's radius is 0.3, so x of 5 or -5 is clear of it while 0 and
        // 0.5 are inside.
        void Hold(float x, int frames) { visitor.Transform.Position = new Vector3(x, 0, 0); s.World.Run(frames); }

        Hold(-5, 5);
        Assert.Empty(zone.Enters);
        Hold(0, 20);                       // stays inside for many steps
        Assert.Equal(new[] { "visitor" }, zone.Enters);
        Assert.Equal(new[] { "zone" }, rec.Enters);
        Hold(5, 5);
        Assert.Equal(new[] { "visitor" }, zone.Exits);
        Assert.Equal(new[] { "zone" }, rec.Exits);
        Hold(0.5f, 5);
        // Coming back is a new contact, so the count rises from 1 to 2 on both sides.
        Assert.Equal(2, zone.Enters.Count);
        Assert.Equal(2, rec.Enters.Count);
        // Switched off and on inside the volume: a fresh contact.
        visitor.SetActive(false); s.World.Run(2);
        visitor.SetActive(true); s.World.Run(2);
        Assert.Equal(3, zone.Enters.Count);
        s.NoErrors();
    }

    /// <summary>
    /// Bumping a number allocates nothing, unlike adding to a list, so the callback itself cannot
    /// spoil the measurement.
    /// </summary>
    sealed class EnterCounter : Component
    {
        public int N;
        protected internal override void OnTriggerEnter(Collider other) => N++;
    }

    [Fact]
    public void A_first_contact_with_an_object_of_many_components_allocates_nothing()
    {
        var s = new PhysicsScene();
        s.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var visitor = s.Sphere("visitor", new Vector3(-5, 0, 0), 0.3f);
        // More components than a small delivery buffer would hold, as on the player.
        var counters = Enumerable.Range(0, 20).Select(_ => visitor.AddComponent<EnterCounter>()).ToList();
        // These frames run with the visitor outside, so stepping is warm while the contact path is
        // still unused when measuring begins.
        s.World.Run(10);
        visitor.Transform.Position = Vector3.Zero;
        // Read after the move, so only the stepped frame is measured. The counter covers the
        // current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.World.Run(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the contact did happen in the measured frame; otherwise zero bytes could just
        // mean that nothing was delivered.
        Assert.All(counters, c => Assert.Equal(1, c.N));
    }

    [Fact]
    public void A_volume_moved_past_a_thin_wall_between_steps_still_touches_it()
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 0.1f)).AddComponent<ContactRecorder>();
        var shot = s.Sphere("shot", Vector3.Zero, 0.1f, trigger: true);
        s.World.Run(2);
        shot.Transform.Position = new Vector3(0, 0, 6); s.World.Run(2);
        // The jump goes from 6 to 14 over a wall that fills only 9.95 to 10.05, so the shot
        // overlaps it at no resting place. The enter can only come from the path between the two
        // positions, and the later move to 20 must add nothing.
        shot.Transform.Position = new Vector3(0, 0, 14); s.World.Run(2);
        shot.Transform.Position = new Vector3(0, 0, 20); s.World.Run(2);
        Assert.Equal(new[] { "shot" }, wall.Enters);
        Assert.Equal(new[] { "shot" }, wall.Exits);
    }

    [Fact]
    public void Destroying_objects_inside_the_callback_is_safe()
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).AddComponent<ContactRecorder>();
        // The zone destroys whatever enters, one of them at once; a visitor also destroys itself.
        zone.OnEnter = other =>
        {
            if (other.GameObject.Name == "a") s.World.DestroyImmediate(other.GameObject);
            else Component.Destroy(other.GameObject);
        };
        var a = s.Sphere("a", new Vector3(-9, 0, 0), 0.3f);
        var b = s.Sphere("b", new Vector3(-9, 1, 0), 0.3f);
        var c = s.Sphere("c", new Vector3(-9, -1, 0), 0.3f);
        var cRec = c.AddComponent<ContactRecorder>();
        // Both this hook and the zone's go for "c", so whichever runs second deals with an object
        // that is already being removed.
        cRec.OnEnter = _ => s.World.DestroyImmediate(c);
        s.World.Run(2);
        // Only x changes, so the three land in the zone together at heights 0, 1 and -1, without
        // touching each other. Objects are thus destroyed while contacts of the same step may
        // still be waiting for delivery.
        foreach (var go in new[] { a, b, c }) go.Transform.Position = go.Transform.Position with { X = 0 };
        s.World.Run(3);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.False(c.IsAlive);
        // Nothing is claimed about "c" here, since its own callback may destroy it before the zone
        // is told.
        Assert.Contains("a", zone.Enters);
        Assert.Contains("b", zone.Enters);
        Assert.Empty(zone.Exits);
        // Only the zone's body may be left; a visitor whose body outlived it would raise the
        // count.
        Assert.Equal(1, s.Physics.BodyCount);
        s.NoErrors();
    }
}

/// <summary>Colliders filtered pairwise by their collides-with masks.</summary>
public class CollisionMaskTests
{
    /// <summary>
    /// These are layer numbers, not masks; they are shifted into a bit wherever a mask is needed.
    /// </summary>
    const int Debris = 5, Vehicle = 6;

    /// <summary>
    /// Drops one piece onto the ground, which stays on layer 0, and returns after 2 s. The ground's
    /// mask is set once it is already attached, the piece's before. If they meet, the piece rests
    /// at 0.5; if not, it falls about 19.6 units to around -17.6, far below the -5 the test uses.
    /// </summary>
    static (PhysicsScene s, Rigidbody body, ContactRecorder rec) Drop(int layer, int collidesWith, int groundCollidesWith = PhysicsWorld.AllLayers)
    {
        var s = new PhysicsScene();
        var ground = s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)).GetComponent<BoxCollider>()!;
        ground.Static = true;
        ground.CollidesWith = groundCollidesWith;
        var go = PhysicsScene.Detached("piece", new Vector3(0, 2, 0), null);
        var box = go.AddComponent<BoxCollider>();
        box.Layer = layer;
        box.CollidesWith = collidesWith;
        var rb = go.AddComponent<Rigidbody>();
        var rec = go.AddComponent<ContactRecorder>();
        s.World.Attach(go);
        s.Run(2f);
        return (s, rb, rec);
    }

    /// <summary>
    /// A pair meets only when each mask holds the other's layer bit. In the third case the piece
    /// accepts the ground, but the ground's mask lacks bit 5, and that one refusal is enough to let
    /// it fall.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, PhysicsWorld.AllLayers, true)]        // the default: everything meets
    [InlineData(~1, PhysicsWorld.AllLayers, false)]                           // the piece ignores the ground's layer 0
    [InlineData(PhysicsWorld.AllLayers, ~(1 << Debris), false)]               // the ground ignores debris
    [InlineData(1 << 0, PhysicsWorld.AllLayers, true)]                        // the piece touches only layer 0
    public void A_body_rests_on_the_ground_only_when_both_masks_take_the_other(int pieceMask, int groundMask, bool rests)
    {
        var (s, rb, rec) = Drop(Debris, pieceMask, groundMask);
        if (rests)
        {
            Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
            Assert.Equal(["ground"], rec.Collisions);
        }
        else
        {
            Assert.True(rb.Transform.Position.Y < -5f, "fell through the ground");
            Assert.Empty(rec.Collisions);
        }
        s.NoErrors();
    }

    [Fact]
    public void A_trigger_reports_only_the_layers_both_masks_take()
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.GetComponent<BoxCollider>()!.CollidesWith = 1 << Vehicle;
        var rec = zone.AddComponent<ContactRecorder>();
        // All three spheres overlap the zone from the start, so only the masks decide who is
        // reported. The zone refuses "scrap" by its layer, while "picky_truck" has an accepted
        // layer but itself refuses the zone's.
        s.Sphere("truck", new Vector3(0.5f, 0, 0), 0.5f, layer: Vehicle);
        s.Sphere("scrap", new Vector3(-0.5f, 0, 0), 0.5f, layer: Debris);
        var picky = s.Sphere("picky_truck", new Vector3(0, 0, 0.5f), 0.5f, layer: Vehicle);
        picky.GetComponent<SphereCollider>()!.CollidesWith = ~(1 << 0); // ignores the zone's layer 0
        s.World.Run(3);
        Assert.Equal(["truck"], rec.Enters);
        s.NoErrors();
    }
}

public class PoseReadBackTests
{
    // A kinematic rig with one box part, still for a few frames before one thing about it changes.
    [Theory]
    [InlineData("part moved", 3f, 1f)]
    [InlineData("rig moved", 3f, 1f)]
    [InlineData("part resized", 0f, 4f)]
    [InlineData("nothing", 0f, 1f)]
    public void A_rig_still_for_frames_follows_the_change_that_ends_it(string change, float expectedX, float expectedWidth)
    {
        var s = new PhysicsScene();
        var rig = new GameObject("rig");
        rig.AddComponent<Rigidbody>().IsKinematic = true;
        var part = new GameObject("part");
        part.Transform.SetParent(rig.Transform, false);
        var box = part.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        s.World.Attach(rig);
        s.World.Run(10);
        // Moving the part touches only the child and moving the rig only the parent; as the part
        // sits at offset zero, both must bring the box to x 3. "nothing" matches no case and
        // serves as the baseline.
        switch (change)
        {
            case "part moved": part.Transform.LocalPosition = new Vector3(3, 0, 0); break;
            case "rig moved": rig.Transform.Position = new Vector3(3, 0, 0); break;
            case "part resized": box.Size = new Vector3(4, 1, 1); break;
        }
        s.World.Run(2);
        // Rays down either side of the expected box: one just inside each edge hits, one just outside misses.
        float half = expectedWidth / 2f;
        // For the resized part the half width is 2, so rays at -1.95 and 1.95 must hit and rays at
        // -2.05 and 2.05 must miss. A box left at its old width of 1 would fail the first two.
        foreach (var (x, hits) in new[] { (expectedX - half + 0.05f, true), (expectedX + half - 0.05f, true), (expectedX - half - 0.05f, false), (expectedX + half + 0.05f, false) })
            Assert.Equal(hits, s.Physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, 10f, ~0, out _));
        s.NoErrors();
    }
}
