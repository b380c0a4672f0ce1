/*
 * Checks the panel effects over simulated frames on one small Fixture: a panel that starts hidden,
 * a child object for its buttons and an object to burst. A test adds an effect to the hidden
 * panel, sets its fields, shows the panel and then steps the scene, comparing scale, alpha or
 * position with the progress expected by then. That order matters, as the effects begin when the
 * panel is shown. The sound level is a static that the fixture writes first, since it decides
 * whether a sound-timed pop follows its clip.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Menus;

/// <summary>Panels that pop, slide and fade in when shown, on a small fixture.</summary>
public class PopupEffectTests
{
    sealed class Fixture
    {
        public readonly TestScene Scene = new(seed: 1, content: true);
        public World World => Scene.World;
        public readonly GameObject Panel, Buttons, Burst;

        public Fixture(float sound)
        {
            // The level is static and outlives a test, so each fixture writes its own instead of
            // inheriting the last one.
            GameManager1.sound_volume = sound;
            Panel = World.CreateObject("panel");
            Panel.SetActive(false);
            Buttons = World.CreateObject("buttons", Panel.Transform);
            Burst = new GameObject("burst");
        }

        /// <summary>
        /// Runs set while the panel is still hidden, so the fields are in place before the effect
        /// starts; call it before SetActive(true).
        /// </summary>
        public T Add<T>(Action<T> set) where T : Component, new()
        {
            var c = Panel.AddComponent<T>();
            set(c);
            return c;
        }
    }

    /// <summary>
    /// At speed 2 a pop that does not follow its sound takes 1 / 2 = 0.5 s to go from a scale of
    /// 0.2 to 1. With the sound on, a sound-timed pop takes the clip length as its sound_time.
    /// </summary>
    static popup_scaling Pop(Fixture f, bool soundTimed, float clipLength = 0.5f) => f.Add<popup_scaling>(p =>
    {
        p.initial_scale_factor = 0.2f;
        p.final_scale_factor = 1f;
        p.speed = 2f;
        p.next_obj = [f.Buttons];
        p.is_sound_depended = soundTimed;
        p.hit_sound = new AudioClip("hit", clipLength);
        p.sound_end_effect = f.Burst;
    });

    [Theory]
    [InlineData(1f, 0.55f)]
    // Paused: 0.03 a frame, and no 0/0 that would hold it for ever.
    [InlineData(0f, 0.6f)]
    public void A_sound_timed_pop_with_the_sound_off_runs_without_the_sound_and_its_buttons_appear(float timeScale, float seconds)
    {
        var f = new Fixture(sound: 0f);
        f.Panel.AddComponent<AudioSource>().PlayOnAwake = false;
        var pop = Pop(f, soundTimed: true);
        f.World.Time.TimeScale = timeScale;
        f.Panel.SetActive(true);
        f.Scene.Step();
        Assert.False(f.Buttons.ActiveSelf);
        Assert.Equal(0f, pop.sound_time);
        Assert.False(f.Panel.GetComponent<AudioSource>()!.IsPlaying);
        // One step in, progress has barely begun; a NaN or an infinity here would mean that the
        // zero sound length had been divided by.
        Assert.True(float.IsFinite(pop.incrementStep) && pop.incrementStep < 0.5f, $"progress {pop.incrementStep}");
        // speed 2: half a second and a frame to show the buttons.
        f.Scene.Seconds(seconds);
        Assert.True(f.Buttons.ActiveSelf);
        Assert.InRange(f.Panel.Transform.LocalScale.X, 0.9f, 1.01f);
    }

    [Fact]
    public void A_sound_timed_pop_plays_its_hit_runs_by_the_sound_and_bursts_at_30_percent()
    {
        var f = new Fixture(sound: 1f);
        var source = f.Panel.AddComponent<AudioSource>();
        // Left on, the source could start by itself, and IsPlaying would not prove that the pop
        // played its hit.
        source.PlayOnAwake = false;
        var pop = Pop(f, soundTimed: true, clipLength: 1f);
        f.Panel.SetActive(true);
        f.Scene.Step();
        Assert.Equal(1f, pop.sound_time);
        Assert.True(source.IsPlaying);
        // 30 % of a 1 s sound.
        int objects = f.World.ObjectCount;
        // One step and 0.25 s stay under the 0.3 s mark, so nothing has burst yet; a further 0.1 s
        // passes it and adds one object to the world.
        f.Scene.Seconds(0.25f);
        Assert.Equal(objects, f.World.ObjectCount);
        f.Scene.Seconds(0.1f);
        Assert.Equal(objects + 1, f.World.ObjectCount);
        // Past the mark the pop clears its own flag, and from there the clip no longer sets the
        // pace.
        Assert.False(pop.is_sound_depended);
        // The rest runs by speed 2: 0.7 of progress in 0.35 s.
        Assert.False(f.Buttons.ActiveSelf);
        f.Scene.Seconds(0.4f);
        Assert.True(f.Buttons.ActiveSelf);
    }

    [Fact]
    public void A_pop_shown_while_paused_ends_in_about_34_frames_and_showing_it_again_starts_over()
    {
        var f = new Fixture(sound: 0f);
        Pop(f, soundTimed: false);
        f.World.Time.TimeScale = 0f;
        f.Panel.SetActive(true);
        // 33 frames at 0.03 make 0.99, just short of the end; the 34th passes 1, and the two steps
        // below leave one frame to spare.
        f.Scene.Step(33);
        Assert.False(f.Buttons.ActiveSelf);
        f.Scene.Step(2);
        Assert.True(f.Buttons.ActiveSelf);

        f.World.Time.TimeScale = 1f;
        f.Panel.SetActive(false);
        f.Panel.SetActive(true);
        // No frame runs between showing the panel and these two checks, so hiding the buttons and
        // resetting the scale must happen in the activation itself.
        Assert.False(f.Buttons.ActiveSelf);
        Assert.Equal(0.2f, f.Panel.Transform.LocalScale.X, 3);
        f.Scene.Seconds(0.55f);
        Assert.True(f.Buttons.ActiveSelf);
    }

    [Fact]
    public void The_disable_variant_shows_its_buttons_half_way()
    {
        var f = new Fixture(sound: 0f);
        var pop = f.Add<popup_scaling_disable>(p => { p.speed = 1f; p.next_obj = [f.Buttons]; p.initial_scale_factor = 0.2f; });
        f.Panel.SetActive(true);
        // At speed 1 progress is about the seconds passed: 0.45 is short of half way, 0.55 is past
        // it while the pop is still running.
        f.Scene.Seconds(0.45f);
        Assert.False(f.Buttons.ActiveSelf);
        f.Scene.Seconds(0.1f);
        Assert.True(f.Buttons.ActiveSelf);
        Assert.InRange(pop.incrementStep, 0.5f, 0.7f);
    }

    [Fact]
    public void A_fade_rises_gradually_to_full_alpha()
    {
        var f = new Fixture(sound: 0f);
        var image = f.Panel.AddComponent<Image>();
        // The alpha of 0.8 is there to be overwritten: the fade ends at 1 whatever it was, while
        // red, green and blue must come through unchanged.
        image.Color = new Color(0.1f, 0.2f, 0.3f, 0.8f);
        f.Add<curve_fadeout>(c => { c.this_image = image; c.speed = 1f; });
        f.Panel.SetActive(true);
        var alphas = new List<float>();
        for (int i = 0; i < 70; i++) { f.Scene.Step(); alphas.Add(image.Color.A); }
        Assert.InRange(alphas[0], 0.5f, 0.55f);
        Assert.InRange(alphas[15], 0.55f, 0.95f);
        for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] >= alphas[i - 1] && alphas[i] <= 1f, $"frame {i}: {alphas[i]}");
        Assert.Equal(1f, alphas[^1], 2);
        Assert.Equal((0.1f, 0.2f, 0.3f), (image.Color.R, image.Color.G, image.Color.B));

        // Shown again it starts from clear.
        f.Panel.SetActive(false);
        f.Panel.SetActive(true);
        // Read before a frame runs, so the clearing belongs to being shown and not to the first
        // step of the fade.
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void An_image_fade_that_disables_hands_over_to_its_next_objects()
    {
        var f = new Fixture(sound: 0f);
        var image = f.Panel.AddComponent<Image>();
        // Not hidden by the test, so the fade itself has to switch it off when it starts.
        var after = f.World.CreateObject("after");
        f.Add<curve_fadeout_image>(c => { c.this_image = image; c.should_disable = true; c.next_obj = [after]; c.speed = 2f; });
        f.Panel.SetActive(true);
        f.Scene.Step();
        Assert.False(after.ActiveSelf);
        Assert.InRange(image.Color.A, 0.5f, 0.6f);
        f.Scene.Seconds(0.6f);
        Assert.True(after.ActiveSelf);
        Assert.False(f.Panel.ActiveSelf);
    }

    [Fact]
    public void A_slide_starts_off_its_place_and_comes_to_rest_on_it()
    {
        var f = new Fixture(sound: 0f);
        var rect = f.Panel.AddComponent<RectTransform>();
        // The position held before the panel is shown is the resting place, and the slide has to
        // come back to it exactly.
        rect.AnchoredPosition = new Vector2(40, 10);
        // A curve that ends short of 1 still lands.
        f.Add<curve_move_disable>(c => { c.curve = [0f, 0.5f, 0.8f]; c.speed = 2f; });
        f.Panel.SetActive(true);
        f.Scene.Step();
        Assert.True(rect.AnchoredPosition.X < 0f);
        f.Scene.Seconds(0.6f);
        Assert.Equal(new Vector2(40, 10), rect.AnchoredPosition);
    }

    [Fact]
    public void A_list_scrolled_past_its_first_button_glides_back_unless_it_is_dragged()
    {
        var f = new Fixture(sound: 0f);
        f.World.CreateObject("canvas").AddComponent<Canvas>();
        var canvas = f.World.FindObjectOfType<Canvas>()!.GameObject;
        f.Panel.Transform.SetParent(canvas.Transform);
        var content = f.Panel.AddComponent<RectTransform>();
        var buttons = new RectTransform?[3];
        for (int i = 0; i < 3; i++)
        {
            var b = f.World.CreateObject("b" + i, f.Panel.Transform).AddComponent<RectTransform>();
            // The buttons lie at x = 100, 300 and 500, so the snap finds a spacing of 300 - 100 =
            // 200, and content at x = -100 puts button 0 on the centre.
            b.AnchoredPosition = new Vector2(100 + 200 * i, 0);
            buttons[i] = b;
        }
        var center = f.World.CreateObject("center", canvas.Transform).AddComponent<RectTransform>();
        var snap = f.Add<ScrollRectSnap_CS>(s => { s.panel = content; s.bttn = buttons; s.center = center; });
        content.AnchoredPosition = new Vector2(300, 0);
        f.Panel.SetActive(true);
        snap.StartDrag();
        f.Scene.Step(10);
        Assert.Equal(300f, content.AnchoredPosition.X);
        snap.EndDrag();
        f.Scene.Seconds(1f);
        Assert.Equal(-100f, content.AnchoredPosition.X, 0);
        Assert.Equal(200, snap.bttnDistance);
        // The list's centre (x = 0 after the glide) is nearest button 0 at x = 100 - 100.
        Assert.Equal(0, snap.minButtonNum);
    }
}
