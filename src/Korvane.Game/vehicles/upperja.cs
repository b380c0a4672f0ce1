using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Before the first frame, pushes each part with a force equal to its own position, ten times as strong upward.</summary>
public class upperja : Component
{
    public GameObject?[] parts = [];

    protected override void Start()
    {
        foreach (var p in parts)
        {
            var body = p?.GetComponent<Rigidbody>();
            if (body == null) continue;
            var at = p!.Transform.Position;
            body.AddForce(new Vector3(at.X, at.Y * 10f, at.Z));
        }
    }
}
