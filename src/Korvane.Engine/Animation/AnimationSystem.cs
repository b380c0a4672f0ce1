namespace Korvane.Engine.Animation;

/// <summary>
/// Evaluates every running <see cref="Animator"/> and <see cref="LegacyAnimation"/> once per
/// frame, after all Updates (so parameters set in Update take effect the same frame) and before
/// LateUpdate (where figures read the result). Time is scaled: at time scale 0 nothing moves.
/// Components join on enable and leave on disable; the system adds itself to the world the
/// first time one appears.
/// </summary>
public sealed class AnimationSystem : IWorldSystem<AnimationSystem>
{
    readonly List<Animator> animators = new();
    readonly List<LegacyAnimation> legacy = new();

    public static AnimationSystem Create(World world) => new();
    public SystemOrder Order => SystemOrder.Animation;

    public int AnimatorCount => animators.Count;

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(LegacyAnimation a) { if (!legacy.Contains(a)) legacy.Add(a); }
    internal void Remove(LegacyAnimation a) => legacy.Remove(a);

    public void AfterUpdate(World world)
    {
        float dt = world.Time.ScaledFrameDelta;
        if (dt <= 0f) return;
        // Index loops: an evaluation never adds or removes members, but a removal during a
        // destroy hook elsewhere in the frame must not invalidate an enumerator here.
        for (int i = 0; i < animators.Count; i++) animators[i].Evaluate(dt);
        for (int i = 0; i < legacy.Count; i++) legacy[i].Evaluate(dt);
    }
}
