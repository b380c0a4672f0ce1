using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane.Game;

/// <summary>
/// Civilian traffic: keeps its car turned toward the next point of its path and, on reaching
/// one (within 0.2, checked every fifth frame), moves on to the next after one frame; at the end
/// of the path the path is reversed and driven back. It only steers: <see cref="traffic_drive"/>
/// (or another mover) moves the car forward.
/// Designer fields: position (the path), speed.
/// </summary>
public class moving_car_script : Component
{
    public Transform?[] position = [];
    public float speed = 10f;
    [Transient] public Transform? target_transform;
    [Transient] public int counter;
    [Transient] public bool stop_for_seconds;
    public int i;

    public const float arrival_distance = 0.2f;

    protected override void Start()
    {
        if (position == null || position.Length == 0) return;
        if (i < 0 || i >= position.Length) i = 0;
        target_transform = position[i];
    }

    protected override void Update()
    {
        if (stop_for_seconds || target_transform == null) return;
        var to = target_transform.Position;
        if ((to - Transform.Position).LengthSquared() > 1e-8f) Transform.LookAt(to);
        counter++;
        if (counter < 5) return;
        counter = 0;
        if (Vector3.Distance(Transform.Position, to) > arrival_distance) return;
        stop_for_seconds = true;
        StartRoutine(switch_target());
    }

    IEnumerator switch_target()
    {
        yield return null;
        if (position.Length > 0)
        {
            if (target_transform == position[i]) i++;
            if (i >= position.Length)
            {
                i = 0;
                Array.Reverse(position);
            }
            target_transform = position[i];
        }
        stop_for_seconds = false;
    }
}
