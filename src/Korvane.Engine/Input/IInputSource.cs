using System.Numerics;

namespace Korvane.Engine;

/// <summary>One finger as a source saw it at sampling time (bottom-left pixel coordinates).</summary>
public struct FingerSample
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>The finger left the screen since the last sample (it may have come down in the same interval).</summary>
    public bool Released;
    /// <summary>The system took the finger away (focus lost, gesture taken over).</summary>
    public bool Canceled;
}

/// <summary>
/// The raw state a source reports once per frame; the input service turns it into touch
/// phases and key edges. Sources fill it in <see cref="IInputSource.Sample"/>.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Fingers down now, plus fingers lifted since the last sample (marked Released).</summary>
    public readonly List<FingerSample> Fingers = new();
    /// <summary>Keys held now.</summary>
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Keys that went down since the last sample, even when already released again.</summary>
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>Mouse position in bottom-left pixel coordinates; null when there is no pointer (phones, headless).</summary>
    public Vector2? MousePosition;
    /// <summary>Raw mouse movement in pixels since the last sample (right and up positive).</summary>
    public Vector2 MouseDelta;
    /// <summary>Wheel notches since the last sample, positive away from the player.</summary>
    public float Scroll;
    /// <summary>The pointer is captured for look (the cursor is hidden and locked).</summary>
    public bool PointerCaptured;
    public int ScreenWidth, ScreenHeight;
    /// <summary>Whether the window has the keyboard focus; null when the source has no window.</summary>
    public bool? Focused;

    public void Clear()
    {
        Fingers.Clear();
        KeysHeld.Clear();
        KeysPressed.Clear();
        MousePosition = null;
        MouseDelta = default;
        Scroll = 0;
        PointerCaptured = false;
        ScreenWidth = ScreenHeight = 0;
        Focused = null;
    }

    public void AddFinger(int id, Vector2 position, bool released = false, bool canceled = false) =>
        Fingers.Add(new FingerSample { FingerId = id, Position = position, Released = released, Canceled = canceled });
}

/// <summary>Where input comes from: the window, a script of a test or bot, or nothing.</summary>
public interface IInputSource
{
    /// <summary>Fill <paramref name="frame"/> (already cleared) with the state at the start of this frame.</summary>
    void Sample(InputFrame frame, float realDelta);
}
