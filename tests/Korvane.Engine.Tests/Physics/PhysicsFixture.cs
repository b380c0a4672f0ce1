/*
 * Builds a world whose log is kept in memory, fills it with colliders and notes by name who each
 * contact callback came from. An object is first made detached, then given its collider settings,
 * and only then joined to the world or to a parent, so it arrives fully configured. A test steps
 * the world, then reads the recorder's lists or asserts that the log holds no errors.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

/// <summary>A small headless scene with helpers to place colliders and record contacts.</summary>
sealed class PhysicsScene
{
    public readonly World World;
    public readonly MemoryLogSink Log = new();
    public PhysicsWorld Physics => World.GetOrAddSystem<PhysicsWorld>();

    public PhysicsScene(int seed = 1)
    {
        World = new World(seed);
        World.Log.AddSink(Log);
    }

    public GameObject Box(string name, Vector3 at, Vector3 size, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var go = Detached(name, at, parent);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size; c.Layer = layer; c.IsTrigger = trigger;
        return Attach(go, parent);
    }

    public GameObject Sphere(string name, Vector3 at, float radius, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var go = Detached(name, at, parent);
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius; c.Layer = layer; c.IsTrigger = trigger;
        return Attach(go, parent);
    }

    public static GameObject Detached(string name, Vector3 at, Transform? parent)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        return go;
    }

    GameObject Attach(GameObject go, Transform? parent)
    {
        // The position was written as a local one before this point, so with a parent it is an
        // offset from that parent, and without one it is a place in the world.
        if (parent != null) go.Transform.SetParent(parent, false);
        else World.Attach(go);
        return go;
    }

    /// <summary>Step whole seconds of 60 Hz frames.</summary>
    public void Run(float seconds) => World.Run((int)MathF.Round(seconds * 60f));

    public void NoErrors() => Assert.Empty(Log.Errors);
}

/// <summary>Counts contact callbacks and remembers who they came from.</summary>
class ContactRecorder : Component
{
    public readonly List<string> Enters = new(), Exits = new(), Collisions = new(), CollisionExits = new();
    public Action<Collider>? OnEnter;

    /// <summary>
    /// The name is stored before the hook runs, so a hook that destroys the other object still
    /// leaves its entry in the list.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) { Enters.Add(other.GameObject.Name); OnEnter?.Invoke(other); }
    protected internal override void OnTriggerExit(Collider other) => Exits.Add(other.GameObject.Name);
    protected internal override void OnCollisionEnter(Collision c) => Collisions.Add(c.GameObject.Name);
    protected internal override void OnCollisionExit(Collision c) => CollisionExits.Add(c.GameObject.Name);
}
