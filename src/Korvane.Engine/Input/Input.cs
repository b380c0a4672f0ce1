/*
 * Forwards each read to the InputService of World.Current and keeps no state of its own. That
 * service samples its source once at the start of a frame, so repeated reads within a frame agree,
 * and edges such as GetKeyDown last for that one frame.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Static shorthand for the input of the world whose code is running (<see cref="World.Current"/>),
/// so components can write <c>Input.TouchCount</c> and <c>Input.GetButtonDown("Fire1")</c>.
/// </summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access, so the answer follows whichever world is current; with none
    /// current, every member here throws.
    /// </summary>
    static InputService Service => (World.Current ?? throw new InvalidOperationException("no world is running")).GetOrAddSystem<InputService>();

    public static int TouchCount => Service.TouchCount;
    /// <summary>
    /// The index is a place in this frame's list, which is sorted by finger id, not a finger id
    /// itself; it must be below TouchCount.
    /// </summary>
    public static Touch GetTouch(int index) => Service.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => Service.Touches;
    public static Vector2 MousePosition => Service.MousePosition;
    public static bool MousePresent => Service.MousePresent;
    public static float ScrollDelta => Service.ScrollDelta;
    public static bool PointerCaptured => Service.PointerCaptured;
    public static float GetAxis(string name) => Service.GetAxis(name);
    public static float GetAxisRaw(string name) => Service.GetAxisRaw(name);
    public static bool GetButton(string name) => Service.GetButton(name);
    public static bool GetButtonDown(string name) => Service.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Service.GetButtonUp(name);
    public static bool GetKey(Key key) => Service.GetKey(key);
    public static bool GetKeyDown(Key key) => Service.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Service.GetKeyUp(key);
    public static bool GetMouseButton(int button) => Service.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => Service.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Service.GetMouseButtonUp(button);
    public static bool AnyKey => Service.AnyKey;
    public static bool AnyKeyDown => Service.AnyKeyDown;
}
