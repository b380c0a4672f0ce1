using System.Numerics;

namespace Korvane.Engine;

/// <summary>Base of every collider; the physics facade fills in the shapes and the body.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes bodies apart.</summary>
    public bool IsTrigger;
}

/// <summary>What a collision callback learns about the contact.</summary>
public sealed class Collision
{
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }

    public Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }
}
