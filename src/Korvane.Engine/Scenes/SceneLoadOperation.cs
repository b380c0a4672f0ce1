namespace Korvane.Engine;

/// <summary>
/// A scene load in flight. <see cref="Progress"/> climbs to 0.9 while the document is read and
/// built, stays at exactly 0.9 while <see cref="AllowSceneActivation"/> is false, and is 1 once
/// the new scene has replaced the old one. A failed load ends with <see cref="Error"/> set and
/// the old scene still running.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>Progress at which a load waits for activation.</summary>
    public const float ReadyProgress = 0.9f;

    float progress;
    internal Task<PreparedDocument>? reading;
    internal PreparedDocument? prepared;
    internal List<GameObject>? built;

    public string SceneName { get; }

    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public float Progress
    {
        get => Volatile.Read(ref progress);
        internal set => Volatile.Write(ref progress, value);
    }

    /// <summary>When false the loaded scene waits at 0.9; set it true to let it replace the current scene at the next frame's end.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>True once the scene is active, or the load failed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed; null while running and on success.</summary>
    public ContentException? Error { get; internal set; }

    /// <summary>Raised on the main thread when the load ends, either way.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>Block until the background read has finished (tests, tools).</summary>
    public bool WaitForRead(TimeSpan timeout)
    {
        var t = reading;
        if (t == null) return true;
        try { return t.Wait(timeout); }
        catch (AggregateException) { return true; }
    }

    public override string ToString() => $"load '{SceneName}' {Progress:0.00}{(IsDone ? Error != null ? " failed" : " done" : "")}";
}
