using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A helicopter's crash trigger: its collider touching anything on physics layer 15 (the
/// ground) sets its own object off ("explode_barrel_rocket") with the blast cue.
/// </summary>
public class heli_destroy_trigger : Component
{
    public const int ground_layer = 15;

    protected override void OnTriggerEnter(Collider other) => touched(other);

    protected override void OnCollisionEnter(Collision collision) => touched(collision.Collider);

    void touched(Collider? other)
    {
        if (other == null || other.Layer != ground_layer) return;
        SendMessage(Messages.explode_barrel_rocket, SendOptions.DontRequireReceiver);
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_blast_shot, SendOptions.DontRequireReceiver);
    }
}
