using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Moves its object along paths on the level's walkable grid, on the ground, in scaled time,
/// turning to face where it goes. Paths are computed at once (PathPending is always false).
/// An unreachable destination (walled off, or farther than the snap distance from walkable
/// ground) is refused: SetDestination returns false, the old path is dropped and the agent
/// stays where it is. Once within StoppingDistance of the end the agent stops and its path
/// is done (HasPath false, RemainingDistance 0).
/// Designer fields: Speed, AngularSpeed, Acceleration, StoppingDistance, Radius, BaseOffset,
/// AutoBraking, UpdateRotation.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;
    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed = 360f;
    /// <summary>Metres per second squared; 0 means full speed at once.</summary>
    public float Acceleration = 8f;
    /// <summary>Stop once the remaining path is this short.</summary>
    public float StoppingDistance;
    /// <summary>Keeps the agent's centre this far from obstacles.</summary>
    public float Radius = 0.35f;
    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset;
    /// <summary>Slow down on the approach so the agent stops at the end instead of overshooting.</summary>
    public bool AutoBraking = true;
    public bool UpdateRotation = true;

    readonly NavPath path = new();
    int next;
    bool hasPath, stopped;
    float currentSpeed, remaining;
    Vector3 velocity, destination;
    NavigationService? service;

    NavigationService Service => service ??= World.GetOrAddSystem<NavigationService>();

    protected internal override void OnEnable() => Service.Add(this);
    protected internal override void OnDisable() { service?.Remove(this); velocity = Vector3.Zero; currentSpeed = 0f; }

    public bool HasPath => hasPath;
    public bool PathPending => false;
    /// <summary>While set the agent keeps its path but does not move.</summary>
    public bool IsStopped { get => stopped; set { stopped = value; if (value) { velocity = Vector3.Zero; currentSpeed = 0f; } } }
    public void Stop() => IsStopped = true;
    public void Resume() => IsStopped = false;
    /// <summary>End of the current path (the destination as moved onto walkable ground).</summary>
    public Vector3 Destination => destination;
    public Vector3 Velocity => velocity;
    /// <summary>Metres left along the path; 0 without one.</summary>
    public float RemainingDistance => hasPath ? remaining : 0f;
    /// <summary>The path being followed (corners from where it was computed).</summary>
    public NavPath Path => path;

    /// <summary>Head for <paramref name="target"/>; false (and no path) when it cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Service.FindPath(Transform.Position, target, Radius, path))
        {
            ResetPath();
            return false;
        }
        hasPath = true;
        next = 1;
        destination = path[path.CornerCount - 1];
        remaining = path.Length;
        if (remaining <= StoppingDistance) Arrive();
        return true;
    }

    /// <summary>The path to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath result) => Service.FindPath(Transform.Position, target, Radius, result);

    /// <summary>Drop the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        hasPath = false;
        path.Clear();
        remaining = 0f;
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>Move to a point at once (onto the ground there), dropping the path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var grid = Service.Grid;
        bool ok = grid.SamplePosition(position, Radius, Service.SnapDistance, out var p);
        if (!ok) p = position;
        Transform.Position = new Vector3(p.X, (ok ? p.Y : grid.GroundHeight(position)) + BaseOffset, p.Z);
        return ok;
    }

    void Arrive()
    {
        hasPath = false;
        remaining = 0f;
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    internal void Step(float dt)
    {
        if (!hasPath || stopped) return;
        var pos = Transform.Position;
        var ground = new Vector3(pos.X, pos.Y - BaseOffset, pos.Z);

        // Remaining length: to the next corner, then along the rest.
        float rest = 0f;
        for (int i = next; i + 1 < path.CornerCount; i++) rest += Vector3.Distance(path[i], path[i + 1]);
        remaining = Flat(path[next] - ground) + rest;
        float toStop = remaining - StoppingDistance;
        if (toStop <= 1e-3f) { Arrive(); return; }

        float target = Speed;
        if (AutoBraking && Acceleration > 0f) target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * toStop) + 0.05f);
        currentSpeed = Acceleration > 0f ? MathX.MoveTowards(currentSpeed, target, Acceleration * dt) : target;
        float budget = MathF.Min(currentSpeed * dt, toStop);

        var start = ground;
        while (budget > 0f && next < path.CornerCount)
        {
            var corner = path[next];
            var d = corner - ground;
            float len = Flat(d);
            if (len <= budget)
            {
                ground = corner;
                budget -= len;
                next++;
                continue;
            }
            ground += d * (budget / len);
            budget = 0f;
        }
        var moved = ground - start;
        velocity = dt > 0f ? moved / dt : Vector3.Zero;
        Transform.Position = ground + new Vector3(0, BaseOffset, 0);

        if (UpdateRotation && (moved.X * moved.X + moved.Z * moved.Z) > 1e-8f)
        {
            var want = MathX.LookRotation(new Vector3(moved.X, 0, moved.Z), Vector3.UnitY);
            Transform.Rotation = AngularSpeed > 0f ? MathX.RotateTowards(Transform.Rotation, want, AngularSpeed * dt) : want;
        }
        if (next >= path.CornerCount) Arrive();
        else
        {
            rest = 0f;
            for (int i = next; i + 1 < path.CornerCount; i++) rest += Vector3.Distance(path[i], path[i + 1]);
            remaining = Flat(path[next] - ground) + rest;
            if (remaining - StoppingDistance <= 1e-3f) Arrive();
        }
    }

    static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
