using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// A slow-motion close-up on one enemy, started by a scene event with <see cref="start_the_effect"/>:
/// the overlay comes up, the player turns to the enemy and cannot look away, and game time runs at
/// <see cref="slow_time_scale"/>. When the overlay's fader is done (or, without one, after
/// <see cref="max_effect_time"/> real seconds) the enemy's root hears "start_killing_player", the
/// player "hide_gun", and the effect ends: time scale, look and overlay are restored. It also ends
/// if the component goes away mid-effect.
/// Designer fields: fade_in_object, max_effect_time.
/// </summary>
public class enemy_effect_controller : Component
{
    public const float slow_time_scale = 0.2f;

    public GameObject? fade_in_object;
    /// <summary>Real seconds after which the close-up ends whatever its fader says.</summary>
    public float max_effect_time = 4f;
    [Transient] public GameObject? player_obj;
    [Transient] public Component? touch_script;
    [Transient] public effect_fader? fade_inout_script;
    [Transient] public LegacyAnimation? enemy_anim;

    [Transient] public bool is_running;
    float saved_time_scale = 1f;
    bool look_was_enabled;
    Routine? effect;

    protected override void Start()
    {
        player_obj = FindWithTag(Tags.Player);
        touch_script = player_obj != null ? look_component(player_obj) : null;
        fade_inout_script = fade_in_object != null ? fade_in_object.GetComponentInChildren<effect_fader>(true) : null;
    }

    public void start_the_effect(LegacyAnimation? anim_received)
    {
        if (is_running) return;
        enemy_anim = anim_received;
        is_running = true;
        fade_in_object?.SetActive(true);
        var enemy = enemy_anim != null ? enemy_anim.GameObject : GameObject;
        if (player_obj != null) player_obj.Transform.LookAt(enemy.Transform.Position);
        look_was_enabled = touch_script != null && touch_script.Enabled;
        if (touch_script != null) touch_script.Enabled = false;
        saved_time_scale = Time.TimeScale;
        Time.TimeScale = slow_time_scale;
        effect = StartRoutine(wait_for_fade(enemy));
    }

    IEnumerator wait_for_fade(GameObject enemy)
    {
        float started = Time.RealtimeSinceStartup;
        while (true)
        {
            bool faded = fade_inout_script != null && fade_inout_script.progress >= 1f;
            bool overdue = Time.RealtimeSinceStartup - started >= max_effect_time;
            if (faded || overdue) break;
            yield return null;
        }
        if (enemy != null) enemy.Transform.Root.GameObject.SendMessage(Messages.start_killing_player, SendOptions.DontRequireReceiver);
        player_obj?.SendMessage(Messages.hide_gun, SendOptions.DontRequireReceiver);
        end_effect();
    }

    /// <summary>Put back what the close-up changed; a pause or another slow motion since then keeps its time scale.</summary>
    public void end_effect()
    {
        if (!is_running) return;
        is_running = false;
        if (effect != null) { StopRoutine(effect); effect = null; }
        if (Time.TimeScale == slow_time_scale) Time.TimeScale = saved_time_scale;
        if (touch_script != null && look_was_enabled) touch_script.Enabled = true;
        fade_in_object?.SetActive(false);
    }

    protected override void OnDisable() => end_effect();
    protected override void OnDestroy() => end_effect();

    // The look component is MouseLook on the player object.
    static Component? look_component(GameObject player)
    {
        foreach (var c in player.Components)
            if (c.GetType().Name == "MouseLook") return c;
        return null;
    }
}
