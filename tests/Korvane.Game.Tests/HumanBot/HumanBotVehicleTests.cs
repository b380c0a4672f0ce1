/*
 * Runs the human bot on level 1 for 45 simulated seconds with two motionless helicopters placed
 * ahead of it, one in the open and one behind a wall. BotReady builds the fixture, EachFrame
 * verifies with plain rays that the wall really hides the second helicopter, and the assertions
 * then compare the bot's own records for the two.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.HumanBotPlay;

/// <summary>The human-limited bot against attack helicopters, on the real level 1 headless.</summary>
public class HumanBotVehicleTests
{
    [Fact]
    public void It_shoots_a_helicopter_in_sight_and_never_one_behind_a_wall()
    {
        HumanBot? bot = null;
        GameObject? open = null, hidden = null;
        bool peeked = false, lookedThatWay = false;
        var r = SimRunner.Run(new SimOptions
        {
            Level = 1, Seed = 3, Bot = "human", Seconds = 45,
            BotReady = (world, b) =>
            {
                bot = (HumanBot)b;
                var content = world.GetService<ContentLibrary>()!;
                // Two hovering helicopters ahead of the post; their flight is switched off so they stay put.
                GameObject Heli(Vector3 at)
                {
                    var h = world.Instantiate(content.LoadTemplate("heli_attack"), at, Quaternion.Identity);
                    var c = h.GetComponent<heliCopter_controller>()!;
                    // With the controller disabled the helicopter keeps its place, which the
                    // wall's position depends on.
                    c.Enabled = false;
                    c.total_health = 100;
                    return h;
                }
                open = Heli(new Vector3(12, 5, 45));
                hidden = Heli(new Vector3(-18, 4, 42));
                var wall = world.CreateObject("screen_wall");
                // Seen from near x 0, z 0, the line to the helicopter at (-18, 42) crosses z 30 at
                // about x -12.9, close to the wall's middle.
                wall.Transform.Position = new Vector3(-14, 5, 30);
                wall.Transform.LocalScale = new Vector3(14, 12, 1);
                wall.AddComponent<BoxCollider>().Static = true;
            },
            EachFrame = world =>
            {
                // The fixture's own check, by plain rays: the hull's centre and corners stay behind the wall.
                if (!hidden!.IsAlive) { peeked = true; return; }
                var cam = Camera.MainOf(world)!;
                var eye = cam.Transform.Position;
                var b = hidden.GetComponent<Collider>()!.Bounds;
                lookedThatWay |= MathX.Angle(cam.Transform.Forward, b.Center - eye) < 15f;
                for (int i = 0; i < 9; i++)
                {
                    // The three low bits of i pick the corner's signs: i = 5 gives (+1, -1, +1).
                    // The ninth round takes the centre.
                    var p = i == 8 ? b.Center : b.Center + b.Size * 0.5f * new Vector3((i & 1) * 2 - 1, (i >> 1 & 1) * 2 - 1, (i >> 2 & 1) * 2 - 1);
                    var to = p - eye;
                    // A ray that hits nothing counts as a peek too; only the wall as first hit
                    // passes.
                    if (!Physics.Raycast(eye, Vector3.Normalize(to), to.Length(), Gun.ray_mask, out var hit) || hit.GameObject.Name != "screen_wall")
                        peeked = true;
                }
            },
        });

        Assert.False(peeked, "the fixture's wall does not hide the helicopter");
        Assert.Contains(open!, bot!.ReactedTo);
        Assert.True(bot.FirstFiredAt.ContainsKey(open!), "never fired on the helicopter in sight");
        Assert.Equal(1, r.Helis);
        // Ignoring the hidden helicopter proves something only if the view came within 15 degrees
        // of it at some frame.
        Assert.True(lookedThatWay, "the view never turned toward the hidden helicopter");
        Assert.DoesNotContain(hidden!, bot.ReactedTo);
        Assert.False(bot.FirstAimedAt.ContainsKey(hidden!));
        Assert.False(bot.FirstFiredAt.ContainsKey(hidden!));
    }
}
