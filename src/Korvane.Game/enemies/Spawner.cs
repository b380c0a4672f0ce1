using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A timed spawner of decorative or enemy objects, placed in the level as a marker. Every
/// TimeSpawn seconds of game time from the scene's start, while fewer than ObjectCount objects tagged "Enemy" exist, it
/// drops a copy of ObjectSpawn 20 m above a random spot of the square of half-width Radiun around
/// it, at a random uniform scale in [5, 20), under parent when set.
/// </summary>
public class Spawner : Component
{
    public GameObject? parent;
    public GameObject? ObjectSpawn;
    [Transient] public float timeSpawnTemp;
    public float TimeSpawn = 20f;
    public float ObjectCount;
    public int Radiun;

    // The world's clock runs on across scene loads; the wait counts from the scene this spawner
    // came with, so after a restart the first copy still comes TimeSpawn seconds in.
    protected override void Awake() => timeSpawnTemp = Time.Time;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Visible = false;
    }

    protected override void Update()
    {
        if (ObjectSpawn == null) return;
        if (!(World.CountWithTag(Tags.Enemy) < ObjectCount)) return;
        if (Time.Time < timeSpawnTemp + TimeSpawn) return;
        int x = Random.Range(-Radiun, Radiun);
        int z = Random.Range(-Radiun, Radiun);
        var copy = Instantiate(ObjectSpawn, Transform.Position + new Vector3(x, 20f, z), Quaternion.Identity,
            parent != null ? parent.Transform : null);
        float s = Random.Range(5, 20);
        copy.Transform.LocalScale = new Vector3(s, s, s);
        timeSpawnTemp = Time.Time;
    }
}
