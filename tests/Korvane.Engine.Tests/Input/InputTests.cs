/*
 * Checks how raw mouse, key and finger events become the touches, buttons and axes that
 * InputService reports for each frame. Make builds a world with a ScriptedInputSource; a test
 * gives the source its events, steps the world so that the service takes them in, and then reads
 * the result. Phases and button edges hold for a single step, so each must be read before the next
 * one. One test calls DesktopPointer.Map directly, and another reads through the static Input
 * class from inside a component.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Input;

public class InputTests
{
    static (World w, InputService input, ScriptedInputSource src) Make()
    {
        var w = new World(seed: 1);
        InteractionFacilities.Install(w);
        var src = ScriptedInputSource.AttachTo(w);
        return (w, w.GetOrAddSystem<InputService>(), src);
    }

    [Fact]
    public void Mouse_press_hold_move_release_is_finger_zero_with_its_phases()
    {
        var (w, input, src) = Make();
        var seen = new List<(TouchPhase, Vector2, Vector2)>();
        // Applies one frame's events, steps once and records the touch if there is one. Frames
        // without a touch add no entry, which is why six frames give four entries.
        void Frame(Action<ScriptedInputSource>? a)
        {
            a?.Invoke(src);
            w.Step(1f / 60f);
            Assert.True(input.TouchCount <= 1);
            if (input.TouchCount == 1)
            {
                var t = input.GetTouch(0);
                Assert.Equal(0, t.FingerId);
                seen.Add((t.Phase, t.Position, t.DeltaPosition));
            }
        }
        Frame(s => s.MouseMove(new Vector2(100, 700)));   // hover only
        Frame(s => s.MouseDown(new Vector2(100, 700)));
        Frame(null);
        Frame(s => s.MouseMove(new Vector2(130, 650)));
        Frame(s => s.MouseUp());
        Frame(null);
        // The Moved delta is (130 - 100, 650 - 700) = (30, -50). The Ended entry keeps the last
        // position with a zero delta, since the release brings no movement.
        Assert.Equal(
        [
            (TouchPhase.Began, new Vector2(100, 700), Vector2.Zero),
            (TouchPhase.Stationary, new Vector2(100, 700), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(130, 650), new Vector2(30, -50)),
            (TouchPhase.Ended, new Vector2(130, 650), Vector2.Zero),
        ], seen);
        // The mouse position outlives the finger, which is gone by this frame.
        Assert.Equal(new Vector2(130, 650), input.MousePosition);
    }

    [Fact]
    public void Window_coordinates_turn_into_bottom_left_ones()
    {
        var frame = new InputFrame { ScreenWidth = 1280, ScreenHeight = 800 };
        // Window coordinates count down from the top: a y of 30 in a window 800 high becomes 800 -
        // 30 = 770, and the vertical movement changes sign with it.
        new DesktopPointer().Map(frame, windowPos: new Vector2(10, 30), windowDelta: new Vector2(4, 6), leftHeld: true,
            pressedThisFrame: true, captured: false, screenHeight: 800);
        var f = Assert.Single(frame.Fingers);
        Assert.Equal(new Vector2(10, 770), f.Position);
        Assert.Equal(new Vector2(4, -6), frame.MouseDelta); // dragging down the window is negative y
    }

    [Fact]
    public void Click_shorter_than_a_frame_still_begins_and_ends()
    {
        var (w, input, src) = Make();
        // Both events arrive before the same step. The release is held back one step, so that
        // Began and Ended are each seen instead of cancelling out.
        src.PressFinger(0, new Vector2(50, 50)).ReleaseFinger(0);
        w.Step(1f / 60f);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        w.Step(1f / 60f);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        w.Step(1f / 60f);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Named_buttons_keys_and_axes_have_edges_for_one_frame()
    {
        var (w, input, src) = Make();
        // Each argument supplies the events of one step, and null stands for a step without
        // events.
        src.Then(
            s => s.PressKey(Key.Space).Scroll(2),
            null,
            s => s.ReleaseKey(Key.Space).TapKey(Key.Escape),
            null);
        var log = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            w.Step(1f / 60f);
            // The columns are Fire1 down, held and up, then Escape down and up, then the wheel.
            // Space drives Fire1, a scroll of 2 reads as 0.2, and a tapped key goes down in one
            // step and up in the next.
            log.Add($"{input.GetButtonDown("Fire1")} {input.GetButton("Fire1")} {input.GetButtonUp("Fire1")} " +
                    $"{input.GetKeyDown(Key.Escape)} {input.GetKeyUp(Key.Escape)} {input.GetAxis("Mouse ScrollWheel"):0.0}");
        }
        Assert.Equal(
        [
            "True True False False False 0.2",
            "False True False False False 0.0",
            "False False True True False 0.0",
            "False False False False True 0.0",
        ], log);
    }

    [Fact]
    public void Left_button_fires_only_while_the_mouse_is_captured_for_look()
    {
        var (w, input, src) = Make();
        src.MouseDown(new Vector2(640, 400));
        w.Step(1f / 60f);
        // Without capture the held button acts as a touch and not as Fire1.
        Assert.False(input.GetButton("Fire1"));
        Assert.Equal(1, input.TouchCount);

        // The button is not pressed again: capture alone turns the one already held into Fire1.
        src.Captured = true;
        src.MoveMouseBy(new Vector2(12, 0));
        w.Step(1f / 60f);
        Assert.True(input.GetButton("Fire1"));
        // The mouse finger is given up and the look finger takes the movement.
        Assert.Contains(input.Touches, t => t.FingerId == 0 && t.Phase == TouchPhase.Canceled);
        Assert.Contains(input.Touches, t => t.FingerId == DesktopPointer.LookFinger && t.Phase == TouchPhase.Began);
        src.MoveMouseBy(new Vector2(12, -3));
        w.Step(1f / 60f);
        Assert.True(input.TryGetFinger(DesktopPointer.LookFinger, out var look));
        Assert.Equal(TouchPhase.Moved, look.Phase);
        // Holds only this step's movement; the 12 units from the step before are not added in.
        Assert.Equal(new Vector2(12, -3), look.DeltaPosition);
        // The axis scales movement by 0.1, so 12 units read as 1.2.
        Assert.Equal(1.2f, input.GetAxis("Mouse X"), 3);
    }

    [Fact]
    public void Input_is_the_same_for_every_component_in_a_frame_and_static_access_sees_it()
    {
        var (w, _, src) = Make();
        var probe = w.CreateObject("probe").AddComponent<Probe>();
        // Finger 3 is the only touch, so the probe finds it at index 0: GetTouch takes a place in
        // the list, not a finger id.
        src.Then(s => s.PressFinger(3, new Vector2(1, 2)), s => s.ReleaseFinger(3));
        w.Run(3);
        Assert.Equal(["3 Began", "3 Ended", "none"], probe.Seen);
    }

    public class Probe : Component
    {
        [Transient] public List<string> Seen = new();
        /// <summary>
        /// Records once a frame, after the step's input has been taken in. Input is written as
        /// Engine.Input because the plain name would resolve to the enclosing test namespace.
        /// </summary>
        protected internal override void Update() =>
            Seen.Add(Engine.Input.TouchCount == 0 ? "none" : $"{Engine.Input.GetTouch(0).FingerId} {Engine.Input.GetTouch(0).Phase}");
    }
}
