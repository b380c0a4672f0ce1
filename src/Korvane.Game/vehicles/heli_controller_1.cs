using Korvane.Engine;

namespace Korvane.Game;

/// <summary>A tower with its own gun, opened at start, whose route points go when it falls. Designer fields: weapon, wandering_points_to_destroy.</summary>
public class heli_controller_1 : heli_controller
{
    public GameObject? weapon;
    public GameObject? wandering_points_to_destroy;

    protected override void Start()
    {
        base.Start();
        weapon?.SendMessage(Messages.start_firing, SendOptions.DontRequireReceiver);
    }

    protected override void on_fall()
    {
        if (wandering_points_to_destroy != null) Destroy(wandering_points_to_destroy);
    }
}
