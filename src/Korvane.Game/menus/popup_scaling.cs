using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A panel that pops in each time it is shown: its scale grows from <c>initial_scale_factor</c>
/// toward <c>final_scale_factor</c> along <c>curve</c>, and <c>next_obj</c> (buttons, texts)
/// appear once the pop has finished. A sound-timed pop (<c>is_sound_depended</c>) plays
/// <c>hit_sound</c> at the start, runs by the sound's length, and at 30 % plays it again and
/// spawns <c>sound_end_effect</c>; the rest runs by <c>speed</c>. With the sound off no clip plays
/// and no length is known, so such a pop runs by <c>speed</c> from the start: its buttons always come.
/// Designer fields: curve, speed, QuickSlideOnEnable, next_obj, initial_scale_factor,
/// final_scale_factor, is_sound_depended, hit_sound, sound_end_effect, instantiate_z_pos.
/// </summary>
public class popup_scaling : curve_effect
{
    public GameObject?[] next_obj = [];
    [Transient] public bool once;
    [Transient] public Vector3 start_scale, final_scale;
    public float initial_scale_factor = 0.5f;
    public float final_scale_factor = 1f;
    public bool is_sound_depended;
    public AudioClip? hit_sound;
    [Transient] public AudioSource? sound_player;
    [Transient] public float sound_time;
    public GameObject? sound_end_effect;
    public float instantiate_z_pos = -22f;

    /// <summary>Progress at which a sound-timed pop plays its sound again and spawns its burst.</summary>
    public const float sound_mark = 0.3f;

    /// <summary>Progress at which <c>next_obj</c> appear.</summary>
    protected virtual float follow_up_at => 1f;

    protected override void prepare(bool firstFrame)
    {
        once = false;
        foreach (var o in next_obj) o?.SetActive(false);
        if (!firstFrame) targetToReach = Transform.Position;
        if (!QuickSlideOnEnable) return;
        Transform.LocalScale = new Vector3(initial_scale_factor);
        incrementStep = 0f;
        if (is_sound_depended && GameManager1.sound_volume > 0f && hit_sound != null)
        {
            sound_player = GetComponent<AudioSource>();
            sound_player?.PlayOneShot(hit_sound, 1f);
            sound_time = hit_sound.Length;
        }
    }

    protected override void apply(float t) =>
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, new Vector3(final_scale_factor), t);

    protected override void Update()
    {
        if (incrementStep >= follow_up_at && !once)
        {
            once = true;
            foreach (var o in next_obj) o?.SetActive(true);
        }
        if (incrementStep >= 1f) return;
        if (Time.TimeScale <= 0.1f)
        {
            incrementStep += paused_step;
            apply(evaluate(curve, incrementStep));
        }
        apply(evaluate(curve, incrementStep));
        // A sound-timed pop runs by its clip's length; with no clip played (sound off) there is
        // no length to run by, so it runs by speed like any other.
        incrementStep += is_sound_depended && sound_time > 0f ? Time.DeltaTime / sound_time : speed * Time.DeltaTime;
        if (is_sound_depended && incrementStep >= sound_mark && !once) at_sound_mark();
    }

    /// <summary>30 % into a sound-timed pop.</summary>
    protected virtual void at_sound_mark()
    {
        if (sound_player != null && hit_sound != null) sound_player.PlayOneShot(hit_sound, 1f);
        var p = Transform.Position;
        if (sound_end_effect != null) Instantiate(sound_end_effect, new Vector3(p.X, p.Y, instantiate_z_pos), Quaternion.Identity);
        is_sound_depended = false;
    }
}
