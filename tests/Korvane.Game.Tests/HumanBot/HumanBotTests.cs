using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.HumanBotPlay;

/// <summary>
/// The human-limited bot plays the real level 1 headless. The test keeps its own record of when
/// each soldier could first be seen from the camera, and holds the bot's aiming and firing to it.
/// </summary>
public class HumanBotTests
{
    sealed class Watch
    {
        public readonly Dictionary<GameObject, float> FirstVisible = new(ReferenceEqualityComparer.Instance);
        public HumanBot? Bot;
        /// <summary>The fastest the view moved across the screen in one frame, in pixels, at a post.</summary>
        public float FastestPixels;
        /// <summary>The scope was up at some frame.</summary>
        public bool Scoped;
        Vector3? lastForward;

        public void Frame(World world)
        {
            // The bot looks only while the mission plays and the player stands at a post; so does the watch.
            var cam = Camera.MainOf(world);
            if (cam == null || world.FindWithTag("ingamegui")?.GetComponent<InGameGUI>() is not { Mode: 0 } || Player_move_assult.is_running)
            {
                lastForward = null;
                return;
            }
            Scoped |= Gun.Zooming;
            var forward = cam.Transform.Forward;
            if (lastForward is { } f)
                FastestPixels = MathF.Max(FastestPixels, MathX.Angle(f, forward) / cam.SafeFieldOfView * Screen.ReferenceHeight);
            lastForward = forward;
            float now = world.Time.RealtimeSinceStartup;
            foreach (var s in world.FindAllWithTag("enemy_soldier"))
                if (!FirstVisible.ContainsKey(s) && HumanBot.Visible(cam, Screen.ReferenceWidth, Screen.ReferenceHeight, s, out _))
                    FirstVisible[s] = now;
        }
    }

    [Fact]
    public void It_wins_level_1_and_never_aims_or_fires_sooner_than_a_reaction_after_a_soldier_shows()
    {
        var watch = new Watch();
        var r = SimRunner.Run(new SimOptions
        {
            Level = 1, Seed = 1, Bot = "human", Seconds = 150,
            BotReady = (_, bot) => watch.Bot = (HumanBot)bot,
            EachFrame = watch.Frame,
        });

        Assert.Equal("success", r.Result);
        Assert.Equal("human", r.Bot);
        // The far end of the compound is beyond what the bare eye aims at: it raised the scope.
        Assert.True(watch.Scoped);
        var bot = watch.Bot!;
        Assert.NotEmpty(bot.FirstFiredAt);
        // The bot looks before the frame and the watch after it: the same picture, one call apart.
        foreach (var (soldier, at) in bot.FirstAimedAt.Concat(bot.FirstFiredAt))
        {
            Assert.True(watch.FirstVisible.TryGetValue(soldier, out float seen), $"{soldier.Name} was acted on but never visible");
            Assert.True(at - seen >= HumanBot.ReactionMin - 1e-3f, $"{soldier.Name}: acted {at - seen:F3} s after it showed");
        }
        // A hand's speed: the view never crosses the screen faster than the bot's bound, plus one shot's kick (about 10 px).
        Assert.True(watch.FastestPixels <= HumanBot.MaxScreenSpeed / 60f + 10f, $"fastest {watch.FastestPixels:F1} px in a frame");
    }

    [Fact]
    public void A_soldier_behind_a_wall_is_never_noticed_aimed_at_or_shot()
    {
        var watch = new Watch();
        GameObject? hidden = null;
        bool peeked = false;
        var r = SimRunner.Run(new SimOptions
        {
            Level = 1, Seed = 2, Bot = "human", Seconds = 45,
            BotReady = (world, bot) =>
            {
                watch.Bot = (HumanBot)bot;
                // A soldier straight ahead of the post, 30 m out, with a tall narrow screen just before it.
                var content = world.GetService<ContentLibrary>()!;
                hidden = world.Instantiate(content.LoadTemplate("soldier"), new Vector3(0, 0, 30), Quaternion.Identity);
                var wall = world.CreateObject("screen_wall");
                wall.Transform.Position = new Vector3(0, 7, 27);
                wall.Transform.LocalScale = new Vector3(3, 14, 1);
                wall.AddComponent<BoxCollider>().Static = true;
            },
            EachFrame = world =>
            {
                // The fixture's own check, by plain rays: head and chest stay behind the wall.
                var eye = Camera.MainOf(world)!.Transform.Position;
                foreach (float y in new[] { 1.2f, 1.6f })
                {
                    var to = hidden!.Transform.Position + new Vector3(0, y, 0) - eye;
                    if (!Physics.Raycast(eye, Vector3.Normalize(to), to.Length(), Gun.ray_mask, out var hit) || hit.GameObject.Name != "screen_wall")
                        peeked = true;
                }
            },
        });

        var bot = watch.Bot!;
        Assert.False(peeked, "the fixture's wall does not hide the soldier");
        Assert.DoesNotContain(hidden!, bot.ReactedTo);
        Assert.False(bot.FirstAimedAt.ContainsKey(hidden!));
        Assert.False(bot.FirstFiredAt.ContainsKey(hidden!));
        Assert.True(hidden!.CompareTag("enemy_soldier"), "the hidden soldier was killed");
        // Meanwhile it fought the soldiers it could see (the opening ones; no wave comes while one is left).
        Assert.True(r.Kills >= 3, $"only {r.Kills} kills");
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        var a = SimRunner.Run(new SimOptions { Level = 1, Seed = 4, Bot = "human", Seconds = 30 });
        var b = SimRunner.Run(new SimOptions { Level = 1, Seed = 4, Bot = "human", Seconds = 30 });
        Assert.Equal(a with { WallMs = 0 }, b with { WallMs = 0 });
    }
}
