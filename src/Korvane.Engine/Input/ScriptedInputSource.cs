using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Input for tests and bots: fingers, keys, the wheel and a desktop mouse driven by calls, or
/// by a queue of per-frame actions (one action runs at the start of each frame, in order).
/// Positions are bottom-left screen pixels, as everywhere in the input model. A finger pressed
/// and released before the next frame still begins and then ends.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly Dictionary<int, Vector2> fingers = new();
    readonly Dictionary<int, Vector2> releasedFingers = new();
    readonly HashSet<int> canceled = new();
    readonly HashSet<Key> keys = new(), tapped = new();
    readonly Queue<Action<ScriptedInputSource>> queue = new();
    readonly DesktopPointer pointer = new();
    Vector2 mouseDelta;
    float scroll;
    bool mouseHeld, mouseClicked;
    Vector2? mouseWindowPos;

    public int ScreenWidth = Screen.ReferenceWidth, ScreenHeight = Screen.ReferenceHeight;
    /// <summary>The desktop's captured-mouse look (mouse movement becomes the look finger).</summary>
    public bool Captured;
    /// <summary>The window's focus as the source reports it; null (the default) reports none.</summary>
    public bool? Focused;

    /// <summary>Attach a new scripted source to <paramref name="world"/>'s input.</summary>
    public static ScriptedInputSource AttachTo(World world)
    {
        var s = new ScriptedInputSource();
        world.GetOrAddSystem<InputService>().Source = s;
        return s;
    }

    public ScriptedInputSource PressFinger(int id, Vector2 position) { fingers[id] = position; releasedFingers.Remove(id); return this; }
    public ScriptedInputSource MoveFinger(int id, Vector2 position) { if (fingers.ContainsKey(id)) fingers[id] = position; return this; }
    public ScriptedInputSource ReleaseFinger(int id)
    {
        if (fingers.Remove(id, out var p)) releasedFingers[id] = p;
        return this;
    }
    public ScriptedInputSource CancelFinger(int id)
    {
        if (fingers.Remove(id, out var p)) { releasedFingers[id] = p; canceled.Add(id); }
        return this;
    }

    public ScriptedInputSource PressKey(Key key) { keys.Add(key); return this; }
    public ScriptedInputSource ReleaseKey(Key key) { keys.Remove(key); return this; }
    /// <summary>Down this frame, up the next.</summary>
    public ScriptedInputSource TapKey(Key key) { tapped.Add(key); return this; }
    public ScriptedInputSource Scroll(float notches) { scroll += notches; return this; }
    public ScriptedInputSource MoveMouseBy(Vector2 delta) { mouseDelta += delta; return this; }

    // The desktop mouse, in bottom-left coordinates, through the same mapping as the window.
    public ScriptedInputSource MouseMove(Vector2 position)
    {
        var win = new Vector2(position.X, ScreenHeight - position.Y);
        if (mouseWindowPos is { } old) mouseDelta += new Vector2(win.X - old.X, -(win.Y - old.Y));
        mouseWindowPos = win;
        return this;
    }
    public ScriptedInputSource MouseDown(Vector2 position) { MouseMove(position); mouseHeld = true; mouseClicked = true; return this; }
    public ScriptedInputSource MouseUp() { mouseHeld = false; return this; }

    /// <summary>Queue one action per coming frame; <c>null</c> entries are frames with no change.</summary>
    public ScriptedInputSource Then(params Action<ScriptedInputSource>?[] perFrame)
    {
        foreach (var a in perFrame) queue.Enqueue(a ?? (static _ => { }));
        return this;
    }

    public int PendingFrames => queue.Count;

    void IInputSource.Sample(InputFrame frame, float realDelta)
    {
        if (queue.Count > 0) queue.Dequeue()(this);
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.Focused = Focused;
        foreach (var (id, p) in fingers) frame.AddFinger(id, p);
        foreach (var (id, p) in releasedFingers) frame.AddFinger(id, p, released: true, canceled: canceled.Contains(id));
        releasedFingers.Clear();
        canceled.Clear();
        InputService.AddAll(frame.KeysHeld, keys);
        InputService.AddAll(frame.KeysPressed, tapped);
        tapped.Clear();
        frame.Scroll = scroll;
        scroll = 0;
        if (mouseWindowPos is { } win)
        {
            pointer.Map(frame, win, new Vector2(mouseDelta.X, -mouseDelta.Y), mouseHeld, mouseClicked, Captured, ScreenHeight);
            mouseClicked = false;
        }
        else frame.MouseDelta = mouseDelta;
        mouseDelta = default;
    }
}
