using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A bright streak that flies from From to To in Duration seconds: a camera-facing strip of
/// Length metres (never longer than the path) with its head on the travelling point. Call
/// <see cref="Fire"/> after spawning; with no call it flies from its object's position along
/// its forward axis for Range metres. Unlit and additive; destroys its object when done if
/// DestroyWhenDone (a tracer in a pooled copy only goes out: the copy is reused).
/// </summary>
public sealed class Tracer : Component, ISlotted, IPooled
{
    public float Duration = 0.12f;
    public float Length = 6f;
    public float Width = 0.06f;
    public float Range = 300f;
    public Color Color = new(1f, 0.85f, 0.5f, 0.9f);
    public bool DestroyWhenDone = true;

    [Transient] public Vector3 From, To;
    float age;
    bool fired, done;
    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    public bool IsDone => done;

    // Part of a pooled copy: it goes out when done, and its object goes back with the copy.
    bool pooled;

    void IPooled.OnSpawned() { pooled = true; fired = false; done = false; age = 0f; }
    void IPooled.OnDespawned() { }

    /// <summary>Fly from <paramref name="from"/> to <paramref name="to"/> starting now.</summary>
    public void Fire(Vector3 from, Vector3 to)
    {
        From = from; To = to; age = 0f; fired = true; done = false;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Tracers.Add(this, ref slot);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Tracers.Remove(this, ref slot);

    protected internal override void Start()
    {
        if (!fired) Fire(Transform.Position, Transform.Position + Transform.Forward * Range);
    }

    protected internal override void Update()
    {
        if (done) return;
        age += Time.DeltaTime;
        if (age >= Duration)
        {
            done = true;
            if (DestroyWhenDone && !pooled) Destroy(GameObject);
        }
    }

    /// <summary>The visible segment (tail, head) now, or false when nothing shows.</summary>
    public bool Segment(out Vector3 tail, out Vector3 head)
    {
        tail = head = From;
        if (done || !fired) return false;
        var path = To - From;
        float len = path.Length();
        if (len < 1e-4f) return false;
        float t = Duration > 0f ? MathX.Clamp01(age / Duration) : 1f;
        float headAt = len * t;
        float tailAt = MathF.Max(0f, headAt - Length);
        var dir = path / len;
        head = From + dir * headAt;
        tail = From + dir * tailAt;
        return headAt > tailAt;
    }
}
