/*
 * Checks how a Debris component carries its object through a throw, a bounce and a landing among
 * the colliders of a physics scene. Piece attaches a spinning object to the scene's world; tests
 * place boxes, step the scene and read Resting, Bounces and the position. FloorY is the height
 * that catches a piece when no collider does. Piece sets it far below, so a test that relies on it
 * sets its own value before stepping.
 */
using System.Numerics;
using Korvane.Engine.Tests.Physics;

namespace Korvane.Engine.Tests.Effects;

public class DebrisTests
{
    static (GameObject go, Debris d) Piece(PhysicsScene s, Vector3 at, Vector3 velocity)
    {
        var go = new GameObject("case");
        go.Transform.LocalPosition = at;
        var d = go.AddComponent<Debris>();
        d.Velocity = velocity;
        d.AngularVelocity = new Vector3(0, 0, 20);
        d.FloorY = -50f;
        // Attached last, so the speeds and FloorY are in place before the component's first step.
        s.World.Attach(go);
        return (go, d);
    }

    [Fact]
    public void A_piece_flies_bounces_once_off_the_floor_and_rests_on_it_without_a_body()
    {
        var s = new PhysicsScene();
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)); // top at y = 0
        var (go, d) = Piece(s, new Vector3(0, 1.5f, 0), new Vector3(2f, 0.8f, 0));
        float highest = 0f, lowest = float.MaxValue;
        var rot0 = go.Transform.Rotation;
        // Covers 4 s one frame at a time, because the highest and lowest points would not show in
        // the final position.
        for (int f = 0; f < 240; f++)
        {
            s.World.Step(1f / 60f);
            highest = MathF.Max(highest, go.Transform.Position.Y);
            lowest = MathF.Min(lowest, go.Transform.Position.Y);
        }
        Assert.True(highest > 1.5f, "the throw carries it up first");
        Assert.True(lowest > -0.001f, $"it never sinks into the floor (lowest {lowest})");
        Assert.True(d.Resting);
        Assert.Equal(1, d.Bounces);
        Assert.InRange(go.Transform.Position.Y, 0f, 0.02f);
        Assert.True(go.Transform.Position.X > 1f, "it keeps flying sideways until it lands");
        Assert.NotEqual(rot0, go.Transform.Rotation);
        Assert.Null(go.GetComponent<Rigidbody>());

        // At rest it stays put.
        var rest = go.Transform.Position;
        s.Run(1f);
        // Compared exactly, so even a slight drift or a remaining pull downward fails.
        Assert.Equal(rest, go.Transform.Position);
        s.NoErrors();
    }

    [Fact]
    public void A_wall_throws_a_piece_back_and_the_ground_plane_catches_what_no_collider_stops()
    {
        var s = new PhysicsScene();
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));   // a small ledge, top at y = 0
        s.Box("wall", new Vector3(3.1f, -3f, 0), new Vector3(0.2f, 6, 6));  // a wall beyond its edge
        // The ledge ends at x = 2 and the wall's near face is at 3.1 - 0.1 = 3.0, so the piece
        // flies off the edge and meets the wall before it lands on FloorY.
        var (go, d) = Piece(s, new Vector3(1.5f, 0.5f, 0), new Vector3(3f, 0f, 0));
        d.FloorY = -4f;
        s.Run(4f);
        Assert.True(d.Resting);
        var p = go.Transform.Position;
        Assert.True(p.X < 3.0f, $"the wall holds it back (x = {p.X})");
        Assert.InRange(p.Y, -4f, -3.98f);
        s.NoErrors();
    }

    [Fact]
    public void Layers_outside_the_mask_and_triggers_do_not_stop_a_piece()
    {
        var s = new PhysicsScene();
        s.Box("player", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), layer: 8);
        s.Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var (go, d) = Piece(s, new Vector3(0, 2f, 0), Vector3.Zero);
        // Both boxes have their top at y = 1, right under the drop from y = 2. Resting at -1
        // therefore means that the piece fell through both.
        d.FloorY = -1f;
        s.Run(3f);
        Assert.True(d.Resting);
        Assert.InRange(go.Transform.Position.Y, -1f, -0.98f);
    }
}
