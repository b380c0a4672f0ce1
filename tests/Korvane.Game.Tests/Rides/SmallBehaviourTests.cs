/*
 * Exercises small scene behaviours one at a time: spinning about an axis, a sliding panel, uniform
 * colours, and the zoom label with its link buttons. Each test builds a world, steps it by hand,
 * then compares transforms, colours or log lines with what is expected. Components are given their
 * fields before the first frame that uses them, so start-up code sees the intended values. The
 * links are static fields and outlive the world, so the test that sets them also clears them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Device;
using Korvane.Engine.UI;
using Korvane.Game;
using Korvane.Game.Tests.Mission;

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
        // The baseline is taken after the first frame, so whatever that frame turned is left out
        // and exactly 60 frames are measured.
        var before = go.Transform.LocalRotation;
        world.Run(60, 1f / 60f);

        // Removes the baseline, leaving only the turn since then. At speed 10, "x" gives 10 × 60 ×
        // 1/60 = 10°, while "y" gives 10 × 60 = 600°.
        var turned = Quaternion.Inverse(before) * go.Transform.LocalRotation;
        var want = MathX.Euler(new Vector3(x, y, z));
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 lets through an error of about 1.6°.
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
        // The bad axis is met on 30 frames, so a count of 1 shows that the message is not repeated
        // per frame.
        Assert.Equal(1, log.Count("please! check your cordinate for rotating for fan"));
    }

    // A panel's slide: 1/speed seconds in play, 40 frames while paused; its buttons show at 40%.
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2f, 30)]
    [InlineData(0f, 1f, 40)]
    public void A_panel_slides_in_from_its_offset_and_shows_its_buttons_on_the_way(float time_scale, float speed, int frames)
    {
        var rig = new MissionRig().WithHud();
        // Created hidden, so that position, speed and button list are all set before the slide
        // first plays.
        var panel = MissionRig.Child(rig.Hud, "card", active: false);
        panel.Transform.LocalPosition = new Vector3(5, 1, 0);
        var button = MissionRig.Child(panel, "next");
        var slide = panel.AddComponent<curveMove>();
        slide.speed = speed;
        slide.next_obj = [button];
        slide.effect_completed_msg = true;
        rig.World.Run(2, 1f / 60f);
        // A scale of 0 stands for the paused game: the slide must still finish, here in about 40
        // frames.
        rig.World.Time.TimeScale = time_scale;

        panel.SetActive(true);
        rig.World.Run(1, 1f / 60f);
        Assert.False(button.ActiveSelf);
        Assert.True(panel.Transform.LocalPosition.X < -150f);

        int shown_at = -1, done_at = -1;
        // One frame has already run since the panel was shown, so starting at 2 makes i the number
        // of frames since then.
        for (int i = 2; i <= 90; i++)
        {
            rig.World.Step(1f / 60f);
            if (shown_at < 0 && button.ActiveSelf) shown_at = i;
            if (done_at < 0 && slide.incrementStep >= 1f) done_at = i;
        }
        Assert.InRange(done_at, frames - 1, frames + 1);
        // For 60 frames, 40% is frame 24 and the accepted range is 23 to 26; for 30 frames it is
        // 11 to 14.
        Assert.InRange(shown_at, (int)(0.4f * frames) - 1, (int)(0.4f * frames) + 2);
        Assert.Equal(new Vector3(5, 1, 0), panel.Transform.LocalPosition);
        Assert.True(rig.Gui.success_effect_done);

        // Shown again, it slides again.
        panel.SetActive(false);
        panel.SetActive(true);
        rig.World.Run(1, 1f / 60f);
        Assert.False(button.ActiveSelf);
        Assert.True(panel.Transform.LocalPosition.X < -150f);
    }

    [Fact]
    public void Each_soldier_wears_a_uniform_drawn_from_the_list_and_change_tex_puts_on_another()
    {
        var log = new MemoryLogSink();
        // The fixed seed makes the random draw repeatable, so the check below for more than one
        // colour does not depend on luck.
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = 4, BackgroundLoads = false });
        world.Log.AddSink(log);
        var template = world.GetService<ContentLibrary>()!.LoadTemplate("soldier");
        var list = template.GetComponent<change_textures>()!.textures;
        var soldiers = Enumerable.Range(0, 12).Select(i => world.Instantiate(template, new Vector3(i * 2, 0, 0), Quaternion.Identity)).ToArray();
        world.Run(2);

        static Color Torso(GameObject s) => s.GetComponentsInChildren<MeshRenderer>().First(r => r.Name == "torso_mesh").Color;
        Assert.All(soldiers, s => Assert.Contains(Torso(s), list));
        Assert.True(soldiers.Select(Torso).Distinct().Count() > 1);

        soldiers[0].SendMessage("change_tex", 2);
        Assert.Equal(list[2], Torso(soldiers[0]));
        Assert.Equal(list[2], soldiers[0].GetComponent<HumanFigure>()!.UniformColor);
        // One past the last index: the colour must stay as it was, and one line is logged.
        soldiers[0].SendMessage("change_tex", list.Length);
        Assert.Equal(list[2], Torso(soldiers[0]));
        Assert.Equal(1, log.Count($"change_textures on 'soldier': no texture {list.Length} among {list.Length}"));
    }

    [Fact]
    public void The_zoom_label_shows_the_weapon_s_zoom_and_the_more_games_buttons_open_both_links()
    {
        var world = new World(seed: 1);
        var backend = new HeadlessDeviceBackend();
        DeviceServices.Of(world).Backend = backend;
        // Set after the world is made, because an instance left from another world counts as none
        // and its zoom would be lost.
        game_data.Instance.zoom = 3;
        links.more_games_link = "https://example.com/one";
        links.more_games_link1 = "https://example.com/two";
        var go = world.CreateObject("zoom_level");
        var label = go.AddComponent<Text>();
        var t = go.AddComponent<test>();
        t.zoom_level_text = label;
        world.Run(1, 1f / 60f);

        Assert.Equal("30X", label.Value);
        t.onlick_more_games();
        t.open_more_games1();
        Assert.Equal(["https://example.com/one", "https://example.com/two"], backend.OpenedUrls);
        links.more_games_link = links.more_games_link1 = "";
    }
}
