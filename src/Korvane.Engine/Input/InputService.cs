using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The input model: touches with phases, keys and named buttons with their edges, pointer axes
/// and the wheel. Sampled once at the start of every frame (a world system's BeginFrame), so
/// every component sees the same input for the whole frame. The source decides where input
/// comes from (the window, a script, nothing); with no source nothing is ever pressed.
/// Finger ids at or above <see cref="SyntheticFingerBase"/> are made by the desktop for the
/// captured-mouse look: they turn the view like a finger but never touch the interface.
/// </summary>
public sealed class InputService : IWorldSystem<InputService>
{
    public const int SyntheticFingerBase = 10;

    public IInputSource? Source { get; set; }

    readonly InputFrame frame = new();
    readonly List<Touch> touches = new();
    readonly Dictionary<int, (Vector2 pos, Vector2 press)> down = new();
    readonly List<int> endNextFrame = new();
    readonly HashSet<Key> held = new(), previous = new(), pressed = new(), released = new();
    readonly HashSet<int> seen = new();

    /// <summary>Runs after sampling, before any component: the interface's event routing hooks in here.</summary>
    public event Action<World>? Sampled;

    public static InputService Create(World world) => new();
    public SystemOrder Order => SystemOrder.Input;

    public int TouchCount => touches.Count;
    public IReadOnlyList<Touch> Touches => touches;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Mouse position (bottom-left pixels); when there is no pointer, the last known or (0, 0).</summary>
    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool PointerCaptured { get; private set; }

    void IWorldSystem.BeginFrame(World world)
    {
        frame.Clear();
        Source?.Sample(frame, world.Time.UnscaledDeltaTime);
        Apply(world);
        // Focus changes reach the game inside the frame, like any other input.
        if (frame.Focused is { } focused) WindowFocus.Of(world).Report(world, focused);
        Sampled?.Invoke(world);
    }

    void Apply(World world)
    {
        float dt = world.Time.UnscaledDeltaTime;
        if (frame.ScreenWidth > 0 && frame.ScreenHeight > 0)
        {
            var screen = Screen.Of(world);
            screen.Width = frame.ScreenWidth;
            screen.Height = frame.ScreenHeight;
        }

        // Keys: a press and release inside one interval still gives a down edge now and an up edge next frame.
        previous.Clear();
        AddAll(previous, held);
        pressed.Clear();
        released.Clear();
        held.Clear();
        AddAll(held, frame.KeysHeld);
        foreach (var k in frame.KeysPressed)
            if (!previous.Contains(k)) { pressed.Add(k); held.Add(k); }
        foreach (var k in held) if (!previous.Contains(k)) pressed.Add(k);
        foreach (var k in previous) if (!held.Contains(k)) released.Add(k);
        // A tapped key stays held for this frame only; the next sample reports it up.
        foreach (var k in pressed) downAt[k] = world.Time.RealtimeAsDouble;

        touches.Clear();
        seen.Clear();
        foreach (var id in endNextFrame)
        {
            if (down.Remove(id, out var d)) touches.Add(new Touch(id, TouchPhase.Ended, d.pos, default, dt) { PressPosition = d.press });
            seen.Add(id);
        }
        endNextFrame.Clear();
        foreach (var f in frame.Fingers)
        {
            if (!seen.Add(f.FingerId)) continue;
            if (down.TryGetValue(f.FingerId, out var d))
            {
                var delta = f.Position - d.pos;
                TouchPhase phase = f.Canceled ? TouchPhase.Canceled
                    : f.Released ? TouchPhase.Ended
                    : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                touches.Add(new Touch(f.FingerId, phase, f.Position, delta, dt) { PressPosition = d.press });
                if (phase is TouchPhase.Ended or TouchPhase.Canceled) down.Remove(f.FingerId);
                else down[f.FingerId] = (f.Position, d.press);
            }
            else
            {
                if (f.Canceled) continue;
                touches.Add(new Touch(f.FingerId, TouchPhase.Began, f.Position, default, dt) { PressPosition = f.Position });
                down[f.FingerId] = (f.Position, f.Position);
                if (f.Released) endNextFrame.Add(f.FingerId);
            }
        }
        // A finger the source stopped reporting without a release was lost: cancel it.
        if (down.Count > touches.Count)
        {
            foreach (var id in down.Keys.ToArray())
            {
                if (seen.Contains(id)) continue;
                var d = down[id];
                touches.Add(new Touch(id, TouchPhase.Canceled, d.pos, default, dt) { PressPosition = d.press });
                down.Remove(id);
            }
        }
        touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));

        MousePresent = frame.MousePosition.HasValue;
        if (frame.MousePosition is { } mp) MousePosition = mp;
        MouseDelta = frame.MouseDelta;
        ScrollDelta = frame.Scroll;
        capturedBefore = PointerCaptured;
        PointerCaptured = frame.PointerCaptured;
    }

    bool capturedBefore;

    // ---- keys and buttons ----

    /// <summary>UnionWith takes any sequence and boxes the set's enumerator; this one does not.</summary>
    internal static void AddAll(HashSet<Key> into, HashSet<Key> from)
    {
        foreach (var k in from) into.Add(k);
    }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);
    public bool AnyKey => held.Count > 0;
    public bool AnyKeyDown => pressed.Count > 0;

    public bool GetButton(string name) => Button(name, held);
    public bool GetButtonDown(string name) => Button(name, pressed);
    public bool GetButtonUp(string name) => Button(name, released);

    readonly Dictionary<Key, double> downAt = new();

    /// <summary>
    /// Real time (the world's clock) any key of the named button last went down, or negative
    /// infinity if never. Lets an interface that appears after a load take a key pressed while it
    /// was loading.
    /// </summary>
    public double ButtonDownAt(string name)
    {
        var b = InputBindings.Find(name);
        if (b == null) return double.NegativeInfinity;
        double last = double.NegativeInfinity;
        foreach (var k in b.Keys)
            if (downAt.TryGetValue(k, out var at)) last = Math.Max(last, at);
        return last;
    }

    /// <summary>Forget the named button's last press: it has been acted on and must not carry over.</summary>
    public void ConsumeButtonDown(string name)
    {
        var b = InputBindings.Find(name);
        if (b == null) return;
        foreach (var k in b.Keys) downAt.Remove(k);
    }

    bool Button(string name, HashSet<Key> set)
    {
        // Most frames no key changes: skip the name lookup.
        if (set.Count == 0) return false;
        var b = InputBindings.Find(name);
        if (b == null) return false;
        foreach (var k in b.Keys) if (set.Contains(k)) return true;
        // Captured keys count while captured; an up edge also in the frame capture ended.
        bool captured = PointerCaptured || (ReferenceEquals(set, released) && capturedBefore);
        if (captured)
            foreach (var k in b.CapturedKeys) if (set.Contains(k)) return true;
        return false;
    }

    /// <summary>Held mouse button 0 (left), 1 (right), 2 (middle).</summary>
    public bool GetMouseButton(int button) => held.Contains(MouseKey(button));
    public bool GetMouseButtonDown(int button) => pressed.Contains(MouseKey(button));
    public bool GetMouseButtonUp(int button) => released.Contains(MouseKey(button));
    static Key MouseKey(int b) => b switch { 0 => Key.Mouse0, 1 => Key.Mouse1, 2 => Key.Mouse2, _ => Key.None };

    /// <summary>
    /// "Mouse X"/"Mouse Y": pointer movement this frame in units of
    /// <see cref="InputBindings.PixelsPerMouseUnit"/> pixels (right and up positive);
    /// "Mouse ScrollWheel": wheel notches × 0.1; "Horizontal"/"Vertical": −1, 0 or 1 from keys.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X / InputBindings.PixelsPerMouseUnit,
        "Mouse Y" => MouseDelta.Y / InputBindings.PixelsPerMouseUnit,
        "Mouse ScrollWheel" => ScrollDelta * 0.1f,
        _ => KeyAxis(name),
    };

    public float GetAxisRaw(string name) => GetAxis(name);

    float KeyAxis(string name)
    {
        if (!InputBindings.KeyAxes.TryGetValue(name, out var ax)) return 0f;
        float v = 0;
        if (held.Contains(ax.Negative)) v -= 1;
        if (held.Contains(ax.Positive)) v += 1;
        return v;
    }

    /// <summary>The touch with <paramref name="fingerId"/> this frame, if that finger is reported.</summary>
    public bool TryGetFinger(int fingerId, out Touch touch)
    {
        foreach (var t in touches) if (t.FingerId == fingerId) { touch = t; return true; }
        touch = default;
        return false;
    }
}
