using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A small piece that only looks physical (a spent case, a chip of rubble): it flies under the
/// physics world's gravity and spins, bounces once off the first surface a ray cast finds along
/// its flight, then comes to rest on the next floor it meets (or on the ground plane at
/// <see cref="FloorY"/> where no collider is found). It has no rigid body, so the solver never
/// sees it, and a resting piece costs nothing per frame.
/// Designer fields: Velocity, AngularVelocity, Bounce, HitMask, FloorY.
/// </summary>
public class Debris : Component, IPooled
{
    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity;
    /// <summary>Radians per second about the world axes, as on a rigid body.</summary>
    public Vector3 AngularVelocity;
    /// <summary>Share of the speed into a surface kept after the bounce.</summary>
    public float Bounce = 0.3f;
    /// <summary>Layers the flight is tested against (triggers never count); the gun's ignored layer by default.</summary>
    public int HitMask = ~(1 << 8);
    /// <summary>Height of the ground plane a piece rests on when no collider stops it first.</summary>
    public float FloorY;

    /// <summary>Whether the piece has stopped for good.</summary>
    public bool Resting { get; private set; }
    public int Bounces { get; private set; }

    // The designer's values, for a pooled piece to start each flight from as a fresh copy would.
    Vector3 startVelocity, startAngularVelocity;

    protected internal override void Awake()
    {
        startVelocity = Velocity;
        startAngularVelocity = AngularVelocity;
    }

    void IPooled.OnSpawned()
    {
        Velocity = startVelocity;
        AngularVelocity = startAngularVelocity;
        Resting = false;
        Bounces = 0;
    }

    void IPooled.OnDespawned() { }

    // Keeps a resting piece from sinking into the surface it lies on.
    const float Lift = 0.005f;

    protected internal override void Update()
    {
        if (Resting) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var physics = World.GetOrAddSystem<PhysicsWorld>();
        var g = physics.Gravity;
        var from = Transform.Position;
        var step = Velocity * dt + 0.5f * dt * dt * g;
        Velocity += g * dt;
        float len = step.Length();
        var to = from + step;
        if (len > 1e-6f && physics.Raycast(from, step / len, len, HitMask, out var hit))
        {
            to = hit.Point + hit.Normal * Lift;
            Touch(hit.Normal);
        }
        else if (to.Y < FloorY)
        {
            to.Y = FloorY + Lift;
            Touch(Vector3.UnitY);
        }
        Transform.Position = to;
        if (!Resting && AngularVelocity != Vector3.Zero)
        {
            float speed = AngularVelocity.Length();
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(AngularVelocity / speed, speed * dt) * Transform.Rotation);
        }
    }

    // The first surface throws the piece back, the next floor keeps it; a wall met after the
    // bounce only stops its sideways flight.
    void Touch(Vector3 normal)
    {
        float into = Vector3.Dot(Velocity, normal);
        if (Bounces == 0)
        {
            Bounces = 1;
            var along = Velocity - into * normal;
            Velocity = along * 0.6f - Bounce * MathF.Min(into, 0f) * normal;
            AngularVelocity *= 0.5f;
            return;
        }
        if (normal.Y > 0.5f)
        {
            Resting = true;
            Velocity = Vector3.Zero;
            AngularVelocity = Vector3.Zero;
            return;
        }
        Velocity = new Vector3(0f, MathF.Min(Velocity.Y, 0f), 0f);
    }
}
