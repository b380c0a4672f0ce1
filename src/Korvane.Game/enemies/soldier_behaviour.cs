using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Navigation;

namespace Korvane.Game;

/// <summary>
/// What every route-walking and attacking soldier behaviour shares: the body animation, the wait
/// on a named controller state, and the rule that a dead soldier does nothing at all.
///
/// State wait: <see cref="wait_for_state"/> names a state; each frame <see cref="run_state_wait"/>
/// notices the first frame it is current, then runs <see cref="state_ended"/> on the first frame
/// it is not. A wait that cannot end gives up and runs the end step anyway, so a soldier never
/// freezes for good: a state not seen within <see cref="state_start_timeout"/> seconds of being
/// asked for, or one still current <see cref="state_overrun"/> seconds (of its own playback time)
/// past its length (a looping state, a state without a way out).
/// Designer fields: anim_controller (found in the children when unset), state_start_timeout,
/// state_overrun.
/// </summary>
public abstract class soldier_behaviour : Component
{
    public Animator? anim_controller;

    [Transient] public string current_state_name = "";
    [Transient] public bool waiting_end_state;
    [Transient] public bool wait_for_anim_start;

    /// <summary>Seconds of acting game time a state may take to begin before its wait gives up.</summary>
    public float state_start_timeout = 3f;
    /// <summary>Seconds a state may stay current beyond its own length before its wait gives up.</summary>
    public float state_overrun = 1f;

    /// <summary>Game time spent waiting for the awaited state to begin.</summary>
    [Transient] public float state_wait_elapsed;

    enemy_damage? health;
    bool stopped_for_death;

    protected override void Awake()
    {
        if (anim_controller == null) anim_controller = GetComponentInChildren<Animator>(true);
        health = GetComponent<enemy_damage>();
    }

    /// <summary>True while the soldier lives (a soldier without health counts as alive).</summary>
    public bool is_alive
    {
        get
        {
            if (health == null) health = GetComponent<enemy_damage>();
            return health == null || !health.is_dead;
        }
    }

    /// <summary>Alive and running: what a delayed step or an outside call must check before it acts.</summary>
    protected bool can_act => is_alive && IsActiveAndEnabled;

    /// <summary>
    /// A kill cam runs or the mission has ended: enemies hold still. Every behaviour holds at the
    /// end, not only the attack: soldiers walking or firing behind the end screen would still hurt
    /// a player who has won or lost and play their sounds over it.
    /// </summary>
    public static bool enemies_hold => golden_effect_controller.is_golden_bullet || game_data.is_game_end;

    /// <summary>
    /// First thing of every frame step: false (and everything stopped) once the soldier is dead.
    /// </summary>
    protected bool check_alive()
    {
        if (is_alive) return true;
        stop_for_death();
        return false;
    }

    /// <summary>
    /// The soldier died: this behaviour stops for good. Pending delayed steps are dropped, the wait
    /// is cleared, and a navigation agent on the body stops with it.
    /// </summary>
    public void stop_for_death()
    {
        if (stopped_for_death) return;
        stopped_for_death = true;
        waiting_end_state = false;
        wait_for_anim_start = false;
        on_death();
        CancelInvoke();
        StopAllRoutines();
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null) { agent.IsStopped = true; agent.ResetPath(); }
        Enabled = false;
    }

    /// <summary>Variant clean-up at death (for example, the muzzle flash goes out).</summary>
    protected virtual void on_death() { }

    protected override void OnDisable()
    {
        // A disabled behaviour (handed over, or stopped at death) leaves no step pending.
        if (!is_alive) stop_for_death();
    }

    // ---- the state wait ----

    /// <summary>
    /// The first frames of an awaited state still have work to do (an attack's burst). The start
    /// is seen on the first frame the state is current, as for every wait; this only keeps the
    /// behaviour's own start step running while the state lasts.
    /// </summary>
    [Transient] public bool start_phase_running;

    protected void wait_for_state(string state)
    {
        current_state_name = state;
        waiting_end_state = true;
        wait_for_anim_start = true;
        start_phase_running = false;
        state_wait_elapsed = 0f;
    }

    /// <summary>The end step of an awaited state: the behaviour's transition table.</summary>
    protected abstract void state_ended(string state);

    /// <summary>
    /// The whole wait in one call, for every behaviour: begin seen on the first frame current, end
    /// step on the first frame not. A behaviour with a start step (<see cref="has_start_phase"/>)
    /// runs it from the first frame the state is current for as long as the state lasts or until
    /// the step says it is done (<see cref="start_phase_running"/> false).
    /// </summary>
    protected void run_state_wait()
    {
        if (!waiting_end_state) return;
        if (wait_for_anim_start)
        {
            if (!current_state_is(current_state_name)) { count_start_wait(); return; }
            wait_for_anim_start = false;
            if (!has_start_phase) return;
            start_phase_running = true;
            state_began();
        }
        else if (!check_state_end() || !start_phase_running) return;
        start_phase();
    }

    /// <summary>The behaviour does work in the first frames of an awaited state.</summary>
    protected virtual bool has_start_phase => false;

    /// <summary>The awaited state has just begun (before the first <see cref="start_phase"/>).</summary>
    protected virtual void state_began() { }

    /// <summary>One frame of the start step, while the awaited state is current.</summary>
    protected virtual void start_phase() { }

    /// <summary>
    /// The awaited state has been seen: while it stays current nothing happens (unless it overruns),
    /// on the first frame it is not, the wait ends and the end step runs. True while the state is
    /// still current and the wait goes on.
    /// </summary>
    protected bool check_state_end()
    {
        if (anim_controller == null) { give_up("no animation"); return false; }
        var info = anim_controller.GetCurrentStateInfo();
        if (info.IsName(current_state_name))
        {
            if (info.NormalizedTime * info.Length <= info.Length + state_overrun) return true;
            give_up("it does not end");
            return false;
        }
        waiting_end_state = false;
        start_phase_running = false;
        state_ended(current_state_name);
        return false;
    }

    /// <summary>Count the time the awaited state takes to begin; give up once it is too long.</summary>
    protected void count_start_wait()
    {
        state_wait_elapsed += Time.DeltaTime;
        if (state_wait_elapsed > state_start_timeout) give_up("it never began");
    }

    void give_up(string why)
    {
        string state = current_state_name;
        GameLog.Info("'" + Name + "' stopped waiting for state " + state + ": " + why);
        waiting_end_state = false;
        wait_for_anim_start = false;
        start_phase_running = false;
        state_ended(state);
    }

    protected bool current_state_is(string state) =>
        anim_controller != null && anim_controller.GetCurrentStateInfo().IsName(state);

    // ---- controller parameters (a soldier without a body animation skips them) ----

    protected void set_float(string name, float v) { if (anim_controller != null) anim_controller.SetFloat(name, v); }
    protected void set_bool(string name, bool v) { if (anim_controller != null) anim_controller.SetBool(name, v); }
    protected float get_float(string name) => anim_controller != null ? anim_controller.GetFloat(name) : 0f;
    protected bool get_bool(string name) => anim_controller != null && anim_controller.GetBool(name);

    // ---- movement ----

    /// <summary>One straight-line step toward <paramref name="goal"/>, turning to face it.</summary>
    protected void step_toward(Vector3 goal, float max_distance)
    {
        Transform.Position = MathX.MoveTowards(Transform.Position, goal, max_distance);
        face(goal);
    }

    /// <summary>Turn to face a point, upright: a soldier does not tip toward a point above or below it.</summary>
    protected void face(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        Transform.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }

    protected float distance_to(Transform t) => Vector3.Distance(Transform.Position, t.Position);
}
