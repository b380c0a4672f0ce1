using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// How a desktop mouse becomes touches: a held left button is finger 0 (down on press, moving
/// with the cursor while held, up on release), so every touch path runs as designed. While the
/// pointer is captured for look, mouse movement is a synthetic finger that never touches the
/// interface and the left button is a key (bound to "Fire1"). Window coordinates (top-left
/// origin) are turned into the input model's bottom-left ones here.
/// </summary>
public sealed class DesktopPointer
{
    public const int MouseFinger = 0;
    public const int LookFinger = InputService.SyntheticFingerBase;

    bool fingerDown, lookDown;

    /// <summary>
    /// Add the mouse's share to <paramref name="frame"/>. <paramref name="windowPos"/> is in window
    /// pixels (top-left origin);
    /// <paramref name="pressedThisFrame"/> catches a click shorter than a frame.
    /// </summary>
    public void Map(InputFrame frame, Vector2 windowPos, Vector2 windowDelta, bool leftHeld, bool pressedThisFrame,
                    bool captured, int screenHeight)
    {
        var pos = new Vector2(windowPos.X, screenHeight - windowPos.Y);
        var delta = new Vector2(windowDelta.X, -windowDelta.Y);
        frame.MouseDelta = delta;
        frame.PointerCaptured = captured;
        if (pressedThisFrame) frame.KeysPressed.Add(Key.Mouse0);
        if (leftHeld) frame.KeysHeld.Add(Key.Mouse0);

        if (captured)
        {
            if (fingerDown) { frame.AddFinger(MouseFinger, pos, canceled: true); fingerDown = false; }
            // The look finger sits at the centre and moves by the mouse's motion.
            var centre = new Vector2(frame.ScreenWidth / 2f, screenHeight / 2f);
            if (!lookDown) { frame.AddFinger(LookFinger, centre); lookDown = true; lookPos = centre; return; }
            lookPos += delta;
            frame.AddFinger(LookFinger, lookPos);
            // Keep it on screen: the look only reads the movement.
            if (MathF.Abs(lookPos.X - centre.X) > 4000 || MathF.Abs(lookPos.Y - centre.Y) > 4000) lookPos = centre;
            frame.MousePosition = null;
            return;
        }
        if (lookDown) { frame.AddFinger(LookFinger, lookPos, released: true); lookDown = false; }

        frame.MousePosition = pos;
        if (leftHeld)
        {
            frame.AddFinger(MouseFinger, pos);
            fingerDown = true;
        }
        else if (fingerDown || pressedThisFrame)
        {
            frame.AddFinger(MouseFinger, pos, released: true);
            fingerDown = false;
        }
    }

    Vector2 lookPos;
}
