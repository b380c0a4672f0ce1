using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The body of the player's helicopter or boat: it keeps to the rider (the object tagged
/// "Player"), at <see cref="offset"/> in the ride's own axes, turned with the ride's heading, so
/// the cabin stays round the view while the player looks about. Designer field: offset.
/// </summary>
public class ride_body : Component
{
    public Vector3 offset;
    [Transient] public Transform? rider;
    [Transient] public ride_circuit? ride;

    protected override void Start() => find();

    void find()
    {
        var p = FindWithTag(Tags.Player);
        rider = p?.Transform;
        ride = null;
        if (p == null) return;
        foreach (var r in p.GetComponents<ride_circuit>())
            if (r.IsActiveAndEnabled && r.way_points.Length > 1) ride = r;
    }

    protected override void LateUpdate()
    {
        // A hovering cabin has no ride to follow; it is looked for again only when the rider is gone.
        if (rider == null) { find(); if (rider == null) return; }
        var heading = ride != null ? ride.heading : Quaternion.Identity;
        // Only the turn about the vertical: the cabin stays level while the ride climbs or dives.
        var yaw = MathX.Euler(0f, MathX.ToEuler(heading).Y, 0f);
        Transform.Rotation = yaw;
        Transform.Position = rider.Position + Vector3.Transform(offset, yaw);
    }
}
