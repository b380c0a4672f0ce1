using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Rides;

public class SmallBehaviourTests
{
    // One second at 60 frames: "y" is per frame (600°), the others per second.
    [Theory]
    [InlineData("y", 0f, 600f, 0f)]
    [InlineData("x", 10f, 0f, 0f)]
    [InlineData("-x", -10f, 0f, 0f)]
    [InlineData("z", 0f, 0f, 10f)]
    [InlineData("-z", 0f, 0f, -10f)]
    public void Rotate_turns_about_the_chosen_axis(string axis, float x, float y, float z)
    {
        var world = new World(seed: 1);
        var go = world.CreateObject("spinner");
        var r = go.AddComponent<rotate>();
        r.rotate_along = axis;
        r.speed = 10f;
        world.Run(1, 1f / 60f); // Start
        var before = go.Transform.LocalRotation;
        world.Run(60, 1f / 60f);

        var turned = Quaternion.Inverse(before) * go.Transform.LocalRotation;
        var want = MathX.Euler(new Vector3(x, y, z));
        Assert.True(MathF.Abs(Quaternion.Dot(turned, want)) > 0.9999f, $"{axis}: {turned} not {want}");
    }

    [Fact]
    public void Rotate_with_an_unknown_axis_spins_nothing_and_names_the_object_once()
    {
        var log = new MemoryLogSink();
        var world = new World(seed: 1);
        world.Log.AddSink(log);
        var go = world.CreateObject("fan");
        var r = go.AddComponent<rotate>();
        r.rotate_along = "up";
        world.Run(30, 1f / 60f);

        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
        Assert.Equal(1, log.Count("please! check your cordinate for rotating for fan"));
    }
}
