using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A wreck that drops from where its vehicle was hit to the ground below (the first static
/// collider under it, else height 0), falling under gravity, and stays there.
/// </summary>
public class wreck_fall : Component
{
    public float gravity = 9.81f;
    [Transient] public float ground_y;
    [Transient] public float fall_speed;
    [Transient] public bool landed;

    protected override void Start()
    {
        var p = Transform.Position;
        ground_y = Physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, 500f, Physics.AllLayers, out var hit) && !hit.Collider.GameObject.CompareTag(Tags.Enemy)
            ? hit.Point.Y : 0f;
        landed = p.Y <= ground_y;
    }

    protected override void Update()
    {
        if (landed) return;
        fall_speed += gravity * Time.DeltaTime;
        var p = Transform.Position;
        p.Y -= fall_speed * Time.DeltaTime;
        if (p.Y <= ground_y) { p.Y = ground_y; landed = true; }
        Transform.Position = p;
    }
}
