/*
 * Moves its object in a straight line to one waypoint chosen in Start, then enables the ride
 * component on the same object and disables itself, so the two do not both move it. With no
 * container or fewer than two gathered points the target stays null and Update does nothing.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Flies the player's helicopter to the first point of its circuit ("heli_wandering_pos") at
/// <see cref="speed"/>, then hands over to the circuit ride <see cref="bird_movement_1"/>.
/// </summary>
public class heli_movement : Component
{
    public float speed = 3.5f;
    [Transient] public Transform? target_transform;
    [Transient] public int counter;
    [Transient] public bool reached;
    [Transient] public Transform?[] way_points = [];
    public GameObject? first_pos;
    public float damping = 0.9f;

    public const float arrival_distance = 0.2f;

    protected override void Start()
    {
        var container = FindWithTag(Tags.heli_wandering_pos);
        if (container == null) return;
        way_points = route_points.gather(container);
        if (way_points.Length < 2) return;
        target_transform = way_points[1];
        // Skips the turn when already at the point, where there is no direction to face.
        if (target_transform != null && target_transform.Position != Transform.Position) Transform.LookAt(target_transform);
    }

    protected override void Update()
    {
        if (target_transform == null) return;
        Transform.Position = MathX.MoveTowards(Transform.Position, target_transform.Position, speed * Time.DeltaTime);
        counter += 1;
        // Arrival is tested on every fifth frame only; MoveTowards cannot overshoot, so the late
        // test still finds the object at the point.
        if (counter < 5) return;
        counter = 0;
        if (Vector3.Distance(Transform.Position, target_transform.Position) > arrival_distance) return;
        reached = true;
        var ride = GetComponent<bird_movement_1>();
        if (ride != null) ride.Enabled = true;
        Enabled = false;
    }
}
