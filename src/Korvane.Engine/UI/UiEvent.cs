namespace Korvane.Engine.UI;

/// <summary>
/// A button's or slider's listeners: run-time ones added by code, and at most one handler wired
/// in content (a named message sent to an object). <see cref="RemoveAllListeners"/> clears both,
/// so a listener added after it is really the only one.
/// </summary>
public class UiEvent
{
    readonly List<Action> listeners = new();
    GameObject? target;
    string? message;
    MessageArg argument;

    public int ListenerCount => listeners.Count + (target != null && !string.IsNullOrEmpty(message) ? 1 : 0);

    public void AddListener(Action listener) { if (listener != null) listeners.Add(listener); }
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() { listeners.Clear(); target = null; message = null; }

    /// <summary>Send <paramref name="msg"/> to <paramref name="to"/> when invoked (the content wiring).</summary>
    public void SetMessage(GameObject? to, string? msg, MessageArg arg = default)
    {
        target = to; message = msg; argument = arg;
    }

    public void Invoke()
    {
        // A listener may replace the listeners; run the ones present when invoked.
        if (listeners.Count == 1) listeners[0]();
        else if (listeners.Count > 1) foreach (var l in listeners.ToArray()) l();
        if (target is { } t && t.IsAlive && !string.IsNullOrEmpty(message)) t.SendMessage(message, argument);
    }
}

/// <summary>Listeners that receive a value (a slider's new value).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    GameObject? target;
    string? message;

    public int ListenerCount => listeners.Count + (target != null && !string.IsNullOrEmpty(message) ? 1 : 0);
    public void AddListener(Action<T> listener) { if (listener != null) listeners.Add(listener); }
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() { listeners.Clear(); target = null; message = null; }
    public void SetMessage(GameObject? to, string? msg) { target = to; message = msg; }

    public void Invoke(T value, Func<T, MessageArg> toArg)
    {
        foreach (var l in listeners.ToArray()) l(value);
        if (target is { } t && t.IsAlive && !string.IsNullOrEmpty(message)) t.SendMessage(message, toArg(value));
    }
}

/// <summary>The type of a content-wired message's argument.</summary>
public enum MessageArgumentKind { None, Int, Float, Bool, String }
