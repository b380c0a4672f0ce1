namespace Korvane.Engine.Animation;

/// <summary>What a behaviour learns about a state of the controller.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;
    /// <summary>Time in the state divided by its length; keeps growing past 1 (a looping state counts its loops).</summary>
    public float NormalizedTime { get; }

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime) { this.state = state; NormalizedTime = normalizedTime; }

    public string Name => state?.Name ?? "";
    public string Tag => state?.Tag ?? "";
    public float Length => state?.Length ?? 0f;
    public bool Loop => state?.Loop ?? false;
    public float Speed => state?.Speed ?? 0f;
    public string Pose => state?.Pose ?? "";
    public bool IsValid => state != null;
    public AnimatorState? State => state;
    public bool IsName(string name) => state != null && string.Equals(state.Name, name, StringComparison.Ordinal);
    public bool IsTag(string tag) => state != null && string.Equals(state.Tag, tag, StringComparison.Ordinal);
    public override string ToString() => state == null ? "(no state)" : $"{state.Name} @ {NormalizedTime:0.###}";
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. Behaviours set parameters in Update;
/// the <see cref="AnimationSystem"/> evaluates after Update, at most one transition per frame,
/// so a state entered this frame is the current state through the next frame's Update however
/// short it is. When a transition fires its destination becomes the current state at once; the
/// state left is kept as the previous one while the blend of the transition's duration runs.
/// Designer fields: Controller (asset name in content), Speed.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;
    /// <summary>Playback speed of every state; 0 freezes time in the state (transitions by parameter still fire).</summary>
    public float Speed = 1f;

    AnimatorController? bound;
    float[] values = [];
    AnimatorState? current, previous;
    float timeInState, previousTime;
    float transitionElapsed, transitionDuration;
    AnimationSystem? system;

    protected internal override void Awake() => Bind();

    protected internal override void OnEnable()
    {
        system = World.GetOrAddSystem<AnimationSystem>();
        system.Add(this);
    }

    protected internal override void OnDisable() => system?.Remove(this);

    bool Bind()
    {
        if (ReferenceEquals(bound, Controller)) return bound != null;
        bound = Controller;
        previous = null; transitionElapsed = transitionDuration = 0f; timeInState = previousTime = 0f;
        if (bound == null) { values = []; current = null; return false; }
        values = new float[bound.ParameterCount];
        for (int i = 0; i < values.Length; i++) values[i] = bound.ParameterAt(i).Default;
        current = bound.EntryState;
        return true;
    }

    // ---- parameters ----

    int Index(string name, AnimatorParameterType expected)
    {
        if (!Bind()) return -1;
        int i = bound!.ParameterIndex(name);
        if (i < 0)
        {
            if (bound.reportedMissing.Add(name))
                Log.Error($"Animator on '{Name}': controller '{bound.AssetName}' has no parameter '{name}'");
            return -1;
        }
        var t = bound.ParameterAt(i).Type;
        bool ok = t == expected || (expected == AnimatorParameterType.Bool && t == AnimatorParameterType.Trigger);
        if (!ok && bound.reportedMissing.Add(name + "\0" + expected))
            Log.Error($"Animator on '{Name}': parameter '{name}' of '{bound.AssetName}' is a {t.ToString().ToLowerInvariant()}, not a {expected.ToString().ToLowerInvariant()}");
        return i;
    }

    public bool HasParameter(string name) => Bind() && bound!.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value) { int i = Index(name, AnimatorParameterType.Float); if (i >= 0) values[i] = value; }
    public void SetInteger(string name, int value) { int i = Index(name, AnimatorParameterType.Int); if (i >= 0) values[i] = value; }
    public void SetBool(string name, bool value) { int i = Index(name, AnimatorParameterType.Bool); if (i >= 0) values[i] = value ? 1f : 0f; }
    /// <summary>A trigger stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string name) { int i = Index(name, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 1f; }
    public void ResetTrigger(string name) { int i = Index(name, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 0f; }

    public float GetFloat(string name) { int i = Index(name, AnimatorParameterType.Float); return i >= 0 ? values[i] : 0f; }
    public int GetInteger(string name) { int i = Index(name, AnimatorParameterType.Int); return i >= 0 ? (int)values[i] : 0; }
    public bool GetBool(string name) { int i = Index(name, AnimatorParameterType.Bool); return i >= 0 && values[i] != 0f; }
    public bool GetTrigger(string name) { int i = Index(name, AnimatorParameterType.Trigger); return i >= 0 && values[i] != 0f; }

    // ---- states ----

    /// <summary>The current state of the base layer: from the first frame after a transition fired, its destination.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        Bind();
        return new AnimatorStateInfo(current, Normalized(current, timeInState));
    }

    /// <summary>The state being blended out while <see cref="IsInTransition"/>; invalid otherwise.</summary>
    public AnimatorStateInfo GetPreviousStateInfo(int layer = 0) =>
        IsInTransition(layer) ? new AnimatorStateInfo(previous, Normalized(previous, previousTime)) : default;

    public bool IsInTransition(int layer = 0) => previous != null && transitionElapsed < transitionDuration;

    /// <summary>Blend weight of the current state during a transition: 0 at its start, 1 when done.</summary>
    public float TransitionProgress => IsInTransition() ? transitionElapsed / transitionDuration : 1f;

    /// <summary>Jump to a state at once (no blend), starting at the given normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bind()) return;
        int s = bound!.StateIndex(stateName);
        if (s < 0) { Log.Error($"Animator on '{Name}': controller '{bound.AssetName}' has no state '{stateName}'"); return; }
        Enter(bound.StateAt(s), 0f);
        timeInState = normalizedTime * current!.Length;
    }

    /// <summary>Blend into a state over <paramref name="duration"/> seconds; it is current at once.</summary>
    public void CrossFade(string stateName, float duration)
    {
        if (!Bind()) return;
        int s = bound!.StateIndex(stateName);
        if (s < 0) { Log.Error($"Animator on '{Name}': controller '{bound.AssetName}' has no state '{stateName}'"); return; }
        Enter(bound.StateAt(s), duration);
    }

    static float Normalized(AnimatorState? s, float t)
    {
        if (s == null) return 0f;
        // A state without length is over as soon as it begins.
        return s.Length > 0f ? t / s.Length : 1f;
    }

    void Enter(AnimatorState next, float duration)
    {
        previous = current;
        previousTime = timeInState;
        current = next;
        timeInState = 0f;
        transitionElapsed = 0f;
        transitionDuration = duration;
        if (duration <= 0f) previous = null;
    }

    float StateSpeed(AnimatorState s)
    {
        float k = s.Speed;
        if (s.speedParameterIndex >= 0) k *= values[s.speedParameterIndex];
        return k;
    }

    /// <summary>One step of the state machine; allocation-free.</summary>
    internal void Evaluate(float dt)
    {
        if (!Bind() || current == null) return;
        float step = dt * Speed;

        if (previous != null)
        {
            previousTime += step * StateSpeed(previous);
            transitionElapsed += dt;
            if (transitionElapsed >= transitionDuration) previous = null;
        }

        float before = Normalized(current, timeInState);
        timeInState += step * StateSpeed(current);
        float after = Normalized(current, timeInState);

        var chosen = Pick(bound!.anyTransitions, before, after, fromAny: true) ?? Pick(current.outgoing, before, after, fromAny: false);
        if (chosen == null) return;
        ConsumeTriggers(chosen);
        Enter(bound.StateAt(chosen.toIndex), chosen.Duration);
    }

    AnimatorTransition? Pick(AnimatorTransition[] list, float before, float after, bool fromAny)
    {
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if (fromAny && !t.CanTransitionToSelf && t.toIndex == current!.index) continue;
            if (t.HasExitTime && !ExitReached(t.ExitTime, before, after)) continue;
            if (!ConditionsHold(t)) continue;
            return t;
        }
        return null;
    }

    bool ExitReached(float exit, float before, float after)
    {
        if (current!.Length <= 0f) return true;
        // A looping state offers a fractional exit time once per loop; otherwise the exit
        // stays open from the moment it is reached, so conditions met later still fire.
        if (current.Loop && exit < 1f)
            return MathF.Floor(after - exit) >= 0f && MathF.Floor(after - exit) > MathF.Floor(before - exit);
        return after >= exit - 1e-5f;
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Length; i++)
        {
            float v = values[cs[i].parameterIndex];
            bool ok = cs[i].Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cs[i].Threshold,
                ConditionMode.Less => v < cs[i].Threshold,
                ConditionMode.Equals => (int)v == (int)cs[i].Threshold,
                _ => (int)v != (int)cs[i].Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Length; i++)
            if (bound!.ParameterAt(cs[i].parameterIndex).Type == AnimatorParameterType.Trigger && cs[i].Mode == ConditionMode.If)
                values[cs[i].parameterIndex] = 0f;
    }
}
