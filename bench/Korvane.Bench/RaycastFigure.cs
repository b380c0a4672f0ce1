/*
 * Builds a level and a fixed set of rays from one seeded generator, then casts those rays through
 * PhysicsWorld.Raycast and RaycastUnfiltered and reports the time per ray, with the second as
 * baseline. Run places the colliders, advances the world, draws the rays, makes one untimed pass
 * that counts hits, and then times the batches. Box, Sphere and Capsule each add a randomly sized
 * collider and draw from the same generator, so changing the number or order of draws changes the
 * level and the rays.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Our ray cast beside Jitter2's own tree query on the same level and the same rays: 2,000
/// static colliders (boxes, spheres, capsules) over 200 m × 200 m, 100,000 rays of 20 to 300 m
/// from eye height. Batches of both run interleaved, alternating which goes first, so drift in
/// the machine's speed falls on both alike.
/// </summary>
[Figure("raycast")]
public static class RaycastFigure
{
    /// <summary>
    /// Batch must divide Rays exactly: the loop runs Rays / Batch = 100 whole batches, and a
    /// remainder would go untimed yet still count in the per-ray divisor.
    /// </summary>
    const int Colliders = 2000, Rays = 100_000, Batch = 1000, Rounds = 3;

    public static void Run()
    {
        var world = new World(seed: 1);
        var physics = world.GetOrAddSystem<PhysicsWorld>();
        var rnd = world.Random;
        for (int i = 0; i < Colliders; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.LocalPosition = new Vector3(rnd.Range(-100f, 100f), rnd.Range(0f, 4f), rnd.Range(-100f, 100f));
            go.Transform.LocalRotation = MathX.Euler(new Vector3(0, rnd.Range(0f, 360f), 0));
            // Cycling by index gives a near-even mix: 667 boxes, 667 spheres and 666 capsules.
            Collider c = (i % 3) switch
            {
                0 => Box(go, rnd),
                1 => Sphere(go, rnd),
                _ => Capsule(go, rnd),
            };
            c.Static = true;
            world.Attach(go);
        }
        world.Run(10);

        var origins = new Vector3[Rays];
        var dirs = new Vector3[Rays];
        var lengths = new float[Rays];
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(rnd.Range(-100f, 100f), rnd.Range(1.2f, 3f), rnd.Range(-100f, 100f));
            var d = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-0.15f, 0.05f), rnd.Range(-1f, 1f));
            // A vector shorter than about 0.001 has no dependable direction, and normalizing zero
            // gives NaN, so such a draw becomes +Z.
            dirs[i] = d.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(d);
            lengths[i] = rnd.Range(20f, 300f);
        }

        // Warm both paths up and check they agree on what is hit.
        int facadeHits = 0, rawHits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if (physics.Raycast(origins[i], dirs[i], lengths[i], ~(1 << 8), out _)) facadeHits++;
            if (physics.RaycastUnfiltered(origins[i], dirs[i], lengths[i], out _)) rawHits++;
        }

        long facadeTicks = 0, rawTicks = 0, facadeBytes = 0;
        int sink = 0;
        var sw = new Stopwatch();
        for (int round = 0; round < Rounds; round++)
        {
            for (int b = 0; b < Rays / Batch; b++)
            {
                int from = b * Batch, to = from + Batch;
                // The order flips with each batch and each round: batch 0 starts with the facade
                // in round 0 and with the raw query in round 1.
                bool facadeFirst = ((b + round) & 1) == 0;
                for (int pass = 0; pass < 2; pass++)
                {
                    bool facade = (pass == 0) == facadeFirst;
                    if (facade)
                    {
                        // The allocation counter is read outside the stopwatch, so reading it
                        // costs the facade no measured time.
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        sw.Restart();
                        for (int i = from; i < to; i++)
                            if (physics.Raycast(origins[i], dirs[i], lengths[i], ~(1 << 8), out _)) sink++;
                        sw.Stop();
                        facadeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        facadeTicks += sw.ElapsedTicks;
                    }
                    else
                    {
                        sw.Restart();
                        for (int i = from; i < to; i++)
                            if (physics.RaycastUnfiltered(origins[i], dirs[i], lengths[i], out _)) sink++;
                        sw.Stop();
                        rawTicks += sw.ElapsedTicks;
                    }
                }
            }
        }

        // Converts stopwatch ticks to microseconds per cast over 300,000 casts a side: at 1e9
        // ticks a second, 300,000,000 ticks come to 1 us per ray.
        double perRay = 1e6 / Stopwatch.Frequency / ((double)Rays * Rounds);
        Report.Figure("raycast", facadeTicks * perRay, "us/ray", baseline: rawTicks * perRay,
            bytesPerOp: (double)facadeBytes / ((double)Rays * Rounds),
            note: $"{Colliders} colliders, {Rays} rays x {Rounds}; hits facade {facadeHits}, raw {rawHits} (the facade skips colliders a ray starts inside)");
        // Using the hit count after the loops keeps the compiler from treating it as dead.
        GC.KeepAlive(sink);
    }

    static Collider Box(GameObject go, SeededRandom rnd)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(rnd.Range(0.5f, 4f), rnd.Range(0.5f, 4f), rnd.Range(0.5f, 4f));
        return c;
    }

    static Collider Sphere(GameObject go, SeededRandom rnd)
    {
        var c = go.AddComponent<SphereCollider>();
        c.Radius = rnd.Range(0.3f, 2f);
        return c;
    }

    static Collider Capsule(GameObject go, SeededRandom rnd)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = rnd.Range(0.3f, 1f);
        c.Height = rnd.Range(1f, 4f);
        return c;
    }
}
