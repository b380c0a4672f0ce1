using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The pop of <see cref="popup_scaling"/> whose follow-up elements appear half way (the pop goes
/// on to its end). At 30 % a sound-timed pop spawns its burst at a fixed place and keeps its
/// follow-up elements hidden.
/// Designer fields: as popup_scaling, with instantiate_x_pos, instantiate_y_pos, instantiate_z_pos.
/// </summary>
public class popup_scaling_disable : popup_scaling
{
    public float instantiate_x_pos = -22f;
    public float instantiate_y_pos = -22f;

    protected override float follow_up_at => 0.5f;

    protected override void at_sound_mark()
    {
        once = true;
        if (sound_end_effect != null)
            Instantiate(sound_end_effect, new Vector3(instantiate_x_pos, instantiate_y_pos, instantiate_z_pos), Quaternion.Identity);
    }
}
