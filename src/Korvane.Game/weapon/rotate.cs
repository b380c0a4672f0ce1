using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Spins its object about its local forward axis at <see cref="speed"/> degrees per second (the machine gun's barrel).</summary>
public class rotate : Component
{
    public float speed;

    protected override void Update()
    {
        if (speed != 0f) Transform.Rotate(new System.Numerics.Vector3(0, 0, speed * Time.DeltaTime));
    }
}
