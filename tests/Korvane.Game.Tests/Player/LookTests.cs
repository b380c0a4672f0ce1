/*
 * Checks how finger drags turn the player's view and how the zoom dial shares the fingers with it.
 * Rig builds a world with a player, a camera and a FingerScript as input source; tests edit the
 * script's fingers and then run frames, because a change is seen only when the next frame samples
 * it. MouseLook keeps a target angle (rotationXtemp, rotationYtemp) and an applied one that eases
 * toward it, so some tests read the target at once and others run 60 frames and measure the view
 * itself. Sensitivity is static, and Rig sets it each time.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Player;

/// <summary>Fingers held at positions from frame to frame, as a test or bot moves them.</summary>
public sealed class FingerScript : IInputSource
{
    /// <summary>
    /// A finger stays down at its last position on each frame until its id is put in lifting.
    /// </summary>
    public readonly Dictionary<int, Vector2> down = new();
    public readonly HashSet<int> lifting = new();
    public float scroll;
    public readonly HashSet<Key> keys = new();

    /// <summary>
    /// A lifted finger is reported once more, at its current position and marked released, and only
    /// then removed. With down[0] at x = 740 and 0 in lifting, this frame carries 740 as a release
    /// and the next carries no finger.
    /// </summary>
    public void Sample(InputFrame frame, float realDelta)
    {
        foreach (var (id, p) in down) frame.AddFinger(id, p, released: lifting.Contains(id));
        foreach (var id in lifting) down.Remove(id);
        lifting.Clear();
        frame.KeysHeld.UnionWith(keys);
        frame.Scroll = scroll;
        // Scroll counts for one frame only, while keys stay held until the test removes them.
        scroll = 0;
        frame.ScreenWidth = 1280;
        frame.ScreenHeight = 800;
    }
}

public class LookTests
{
    /// <summary>
    /// The player, its look and the camera child are put together before Attach brings them into
    /// the world, and two frames run so that tests start from a settled view.
    /// </summary>
    static (World world, MouseLook look, Camera cam, FingerScript fingers) Rig(float fov, float sens = 1f)
    {
        var world = new TestScene(seed: 11).World;
        var fingers = new FingerScript();
        world.GetOrAddSystem<InputService>().Source = fingers;
        MouseLook.sensitivity = sens;
        var player = new GameObject("Player") { Tag = "Player" };
        var look = player.AddComponent<MouseLook>();
        var camObj = new GameObject("MainCamera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(player.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        world.Attach(player);
        world.Run(2);
        return (world, look, cam, fingers);
    }

    /// <summary>
    /// Takes steps + 2 frames: a press without movement, the moves, then a release in place. Each
    /// position is worked out from the start point, so the last one is exactly from + by with no
    /// rounding built up.
    /// </summary>
    static void Drag(World world, FingerScript f, Vector2 from, Vector2 by, int steps = 1)
    {
        f.down[0] = from;
        world.Run(1);
        for (int i = 1; i <= steps; i++) { f.down[0] = from + by * i / steps; world.Run(1); }
        f.lifting.Add(0);
        world.Run(1);
    }

    /// <summary>
    /// Degrees are pixels × fov / 600 × sensitivity: 100 × 60 / 600 = 10, at fov 15 it is 2.5, and
    /// half sensitivity gives 5.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 10f)]
    [InlineData(15f, 1f, 2.5f)]
    [InlineData(60f, 0.5f, 5f)]
    public void A_100_pixel_drag_turns_the_target_yaw_by_fov_over_600_per_pixel(float fov, float sens, float degrees)
    {
        var (world, look, _, fingers) = Rig(fov, sens);
        float before = look.rotationXtemp;
        Drag(world, fingers, new Vector2(640, 400), new Vector2(100, 0));
        // The sway adds at most a few thousandths of a degree per step.
        Assert.Equal(degrees, look.rotationXtemp - before, 1);
        Assert.InRange(look.rotationXtemp - before - degrees, -0.02f, 0.02f);
        Assert.True(look.rotationX > before, "the applied yaw eases toward the target");
    }

    /// <summary>
    /// Zero faces +Z and positive turns toward +X. The result jumps at ±180, so callers compare two
    /// yaws through DeltaAngle, not by subtraction.
    /// </summary>
    static float ViewYaw(MouseLook look)
    {
        var f = look.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Rounding can push Forward.Y just past 1, where Asin would return NaN, hence the clamp.
    /// </summary>
    static float ViewPitch(MouseLook look) => MathF.Asin(Math.Clamp(look.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    // fov, pixels, frames the drag takes, finger held still afterwards or lifted
    [InlineData(60f, 200f, 1, false)]
    [InlineData(60f, 200f, 8, true)]
    [InlineData(60f, -350f, 3, false)]
    [InlineData(15f, 200f, 4, true)]
    public void A_drag_lands_its_whole_turn_with_no_further_movement(float fov, float pixels, int frames, bool hold)
    {
        var (world, look, _, fingers) = Rig(fov);
        float before = ViewYaw(look);
        fingers.down[0] = new Vector2(640, 400);
        world.Run(1);
        for (int i = 1; i <= frames; i++) { fingers.down[0] = new Vector2(640 + pixels * i / frames, 400); world.Run(1); }
        if (!hold) fingers.lifting.Add(0);
        // Sixty frames let the applied angle catch up with the target before the view is measured.
        world.Run(60);
        // 200 pixels at fov 60 give 20 degrees, -350 give -35, and 200 at fov 15 give 5, however
        // many frames the drag took.
        float expected = pixels * fov / 600f;
        Assert.InRange(MathX.DeltaAngle(before, ViewYaw(look)) - expected, -0.25f, 0.25f);
        // Still nothing left over when the mouse moves again: a tiny nudge adds only its own turn.
        float settled = ViewYaw(look);
        // A held finger goes on from where it is; a lifted one has left the dictionary and needs a
        // new press. Either way the next frame has no movement, so the one-pixel nudge after it is
        // the only turn, 0.1 degree at fov 60.
        var at = hold ? fingers.down[0] : new Vector2(700, 400);
        fingers.down[0] = at;
        world.Run(1);
        fingers.down[0] = at + new Vector2(1, 0);
        world.Run(60);
        Assert.InRange(MathX.DeltaAngle(settled, ViewYaw(look)) - fov / 600f, -0.25f, 0.25f);
    }

    [Fact]
    public void A_flick_released_in_the_frame_it_last_moved_keeps_its_last_stretch()
    {
        var (world, look, _, fingers) = Rig(60f);
        float before = ViewYaw(look);
        fingers.down[0] = new Vector2(640, 400);
        world.Run(1);
        fingers.down[0] = new Vector2(690, 400);
        world.Run(1);
        // The last 50 of the 100 pixels arrive in the same frame as the release. If that frame's
        // movement were dropped, the view would turn 5 degrees instead of 10.
        fingers.down[0] = new Vector2(740, 400);
        fingers.lifting.Add(0);
        world.Run(60);
        Assert.InRange(MathX.DeltaAngle(before, ViewYaw(look)) - 10f, -0.25f, 0.25f);
    }

    [Fact]
    public void A_vertical_drag_leaves_the_yaw_alone()
    {
        var (world, look, _, fingers) = Rig(60f);
        float yaw = ViewYaw(look);
        // Each pass moves 180 pixels, 18 degrees at fov 60, which stays under the 40 degree view
        // limit. Nothing is clamped, so the two up and two down passes cancel and the pitch ends
        // near zero.
        for (int k = 0; k < 4; k++)
        {
            // Slow drags over many frames, up and down, as a hand would.
            fingers.down[0] = new Vector2(640, 400);
            world.Run(1);
            for (int i = 1; i <= 90; i++) { fingers.down[0] = new Vector2(640, 400 + (k % 2 == 0 ? 2 : -2) * i); world.Run(1); }
            fingers.lifting.Add(0);
            world.Run(30);
        }
        Assert.InRange(MathX.DeltaAngle(yaw, ViewYaw(look)), -0.25f, 0.25f);
        Assert.InRange(ViewPitch(look), -1f, 1f);
    }

    [Fact]
    public void Pitch_targets_stop_at_the_scene_range_and_the_view_at_40_degrees()
    {
        var (world, look, _, fingers) = Rig(60f);
        // 1200 pixels ask for 120 degrees, twice what the target allows.
        Drag(world, fingers, new Vector2(640, 100), new Vector2(0, 1200), steps: 12);
        Assert.Equal(60f, look.rotationYtemp, 3);
        // These tiny drags mainly pass time, three frames each, for the view to ease up to its
        // limit; the target is already at 60 and cannot rise.
        for (int i = 0; i < 20; i++) Drag(world, fingers, new Vector2(640, 400), new Vector2(0, 1), steps: 1);
        Assert.Equal(40f, look.rotationY, 3);
        // Looking up is a negative rotation about X.
        Assert.True(look.Transform.Forward.Y > 0.5f);

        // Dragging back first unwinds the excess target before the view moves.
        Drag(world, fingers, new Vector2(640, 600), new Vector2(0, -100));
        // 100 pixels back take the target from 60 to 50, still beyond the 40 degree limit, so the
        // view has not moved.
        Assert.Equal(50f, look.rotationYtemp, 0);
        Assert.Equal(40f, look.rotationY, 3);
    }

    [Fact]
    public void Nothing_turns_while_the_mission_is_paused()
    {
        var (world, look, _, fingers) = Rig(60f);
        var hud = world.CreateObject("HUD");
        hud.Tag = "ingamegui";
        var gui = hud.AddComponent<InGameGUI>();
        world.Run(1);
        look.gui_script = gui;
        gui.Mode = 1;
        var rot = look.Transform.LocalRotation;
        float yaw = look.rotationXtemp;
        // Dragged on both axes, so yaw and pitch are both shown to hold.
        Drag(world, fingers, new Vector2(640, 400), new Vector2(300, 300));
        Assert.Equal(yaw, look.rotationXtemp);
        Assert.Equal(rot, look.Transform.LocalRotation);
        gui.Mode = 0;
        Drag(world, fingers, new Vector2(640, 400), new Vector2(100, 0));
        // Measured from the yaw before the pause: 10 degrees in all means the 300 pixels dragged
        // while paused were not saved up.
        Assert.Equal(10f, look.rotationXtemp - yaw, 1);
    }

    [Fact]
    public void The_dials_finger_alone_does_not_turn_the_view()
    {
        var (world, look, _, fingers) = Rig(60f);
        // Id 0 is the finger Drag uses, so the whole drag below belongs to the dial.
        look.do_not_move(0);
        float yaw = look.rotationXtemp;
        Drag(world, fingers, new Vector2(640, 400), new Vector2(100, 0));
        Assert.Equal(yaw, look.rotationXtemp);
        look.now_move();
        Drag(world, fingers, new Vector2(640, 400), new Vector2(100, 0));
        // The yaw was read before the blocked drag, so a total of 10 shows that drag left nothing
        // behind.
        Assert.Equal(10f, look.rotationXtemp - yaw, 1);
    }

    /// <summary>
    /// The value is (start - y) / start × 100, with y growing upward: from 400 to 200 gives 50, and
    /// to 500 gives -25. A start of 0 or less gives 0.
    /// </summary>
    [Theory]
    // first grab height, finger height, value
    [InlineData(400f, 400f, 0f)]
    [InlineData(400f, 200f, 50f)]
    [InlineData(400f, 0f, 100f)]
    [InlineData(400f, 500f, -25f)]   // above the first grab: negative, the dial does not move
    [InlineData(0f, 0f, 0f)]         // a first grab at the bottom edge: no range, value 0
    [InlineData(0f, -30f, 0f)]
    [InlineData(-5f, 100f, 0f)]
    public void The_dial_value_runs_from_the_first_grab_to_the_bottom_edge(float start, float y, float value)
    {
        float v = radial_slider_zoom.dial_value(start, y);
        // Dividing by a start of 0 would give NaN or infinity, which must not reach the zoom.
        Assert.True(float.IsFinite(v));
        Assert.Equal(value, v, 3);
    }

    [Fact]
    public void Dragging_the_dial_zooms_the_scope_and_holds_the_look()
    {
        var (world, look, cam, fingers) = Rig(60f);
        var gunObj = world.CreateObject("gun");
        gunObj.Tag = "gun";
        var gun = gunObj.AddComponent<Gun>();
        var dial = world.CreateObject("dial").AddComponent<radial_slider_zoom>();
        world.Run(1);
        // The press comes before any finger is down; the finger seen in the next frame becomes the
        // dial's, here id 0.
        dial.on_press();
        float yaw = look.rotationXtemp;
        fingers.down[0] = new Vector2(1100, 400);
        world.Run(1);
        Assert.Equal(0, look.dial_finger);
        fingers.down[0] = new Vector2(1100, 300);
        world.Run(1);
        // 100 of the 400 pixels below the grab make 25 on the dial, and the gun receives it as a
        // fraction, 0.25.
        Assert.Equal(25f, dial._value, 3);
        Assert.Equal(0.25f, gun.zoom_value, 3);
        Assert.Equal(yaw, look.rotationXtemp);
        fingers.lifting.Add(0);
        world.Run(2);
        // -1 means no finger belongs to the dial, so the look is free again.
        Assert.Equal(-1, look.dial_finger);
        Assert.False(dial.can_save_value);
    }

    [Fact]
    public void The_dial_follows_the_gun_armed_after_it_woke()
    {
        var (world, _, _, fingers) = Rig(60f);
        var rifleObj = world.CreateObject("rifle"); rifleObj.Tag = "gun";
        var rifle = rifleObj.AddComponent<Gun>();
        var sniperObj = world.CreateObject("sniper"); sniperObj.Tag = "gun";
        var sniper = sniperObj.AddComponent<Gun>();
        // Inactive while the dial wakes, so the rifle is the only active gun it can find at that
        // point.
        sniperObj.SetActive(false);
        var dial = world.CreateObject("dial").AddComponent<radial_slider_zoom>();
        world.Run(1);
        // The holder arms the sniper rifle after the dial has looked for a gun.
        rifleObj.SetActive(false);
        sniperObj.SetActive(true);
        dial.on_press();
        fingers.down[0] = new Vector2(1100, 400);
        world.Run(1);
        fingers.down[0] = new Vector2(1100, 300);
        world.Run(1);
        Assert.Equal(0.25f, sniper.zoom_value, 3);
        // The rifle must not get the zoom as well, which it would if the dial kept the gun it
        // found first.
        Assert.NotEqual(0.25f, rifle.zoom_value);
    }
}
