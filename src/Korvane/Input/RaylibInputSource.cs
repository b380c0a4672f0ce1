/*
 * Polls Raylib once per call and writes the result into the engine's input frame. Attach registers
 * the object as the InputService's source and tries to install the press counter; Sample then
 * gathers keys first, buttons second, the capture state third and the pointer last. That order
 * matters, since the capture toggle reads the presses just gathered and the pointer mapping uses
 * the new capture state. The static key table drives both the polling loop and the lookup for
 * queued key codes.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Input;

/// <summary>
/// Feeds the window's mouse and keyboard into the engine's input model at the start of every
/// frame. The held left button is finger 0; Tab toggles the captured-mouse look (the cursor is
/// hidden and the mouse turns the view through the same look path), Esc or losing the window's
/// focus gives the cursor back.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    readonly DesktopPointer pointer = new();
    /// <summary>
    /// Mirrors whether Sample has disabled Raylib's cursor, so it must change only together with
    /// EnableCursor or DisableCursor.
    /// </summary>
    bool captured;

    static readonly (Key key, KeyboardKey rl)[] keys = BuildKeys();
    /// <summary>
    /// Static initializers run in textual order, so this must stay below keys. ToDictionary throws
    /// on a duplicate, so a Raylib key may appear only once in the table.
    /// </summary>
    static readonly Dictionary<KeyboardKey, Key> keyOf = keys.ToDictionary(k => k.rl, k => k.key);

    /// <summary>
    /// Call on the main thread once the window is open, as Install needs a current GLFW window. A
    /// failed install is only logged, and Sample carries on with polled buttons.
    /// </summary>
    public void Attach(World world)
    {
        world.GetOrAddSystem<InputService>().Source = this;
        if (MouseButtonEvents.Install() is { } why) world.Log.Info($"quick clicks within one frame may be missed: {why}");
    }

    public void Sample(InputFrame frame, float realDelta)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        frame.ScreenWidth = w;
        frame.ScreenHeight = h;
        frame.Focused = Raylib.IsWindowFocused();

        foreach (var (key, rl) in keys)
        {
            if (Raylib.IsKeyDown(rl)) frame.KeysHeld.Add(key);
            if (Raylib.IsKeyPressed(rl)) frame.KeysPressed.Add(key);
        }
        // Raylib's polled state misses a key pressed and let go within a frame; its queue of
        // presses does not.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (keyOf.TryGetValue((KeyboardKey)k, out var key)) frame.KeysPressed.Add(key);
        // Likewise for buttons: the press counter sees a click shorter than a frame.
        bool leftPressed = MouseButtonEvents.TakePress(0) | Raylib.IsMouseButtonPressed(MouseButton.Left);
        // TakePress zeroes its count, so three clicks between two samples give one press, and a
        // click seen by both sources still counts once.
        bool rightPressed = MouseButtonEvents.TakePress(1) | Raylib.IsMouseButtonPressed(MouseButton.Right);
        bool middlePressed = MouseButtonEvents.TakePress(2) | Raylib.IsMouseButtonPressed(MouseButton.Middle);
        // Right and middle buttons travel as keys, while the left goes to the pointer. A click
        // that ends before the poll is in KeysPressed but not in KeysHeld.
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) frame.KeysHeld.Add(Key.Mouse1);
        if (rightPressed) frame.KeysPressed.Add(Key.Mouse1);
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) frame.KeysHeld.Add(Key.Mouse2);
        if (middlePressed) frame.KeysPressed.Add(Key.Mouse2);

        bool toggle = frame.KeysPressed.Contains(Key.Tab);
        bool release = frame.KeysPressed.Contains(Key.Escape) || !Raylib.IsWindowFocused();
        // The else keeps a Tab that frees the cursor from capturing it again in the same frame.
        if (captured && (toggle || release)) { captured = false; Raylib.EnableCursor(); }
        else if (!captured && toggle && Raylib.IsWindowFocused()) { captured = true; Raylib.DisableCursor(); }

        frame.Scroll = Raylib.GetMouseWheelMove();
        pointer.Map(frame, Raylib.GetMousePosition(), Raylib.GetMouseDelta(),
            Raylib.IsMouseButtonDown(MouseButton.Left), leftPressed,
            captured, h);
        // Runs after Map so that null has the last word on the position; a captured mouse is
        // exempt.
        if (!captured && !Raylib.IsCursorOnScreen()) frame.MousePosition = null;
    }

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These loops need both enums to number each run consecutively: i = 11 in the third must
        // give F12 on both sides.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return list.ToArray();
    }
}
