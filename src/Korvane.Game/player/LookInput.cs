using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The fingers as the look and the zoom dial read them, from the engine's input model
/// (bottom-left pixels, y up). On the desktop the held left mouse button is finger 0 and the
/// captured-mouse look adds a finger of its own, so both drive the same path.
/// </summary>
public static class LookInput
{
    public static LookPhase Phase(TouchPhase p) => p switch
    {
        TouchPhase.Began => LookPhase.Began,
        TouchPhase.Moved => LookPhase.Moved,
        TouchPhase.Stationary => LookPhase.Stationary,
        TouchPhase.Ended => LookPhase.Ended,
        _ => LookPhase.Canceled,
    };

    public static void Read(World world, List<LookTouch> into)
    {
        into.Clear();
        var input = world.GetOrAddSystem<InputService>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            into.Add(new LookTouch { finger = t.FingerId, phase = Phase(t.Phase), delta = t.DeltaPosition });
        }
    }
}

public static class DialInput
{
    public static void Read(World world, List<DialTouch> into, out float screen_height)
    {
        into.Clear();
        screen_height = Screen.Of(world).Height;
        var input = world.GetOrAddSystem<InputService>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            // The captured-mouse look's finger never works the interface.
            if (t.FingerId >= InputService.SyntheticFingerBase) continue;
            into.Add(new DialTouch { finger = t.FingerId, phase = LookInput.Phase(t.Phase), y = t.Position.Y });
        }
    }
}

public static class DesktopControls
{
    /// <summary>Fire held ("Fire1"), scope ("Scope") and reload ("Reload") this frame, and wheel notches plus the zoom keys.</summary>
    public static DesktopControl Read(World world)
    {
        var input = world.GetOrAddSystem<InputService>();
        float wheel = input.ScrollDelta;
        if (input.GetButtonDown(Buttons.ZoomIn)) wheel += 1f;
        if (input.GetButtonDown(Buttons.ZoomOut)) wheel -= 1f;
        return new DesktopControl
        {
            fire_held = input.GetButton("Fire1"),
            scope_pressed = input.GetButtonDown(Buttons.Scope),
            reload_pressed = input.GetButtonDown(Buttons.Reload),
            wheel = wheel,
        };
    }

    public static System.Numerics.Vector2 ScreenSize(World world)
    {
        var s = Screen.Of(world);
        return new(s.Width, s.Height);
    }
}
