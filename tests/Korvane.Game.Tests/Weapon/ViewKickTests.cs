using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Weapon;

public class ViewKickTests
{
    [Theory]
    // zoomed, field of view, tip of one kick of power 10 in degrees
    [InlineData(false, 60f, 1.2f)]
    [InlineData(false, 20f, 1.2f)]  // not zoomed: the field of view is only easing back
    [InlineData(true, 20f, 0.4f)]
    [InlineData(true, 2.5f, 0.12f)] // never below a tenth
    public void A_kick_through_a_sight_is_shrunk_by_the_zoom(bool zoomed, float fov, float tip)
    {
        var world = new World(seed: 1);
        var o = world.CreateObject("MainCamera");
        o.AddComponent<Camera>().FieldOfView = fov;
        var kick = o.AddComponent<view_kick>();
        world.Run(1);
        Gun.Zooming = zoomed;
        try
        {
            kick.kick(10f);
            Assert.Equal(tip, kick.pitch, 3);
        }
        finally { Gun.Zooming = false; }
    }
}
