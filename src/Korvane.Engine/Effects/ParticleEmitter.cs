using System.Numerics;

namespace Korvane.Engine;

public enum ParticleLook
{
    /// <summary>Soft round camera-facing discs blended over the scene (smoke, dust, blood).</summary>
    Billboard,
    /// <summary>Soft discs that add light (fire, flashes, sparks).</summary>
    Glow,
    /// <summary>Small tumbling lit boxes (debris).</summary>
    Chunk,
}

/// <summary>One live particle; world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Per-particle factor on the size (0.75..1.25) and spin seed, so a burst is not uniform.</summary>
    public float SizeFactor;
    public Vector3 Spin;
    public float T => Lifetime > 0f ? MathX.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// Emits particles from its object: a burst when it plays, and/or a steady rate for Duration
/// seconds (for ever when Loop). Particles fly from the object's position along its local
/// Direction within a cone of Spread degrees, fall with Gravity, slow with Drag, and grow from
/// SizeStart to SizeEnd while their colour goes from ColorStart to ColorEnd. Simulated in the
/// engine with the world's random source (a seed replays it), in a fixed pool of MaxParticles
/// so a steady state allocates nothing. When everything has died and DestroyWhenDone is set,
/// the object is destroyed (after any child emitters have finished too), or a pooled copy goes back to its pool.
/// </summary>
public sealed class ParticleEmitter : Component, ISlotted
{
    public bool PlayOnEnable = true;
    public bool Loop;
    /// <summary>Seconds the rate emission lasts (ignored when Loop).</summary>
    public float Duration = 0.5f;
    /// <summary>Seconds to wait after Play before anything is emitted.</summary>
    public float StartDelay;
    public int Burst = 10;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate;
    public int MaxParticles = 64;
    public float LifetimeMin = 0.5f, LifetimeMax = 1f;
    public float SpeedMin = 1f, SpeedMax = 3f;
    /// <summary>Direction of emission in the object's frame.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone, degrees (180 = every way).</summary>
    public float Spread = 30f;
    /// <summary>Particles start this far from the object, in a random direction.</summary>
    public float StartRadius;
    /// <summary>Downward acceleration, m/s² (negative rises, as hot smoke).</summary>
    public float Gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public float SizeStart = 0.3f, SizeEnd = 0.6f;
    public Color ColorStart = Color.White;
    public Color ColorEnd = new(1, 1, 1, 0);
    public ParticleLook Look = ParticleLook.Billboard;
    /// <summary>Ignore the sun and fog (flashes and fire); lit particles take the ambient and fog.</summary>
    public bool Unlit = true;
    public bool UseUnscaledTime;
    public bool DestroyWhenDone = true;

    [Transient] public int Count;
    Particle[] pool = Array.Empty<Particle>();
    float elapsed, emitDebt;
    bool playing;
    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>The live particles, oldest first not guaranteed.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, Count);
    public bool IsPlaying => playing;
    /// <summary>Nothing alive and nothing more to emit.</summary>
    public bool IsDone => !playing && Count == 0;

    protected internal override void Awake()
    {
        if (pool.Length != Math.Max(1, MaxParticles)) pool = new Particle[Math.Max(1, MaxParticles)];
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Of(World).Emitters.Add(this, ref slot);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => RenderRegistry.Of(World).Emitters.Remove(this, ref slot);

    /// <summary>Start (or restart) emission; live particles stay.</summary>
    public void Play()
    {
        playing = true;
        elapsed = 0f;
        emitDebt = 0f;
        burstDone = false;
    }

    bool burstDone;

    /// <summary>Stop emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Stop and remove every particle at once.</summary>
    public void Clear() { playing = false; Count = 0; }

    /// <summary>Emit <paramref name="n"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int n)
    {
        if (pool.Length == 0) Awake();
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        var dir = MathX.NormalizedOrZero(Vector3.Transform(Direction, rot));
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        for (int i = 0; i < n && Count < pool.Length; i++)
        {
            ref var p = ref pool[Count++];
            var d = ConeDirection(dir, Spread);
            p.Position = origin + (StartRadius > 0f ? World.Random.InsideUnitSphere * StartRadius : Vector3.Zero);
            p.Velocity = d * World.Random.Range(SpeedMin, SpeedMax);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, World.Random.Range(LifetimeMin, LifetimeMax));
            p.SizeFactor = World.Random.Range(0.75f, 1.25f);
            p.Spin = new Vector3(World.Random.Range(-1f, 1f), World.Random.Range(-1f, 1f), World.Random.Range(-1f, 1f)) * 10f;
        }
    }

    Vector3 ConeDirection(Vector3 axis, float spreadDeg)
    {
        float spread = MathX.Clamp(spreadDeg, 0f, 180f) * MathX.Deg2Rad;
        // Uniform over the spherical cap: cos θ uniform in [cos spread, 1].
        float cosT = 1f - World.Random.Value * (1f - MathF.Cos(spread));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = World.Random.Value * MathF.Tau;
        var t1 = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var t2 = Vector3.Cross(axis, t1);
        return axis * cosT + (t1 * MathF.Cos(phi) + t2 * MathF.Sin(phi)) * sinT;
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        if (playing)
        {
            elapsed += dt;
            if (elapsed >= StartDelay)
            {
                if (!burstDone) { burstDone = true; if (Burst > 0) Emit(Burst); }
                if (Rate > 0f)
                {
                    emitDebt += Rate * dt;
                    int n = (int)emitDebt;
                    if (n > 0) { emitDebt -= n; Emit(n); }
                }
                if (!Loop && elapsed - StartDelay >= Duration) playing = false;
            }
        }
        Simulate(dt);
        if (DestroyWhenDone && IsDone && ChildrenDone(Transform)) Finish();
    }

    void Simulate(float dt)
    {
        var g = new Vector3(0f, -Gravity * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--Count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    // A copy from the pool goes back whole when its root emitter is done (a part of one waits for
    // it); anything else is destroyed.
    void Finish()
    {
        var root = Transform.Root.GameObject;
        if (!ObjectPool.IsPooled(root)) { Destroy(GameObject); return; }
        if (ReferenceEquals(root, GameObject)) ObjectPool.Release(root);
    }

    static bool ChildrenDone(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // Indexed: asked every frame while an effect plays, and a foreach here would box.
            var cs = child.GameObject.Components;
            for (int k = 0; k < cs.Count; k++)
                if (cs[k] is ParticleEmitter e && e.IsActiveAndEnabled && !e.IsDone) return false;
                else if (cs[k] is Tracer tr && tr.IsActiveAndEnabled && !tr.IsDone) return false;
            if (!ChildrenDone(child)) return false;
        }
        return true;
    }

    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => MathX.Lerp(SizeStart, SizeEnd, p.T) * p.SizeFactor;

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(ColorStart, ColorEnd, p.T);
}
