/*
 * Drives the main menu's loading screen frame by frame and checks its text, its bar and what
 * becomes of the load. Open hands out the screen with its two widgets; start_loading begins a
 * load, m.Step advances it, and m.Loads tells which scenes came in. One test calls show_progress
 * directly, without a load, to feed it chosen progress values. The last two cover a load that
 * fails and one that is dropped because the screen was hidden.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Game.Tests.Menus;

namespace Korvane.Game.Tests.Loading;

/// <summary>The loading screen of the shipped main menu, between scenes.</summary>
public class LoadingScreenTests
{
    static (MenuScene m, loading_text screen, Text percentage, Image bar) Open()
    {
        var m = new MenuScene();
        var o = m.Node("loading");
        var screen = o.GetComponent<loading_text>()!;
        return (m, screen, screen.percentage_loaded!, screen.loading_bar!);
    }

    [Fact]
    public void A_load_shows_99_for_15_frames_then_done_and_lets_the_scene_in()
    {
        var (m, screen, percentage, bar) = Open();
        m.Node("loading").SetActive(true);
        Assert.False(m.Shown("main_menu_panel"));
        screen.start_loading(SceneNames.mission);
        var seen = new List<string>();
        // The limit of 40 frames keeps a load that never finishes from hanging the test; the
        // assertion after the loop then fails.
        for (int i = 0; i < 40 && !m.Loads.Contains(SceneNames.mission); i++)
        {
            m.Step();
            // Sampled only while the mission is still out, so the last sample is what the player
            // saw just before the scene came in.
            if (!m.Loads.Contains(SceneNames.mission)) seen.Add(percentage.Value + " " + bar.FillAmount.ToString("0.00"));
        }
        Assert.Contains(SceneNames.mission, m.Loads);
        Assert.Equal(15, seen.Count(s => s == "99% 0.98"));
        Assert.Equal("DONE 1.00", seen[^1]);
        // Samples before the first 99% must still be percentages, which rules out DONE showing
        // early.
        int first99 = seen.IndexOf("99% 0.98");
        Assert.All(seen.Take(first99), s => Assert.EndsWith("%", s.Split(' ')[0]));
    }

    [Fact]
    public void Progress_at_or_past_ready_counts_toward_done()
    {
        var (_, screen, percentage, _) = Open();
        // A load that reports a little past the ready mark (rounding, another loader) still ends.
        int frames = 0;
        while (!screen.show_progress(0.95f) && frames < 100) frames++;
        // The loop counts only the calls that returned false; the call that reports done is not
        // included.
        Assert.Equal(loading_text.final_frames, frames);
        Assert.True(screen.loaded);
        Assert.Equal("DONE", percentage.Value);

        var (_, slow, slowText, slowBar) = Open();
        // Below the ready mark the text is scaled and the bar is not: progress 0.45 reads 50% but
        // fills 0.45. The counter toward done must stay at 0.
        Assert.False(slow.show_progress(0.45f));
        Assert.Equal("50%", slowText.Value);
        Assert.Equal(0.45f, slowBar.FillAmount);
        Assert.Equal(0, slow.counter);
    }

    [Fact]
    public void The_ellipsis_steps_every_8_frames()
    {
        var (m, screen, _, _) = Open();
        m.Node("loading").SetActive(true);
        var dots = new List<string>();
        for (int i = 0; i < 8 * 4; i++)
        {
            m.Step();
            // The looper returns to 0 once in 8 frames, so 32 frames give four samples: the three
            // forms and then the first again.
            if (screen.looper == 0) dots.Add(screen.loading_string!.Value);
        }
        Assert.Equal(4, dots.Count);
        // The three forms take turns, whichever comes first.
        Assert.Equal(new[] { " ...", " .", " .." }.Order(), dots.Take(3).Order());
        Assert.Equal(dots[0], dots[3]);
    }

    [Fact]
    public void A_scene_that_fails_to_load_closes_the_screen_and_brings_back_the_menu()
    {
        var (m, screen, _, _) = Open();
        // The failed load logs an error, which would fail the test at the end of its frame if it
        // were not announced here.
        m.Scene.Log.Expect("no_such_scene");
        m.Node("loading").SetActive(true);
        Assert.False(m.Shown("main_menu_panel"));
        screen.start_loading("no_such_scene");
        m.Step(5);
        Assert.False(m.Shown("loading"));
        Assert.True(m.Shown("main_menu_panel"));
        // Panels that were hidden before stay hidden.
        Assert.False(m.Shown("store_panel"));
        Assert.Single(m.Loads);
    }

    [Fact]
    public void A_screen_hidden_mid_load_drops_its_load_so_the_next_one_goes_through()
    {
        var (m, screen, _, _) = Open();
        screen.start_loading(SceneNames.mission);
        // Four frames leave the load unfinished, as the 99% stage alone takes 15. Stepping on for
        // LoadingFrames after hiding gives a load that was not dropped the time to arrive.
        m.Step(4);
        m.Node("loading").SetActive(false);
        m.Step(TestScene.LoadingFrames);
        Assert.DoesNotContain(SceneNames.mission, m.Loads);

        // Started again without the test switching the screen on first, and the load still has to
        // come through.
        screen.start_loading(SceneNames.mission);
        m.Step(TestScene.LoadingFrames);
        Assert.Contains(SceneNames.mission, m.Loads);
    }
}
