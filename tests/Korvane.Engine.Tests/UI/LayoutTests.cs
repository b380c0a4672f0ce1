/*
 * Checks where interface elements land on screen, which one takes a touch, and which canvases and
 * pictures take part. UiFixture supplies a world with a canvas; tests add elements, then ask
 * GetScreenRect, Raycast or UiLayout.Build for the result. Coordinates start at the bottom left,
 * and unit sizes are multiplied by the canvas scale. The later tests cover the older GuiTexture
 * pictures, fill clamping and canvases that are switched, detached, destroyed or copied.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public class LayoutTests
{
    // A 200×80 button 20 units in from the top-right corner, pivot at that corner.
    static RectTransform TopRight(UiFixture f) =>
        f.Element("pause", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 80)).GetComponent<RectTransform>()!;

    /// <summary>
    /// At 1920×1080 the ratios are 1.5 and 1.35, so the scale is 1.35: the margin of 20 becomes 27
    /// and the size 270×108. At 1024×768 they are 0.8 and 0.96, so it is 0.8, giving 16 and 160×64.
    /// </summary>
    [Theory]
    // width, height, expected rect (bottom-left origin): scale = min(w/1280, h/800)
    [InlineData(1280, 800, 1060f, 700f, 200f, 80f)]
    [InlineData(1920, 1080, 1920 - 27 - 270, 1080 - 27 - 108, 270f, 108f)]
    [InlineData(1024, 768, 1024 - 16 - 160, 768 - 16 - 64, 160f, 64f)]
    public void Corner_anchored_element_keeps_its_corner_and_scales(int w, int h, float x, float y, float rw, float rh)
    {
        var f = new UiFixture(w, h);
        var r = TopRight(f).GetScreenRect(w, h);
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(rw, r.Width, 2);
        Assert.Equal(rh, r.Height, 2);
    }

    [Fact]
    public void Stretched_child_fills_its_parent_and_match_height_scales_by_height()
    {
        var f = new UiFixture(1920, 1080);
        f.Canvas.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.MatchHeight;
        var panel = f.Element("panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var inner = f.World.CreateObject("inner", panel.Transform);
        // For a stretched element Size is added to the parent's size, so -40 on 400×300 leaves
        // 360×260, still centred. At scale 1.35 that is 486×351 pixels.
        inner.AddComponent<RectTransform>().Fill().Size = new Vector2(-40, -40);
        var r = inner.GetComponent<RectTransform>()!.GetScreenRect(1920, 1080);
        float s = 1080f / 800f;
        Assert.Equal(360 * s, r.Width, 2);
        Assert.Equal(260 * s, r.Height, 2);
        Assert.Equal(960f, r.Center.X, 2);
        Assert.Equal(540f, r.Center.Y, 2);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Touch_hits_the_topmost_element_under_it(int w, int h)
    {
        var f = new UiFixture(w, h);
        var back = TopRight(f).GameObject;
        back.AddComponent<Panel>();
        // Made a sibling of the back panel under the same canvas, and created later, so it lies on
        // top. Both share the top-right corner, but this one is half as wide and leaves the
        // panel's left half free.
        var front = f.Element("front", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 80), back.Transform.Parent!.GameObject);
        front.AddComponent<Button>();
        var pr = back.GetComponent<RectTransform>()!.GetScreenRect(w, h);
        var fr = front.GetComponent<RectTransform>()!.GetScreenRect(w, h);
        f.Step();
        Assert.Same(front.GetComponent<Button>(), f.Events.Raycast(fr.Center));
        // Five pixels inside the left edge only the panel is hit; five pixels outside it, nothing
        // is.
        Assert.Same(back.GetComponent<Panel>(), f.Events.Raycast(new Vector2(pr.X + 5, pr.Center.Y)));
        Assert.Null(f.Events.Raycast(new Vector2(pr.X - 5, pr.Center.Y)));
        // Switched off, it no longer takes touches.
        front.SetActive(false);
        // No step comes between switching off and this raycast, so the change must count at once.
        Assert.Same(back.GetComponent<Panel>(), f.Events.Raycast(fr.Center));
    }

    [Fact]
    public void Turned_parent_carries_its_children_round_its_pivot()
    {
        var f = new UiFixture();
        var holder = f.Element("holder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var knob = f.Element("knob", new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(20, 20), holder);
        knob.AddComponent<Image>();
        // Turning the offset (0, -100) by -90 degrees gives (-100, 0), so the knob moves from
        // below the centre (640, 400) to (540, 400).
        holder.Transform.LocalEulerAngles = new Vector3(0, 0, -90); // a quarter turn clockwise
        var nodes = new List<UiNode>();
        UiLayout.Build(f.World, 1280, 800, nodes);
        // The holder has nothing to draw, so only the knob yields a node.
        var n = Assert.Single(nodes);
        // Below the centre, turned clockwise: to the left of it.
        Assert.Equal(640f - 100f, n.Rect.Center.X, 2);
        Assert.Equal(400f, n.Rect.Center.Y, 2);
        Assert.Equal(-90f, n.Rotation, 2);
    }

    [Fact]
    public void Legacy_picture_hit_test_uses_its_screen_point_and_pixel_inset()
    {
        var f = new UiFixture(1920, 1080);
        var go = f.World.CreateObject("zoom_in");
        go.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var g = go.AddComponent<GuiTexture>();
        // Position x 1, y 0 is the bottom-right corner of the screen. From there the inset spans x
        // 1780..1900 and y 20..140, so x 1840 hits and 1910 misses.
        g.PixelInset = new Vector4(-140, 20, 120, 120);
        Assert.True(g.HitTest(new Vector2(1920 - 80, 80)));
        Assert.False(g.HitTest(new Vector2(1920 - 10, 80)));
        go.SetActive(false);
        Assert.False(g.HitTest(new Vector2(1920 - 80, 80)));
    }

    [Fact]
    public void Screen_pictures_are_listed_while_enabled_and_leave_the_list_when_switched_off_or_destroyed()
    {
        var f = new UiFixture(1920, 1080);
        var a = f.World.CreateObject("a").AddComponent<GuiTexture>();
        var b = f.World.CreateObject("b").AddComponent<GuiTexture>();
        // Taken once and compared after each change: the list is live, not a snapshot.
        var live = LiveList<GuiTexture>.Of(f.World).Live;
        Assert.Equal(new[] { a, b }, live);
        a.Enabled = false;
        Assert.Equal(new[] { b }, live);
        a.Enabled = true;
        b.GameObject.SetActive(false);
        Assert.Equal(new[] { a }, live);
        Component.Destroy(a.GameObject);
        // Destruction needs a step to show in the list, while the switches above show immediately.
        // With b still inactive, nothing remains.
        f.World.Step(1 / 60f);
        Assert.Empty(live);
    }

    /// <summary>
    /// NaN needs its own case, since it fails every ordered comparison and would slip through a
    /// plain clamp.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 1.7f, 1f)]
    [InlineData(FillMethod.Vertical, -0.5f, 0f)]
    [InlineData(FillMethod.Horizontal, float.NaN, 0f)]
    public void Fill_amount_shows_clamped(FillMethod method, float set, float shown)
    {
        var img = new GameObject("bar").AddComponent<Image>();
        img.FillMethod = method;
        img.FillAmount = set;
        Assert.Equal(shown, img.ShownFill);
    }

    [Fact]
    public void Canvases_that_come_go_or_are_switched_off_are_laid_out_only_while_live()
    {
        var f = new UiFixture();
        f.Element("a", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        var second = f.World.CreateObject("second");
        var canvas2 = second.AddComponent<Canvas>();
        // Puts this canvas before the fixture's, although it was created later.
        canvas2.SortOrder = -1;
        var b = f.World.CreateObject("b", second.Transform);
        b.AddComponent<Image>();
        var nested = f.World.CreateObject("nested", f.Canvas.Transform);
        nested.AddComponent<Canvas>();
        nested.AddComponent<Image>();
        var nodes = new List<UiNode>();
        // The same list is passed to each Build, which must empty it first; otherwise names from
        // earlier calls would stay in the result.
        string Names() { UiLayout.Build(f.World, 1280, 800, nodes); return string.Join(",", nodes.Select(n => n.Element.GameObject.Name)); }

        // Lower sort order first; a canvas inside a canvas is part of it.
        Assert.Equal("b,a,nested", Names());
        canvas2.Enabled = false;
        Assert.Equal("a,nested", Names());
        canvas2.Enabled = true;
        // Switching off the object hides its whole subtree, including the nested canvas.
        f.Canvas.SetActive(false);
        Assert.Equal("b", Names());
        f.Canvas.SetActive(true);
        nested.Transform.SetParent(null);
        // Now a canvas of its own, after the first in scene order.
        Assert.Equal("b,a,nested", Names());
        f.World.Destroy(second);
        f.Step();
        Assert.DoesNotContain("b", Names().Split(','));
        var copy = f.World.Instantiate(f.Canvas);
        // The copy brings its own "a"; "nested" was detached before and is not part of it.
        Assert.Equal(2, Names().Split(',').Count(n => n == "a"));
        f.World.Destroy(copy);
        f.Step();
        Assert.Single(Names().Split(','), n => n == "a");
    }
}
