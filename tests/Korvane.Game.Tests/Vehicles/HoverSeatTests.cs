/*
 * Checks whether the player's firing position moves on levels 6, 7 and 8. The levels are opened
 * through EveryLevelTests and begin paused behind the start panel, so a test must call
 * start_the_game before expecting any motion. Level 7 seats the player in a drifting helicopter; 6
 * and 8 are fixed posts without one.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Levels;

namespace Korvane.Game.Tests.Vehicles;

public class HoverSeatTests
{
    [Fact]
    public void On_level_7_the_player_sits_in_a_hovering_helicopter_that_drifts_gently_and_never_turns_the_view()
    {
        var (world, _) = EveryLevelTests.Open(7);
        var player = world.FindWithTag(Tags.Player)!;
        var cabin = world.FindWithTag(Tags.player_heli)!;
        var hover = cabin.GetComponent<heli_hover>()!;
        var seat = player.GetComponent<heli_static_movement>()!;
        Assert.True(seat.Enabled);
        var start = player.Transform.Position;
        // Paused behind the start panel: no drift.
        world.Run(60);
        Assert.Equal(start, player.Transform.Position);

        world.FindObjectOfType<game_starter>()!.start_the_game();
        var look = player.Transform.Rotation;
        var min = start; var max = start;
        // Goes frame by frame for 720 frames, both to catch the extremes of the drift and to check
        // the cabin against the seat each time.
        for (int i = 0; i < 60 * 12; i++)
        {
            world.Run(1);
            var p = player.Transform.Position;
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            // The cabin rides round the seat, level.
            Assert.True(Vector3.Distance(cabin.Transform.Position, p + new Vector3(0, -0.3f, 0)) < 1e-3f);
        }
        var spread = max - min;
        // Sway is the reach to either side, so a full swing spans twice that value. The lower
        // bound of one sway proves that the seat really moves along each axis.
        Assert.InRange(spread.X, hover.sway.X, 2 * hover.sway.X + 1e-3f);
        Assert.InRange(spread.Y, hover.sway.Y, 2 * hover.sway.Y + 1e-3f);
        Assert.InRange(spread.Z, hover.sway.Z, 2 * hover.sway.Z + 1e-3f);
        // The middle of the box stays near the start, so the seat swings around its place instead
        // of wandering off.
        Assert.True(Vector3.Distance((min + max) / 2, start) < 0.1f);
        // The view settles by a hair on its own; the drift adds no turn.
        float turned = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(look, player.Transform.Rotation)))) * 180f / MathF.PI;
        // A rotation and its negated quaternion are the same turn, hence the absolute value. The
        // cap at 1 keeps a rounding error from making Acos return NaN.
        Assert.True(turned < 0.05f, $"the view turned {turned} degrees");
    }

    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    public void A_fixed_post_does_not_move(int level)
    {
        var (world, _) = EveryLevelTests.Open(level);
        var player = world.FindWithTag(Tags.Player)!;
        Assert.Null(world.FindWithTag(Tags.player_heli));
        world.FindObjectOfType<game_starter>()!.start_the_game();
        var start = player.Transform.Position;
        world.Run(60 * 5);
        Assert.Equal(start, player.Transform.Position);
    }
}
