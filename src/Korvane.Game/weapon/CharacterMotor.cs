using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The rig's walking component as the camera controller sees it: a speed multiplier that relaxes
/// toward 1, a movement input, a jump input and the velocity of the body. Nothing in the
/// missions walks the player through it, so the velocity is measured from how its object
/// actually moved each physics step (a route run carries the rig, and the view bobs with it).
/// </summary>
public class CharacterMotor : Component
{
    [Transient] public float speed_multiplier = 1f;
    [Transient] public Vector3 input_move_direction;
    [Transient] public bool input_jump;
    [Transient] public Vector3 velocity;

    Vector3 last_position;
    bool measured;

    protected override void Start()
    {
        last_position = Transform.Position;
        measured = true;
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        if (!measured) { last_position = p; measured = true; }
        velocity = (p - last_position) / TimeService.FixedStep;
        last_position = p;
    }
}
