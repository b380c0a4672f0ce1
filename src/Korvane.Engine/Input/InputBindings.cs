namespace Korvane.Engine;

/// <summary>
/// The one place where named buttons and axes meet keys. Components read names ("Fire1",
/// "Submit", "Mouse X"); the engine binds the general buttons here and a game binds its own
/// (<see cref="Bind"/>) before its content loads. A binding's captured
/// keys count only while the pointer is captured for look, so a plain left click on the
/// interface never fires the gun.
/// </summary>
public static class InputBindings
{
    public sealed record Binding(string Name, Key[] Keys, Key[] CapturedKeys);

    // Read every frame by every shortcut, written almost never: readers take the current table
    // without a lock; a write copies it and publishes the copy.
    static volatile Dictionary<string, Binding> buttons = new(StringComparer.Ordinal);
    static readonly object writeLock = new();

    /// <summary>Toggles the captured-mouse look (handled by the desktop source).</summary>
    public const Key CaptureLookKey = Key.Tab;
    /// <summary>Gives the window's cursor back while captured (besides the toggle).</summary>
    public const Key ReleaseCaptureKey = Key.Escape;

    static InputBindings()
    {
        Bind("Fire1", [Key.Space, Key.LeftControl], [Key.Mouse0]);
        Bind("Fire2", [Key.LeftAlt], [Key.Mouse1]);
        Bind("Fire3", [Key.LeftShift], [Key.Mouse2]);
        Bind("Submit", [Key.Enter, Key.KeypadEnter], []);
        Bind("Cancel", [Key.Escape], []);
        Bind("Jump", [Key.Space], []);
    }

    /// <summary>Add or replace a named button.</summary>
    public static void Bind(string name, Key[] keys, Key[] capturedKeys)
    {
        lock (writeLock)
        {
            var next = new Dictionary<string, Binding>(buttons, StringComparer.Ordinal) { [name] = new Binding(name, keys, capturedKeys) };
            buttons = next;
        }
    }

    public static Binding? Find(string name) => buttons.GetValueOrDefault(name);

    public static IReadOnlyCollection<Binding> All => buttons.Values.ToArray();

    /// <summary>Keyboard axes: name → (negative key, positive key).</summary>
    public static readonly IReadOnlyDictionary<string, (Key Negative, Key Positive)> KeyAxes = new Dictionary<string, (Key, Key)>
    {
        ["Horizontal"] = (Key.A, Key.D),
        ["Vertical"] = (Key.S, Key.W),
    };

    /// <summary>Pointer movement in pixels that makes one unit of "Mouse X"/"Mouse Y".</summary>
    public const float PixelsPerMouseUnit = 10f;
}
