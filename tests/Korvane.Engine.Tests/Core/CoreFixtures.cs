/*
 * Provides components that leave a trace of what the engine called on them, and a factory for a
 * world whose log is kept in memory. Recorder and Receiver append label-prefixed entries to lists,
 * which a test compares in order, and Spawner clones a template from inside a frame. Runtime links
 * and lists are marked [Transient], which keeps cloning from copying them.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

/// <summary>Records every hook it sees into a shared journal, prefixed by its label.</summary>
public class Recorder : Component
{
    public string Label = "";
    /// <summary>
    /// While this is null the hooks record nothing, so a cloned Recorder keeps its Label but stays
    /// silent.
    /// </summary>
    [Transient] public List<string>? Journal;

    void Note(string what) => Journal?.Add(Label + "." + what);
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class Receiver : Component
{
    public string Label = "";
    [Transient] public List<string> Got = new();

    /// <summary>
    /// Each handler writes its argument's kind and value, so an entry shows which one ran:
    /// damage_is with 2 on label "r" adds "r:float 2".
    /// </summary>
    void ping() => Got.Add(Label + ":ping");
    void damage_is(float d) => Got.Add($"{Label}:float {d}");
    void health_changes(int v) => Got.Add($"{Label}:int {v}");
    void game_is_ended(bool ok) => Got.Add($"{Label}:bool {ok}");
    void set_final_target(Vector3 p) => Got.Add($"{Label}:vec {p.X},{p.Y},{p.Z}");
    void start_loading(string s) => Got.Add($"{Label}:string {s}");
    void set_final_gb(GameObject g) => Got.Add($"{Label}:object {g?.Name}");
    void hit_receiver(Receiver r) => Got.Add($"{Label}:receiver {r?.Label}");

    IEnumerator slow()
    {
        // Added when the coroutine is first advanced; the second entry needs one more second of
        // waiting.
        Got.Add(Label + ":slow begin");
        yield return new WaitForSeconds(1f);
        Got.Add(Label + ":slow end");
    }
}

public class Spawner : Component
{
    [Transient] public GameObject? Template;
    [Transient] public GameObject? Spawned;
    protected internal override void Update()
    {
        // A destroyed GameObject also compares equal to null, so this makes one copy and makes
        // another only after that copy is destroyed.
        if (Spawned == null && Template != null) Spawned = Instantiate(Template, Vector3.One, Quaternion.Identity);
    }
}

public static class Fixture
{
    public static (World world, MemoryLogSink log) NewWorld(int seed = 1)
    {
        var log = new MemoryLogSink();
        var w = new World(seed);
        w.Log.AddSink(log);
        return (w, log);
    }
}
