/*
 * Checks tag search in a world, the rotation helpers in MathX, parented transforms and the seeded
 * random source. The tests share no state, so they can be read and changed one by one. Rotations
 * and positions are compared within small tolerances because they pass through floating-point
 * trigonometry.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

public class TagAndTransformTests
{
    [Fact]
    public void Find_by_tag_skips_inactive_objects_and_their_children()
    {
        var (w, _) = Fixture.NewWorld();
        var wave = w.CreateObject("wave2");
        var s1 = w.CreateObject("s1", wave.Transform); s1.Tag = "enemy_soldier";
        var s2 = w.CreateObject("s2"); s2.Tag = "enemy_soldier";
        // Only the parent is switched off, so leaving s1 out of the search shows that activity is
        // inherited from above.
        wave.SetActive(false);
        Assert.Same(s2, w.FindWithTag("enemy_soldier"));
        Assert.Single(w.FindAllWithTag("enemy_soldier"));
        wave.SetActive(true);
        Assert.Equal(2, w.FindAllWithTag("enemy_soldier").Length);

        s2.Tag = "dead_soldier"; // retagged at once, before any later search
        Assert.Same(s1, w.FindWithTag("enemy_soldier"));
        Assert.True(s2.CompareTag("dead_soldier"));
        Assert.Equal("Untagged", new GameObject().Tag);
        Assert.Null(w.FindWithTag("nothing"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(20, 130, 10)]
    [InlineData(350, 270, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        var q2 = MathX.Euler(e);
        // The rotations are compared, not the angles, because one rotation has several Euler
        // forms: a yaw of 270 equals one of -90.
        Assert.True(MathX.Angle(q, q2) < 0.05f, $"{e}");
    }

    [Fact]
    public void Frame_conventions_hold()
    {
        // Positive yaw turns right, positive pitch tips forward down.
        var yaw = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(yaw, Vector3.UnitX) < 1e-5f);
        var pitch = Vector3.Transform(Vector3.UnitZ, MathX.Euler(30, 0, 0));
        // Forward tipped down by 30 degrees has Y = -sin 30° = -0.5; the bound leaves room for
        // rounding.
        Assert.True(pitch.Y < -0.49f);
        var look = MathX.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Assert.Equal(45f, MathX.ToEuler(look).Y, 2);
    }

    [Fact]
    public void World_pose_follows_the_parent_chain()
    {
        var (w, _) = Fixture.NewWorld();
        var p = w.CreateObject("p");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.Rotation = MathX.Euler(0, 90, 0);
        var c = w.CreateObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 turns the local (0, 0, 2) into (2, 0, 0), and adding (10, 0, 0)
        // gives (12, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), c.Transform.Position) < 1e-4f);
        c.Transform.Position = new Vector3(10, 5, 0);
        // Setting a world position rewrites the local one: (10, 5, 0) less the parent's (10, 0, 0)
        // is (0, 5, 0), which a yaw leaves unchanged.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), c.Transform.LocalPosition) < 1e-4f);
        var keep = c.Transform.Position;
        // Detaching keeps the world position, so the local one has to change to match it.
        c.Transform.SetParent(null);
        Assert.True(Vector3.Distance(keep, c.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Random_ranges_keep_their_ends()
    {
        var r = new SeededRandom(5);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToArray();
        // The integer range leaves out its upper end, so 3 must not appear; the float range below
        // may return either end.
        Assert.Equal(new[] { 0, 1, 2 }, ints.Distinct().Order());
        Assert.All(Enumerable.Range(0, 2000).Select(_ => r.Range(2f, 3f)), f => Assert.InRange(f, 2f, 3f));
        // An empty integer range returns its start.
        Assert.Equal(4, r.Range(4, 4));
        var a = new SeededRandom(9); var b = new SeededRandom(9);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.NextUInt()), Enumerable.Range(0, 50).Select(_ => b.NextUInt()));
    }
}
