using System.Collections;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The loading screen between scenes. "start_loading" with a scene name (or
/// "start_loading_loaded": the active scene again, a restart) loads that scene in the background
/// behind a bar, a percentage and an animated ellipsis. Once the load has read and built the scene
/// (progress 0.9) the screen shows "99%" for 15 more frames, then <c>done_text</c> with the bar
/// full, and lets the scene in. A load that fails is logged by the scene manager; the screen then
/// closes and what it hid comes back, so the player is left on the scene they were in.
/// Designer fields: loading_string, objs (hidden while it shows), percentage_loaded, loading_bar, done_text.
/// </summary>
public class loading_text : Component
{
    public Text? loading_string;
    public GameObject?[] objs = [];
    public Text? percentage_loaded;
    public Image? loading_bar;
    [Transient] public int changer;
    [Transient] public int looper;
    [Transient] public bool loaded;
    [Transient] public bool next_pressed;
    [Transient] public int counter;
    public string done_text = "DONE";

    /// <summary>Frames spent at "99%" before the screen lets the scene in.</summary>
    public const int final_frames = 15;

    Routine? loading;
    SceneLoadOperation? operation;

    // What was shown when the screen opened, to bring back if the load fails.
    readonly List<GameObject> hidden = new();

    protected override void OnEnable()
    {
        loaded = false;
        hidden.Clear();
        foreach (var o in objs)
        {
            if (o == null) continue;
            if (o.ActiveSelf) hidden.Add(o);
            o.SetActive(false);
        }
    }

    // Hidden mid-load by something else: the load is dropped, or it would hold every later one back.
    protected override void OnDisable()
    {
        if (operation is { IsDone: false } op) World.GetOrAddSystem<SceneManager>().Cancel(op);
        operation = null;
    }

    protected override void Update()
    {
        if (++looper <= 7) return;
        looper = 0;
        changer++;
        if (loading_string == null) return;
        loading_string.Value = loaded ? " ..." : (changer % 3) switch { 0 => " ...", 1 => " .", _ => " .." };
    }

    public void start_loading(string scene)
    {
        // Called directly (not by a message) while hidden: show the screen first.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        // A second press while a load runs changes nothing: the first load goes on.
        if (loading is { IsDone: false }) return;
        Log.Info("loading " + scene);
        loading = StartRoutine(load(scene));
    }

    public void start_loading_loaded() => start_loading(World.GetOrAddSystem<SceneManager>().ActiveSceneName ?? SceneNames.mission);

    public void onlick_next_pressed()
    {
        if (loaded) next_pressed = true;
    }

    IEnumerator load(string scene)
    {
        yield return null;
        counter = 0;
        var op = operation = World.GetOrAddSystem<SceneManager>().LoadSceneAsync(scene);
        op.AllowSceneActivation = false;
        while (!op.IsDone && !loaded)
        {
            bool ready = show_progress(op.Progress);
            yield return null;
            // One frame of "DONE" on screen before the scene comes in at that frame's end.
            if (ready) op.AllowSceneActivation = true;
        }
        if (op.Error != null) close();
    }

    /// <summary>One frame of the screen at load progress <paramref name="p"/>; true once the scene may come in.</summary>
    internal bool show_progress(float p)
    {
        if (loading_bar != null) loading_bar.FillAmount = p;
        int percent = (int)(100f * Math.Clamp(p / SceneLoadOperation.ReadyProgress, 0f, 1f));
        // From 0.9 on the scene is built and waits for activation.
        if (p < SceneLoadOperation.ReadyProgress)
        {
            set_percentage(percent + "%");
            return false;
        }
        if (counter >= final_frames)
        {
            loaded = true;
            set_percentage(done_text);
            if (loading_bar != null) loading_bar.FillAmount = 1f;
            return true;
        }
        if (loading_bar != null) loading_bar.FillAmount = 0.98f;
        set_percentage("99%");
        counter++;
        return false;
    }

    void set_percentage(string s)
    {
        if (percentage_loaded != null) percentage_loaded.Value = s;
    }

    void close()
    {
        foreach (var o in hidden) o.SetActive(true);
        hidden.Clear();
        GameObject.SetActive(false);
    }
}
