using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Each time it is enabled, switches its object off <see cref="disable_after"/> seconds later.</summary>
public class diable_after : Component
{
    public float disable_after = 1.5f;

    protected override void OnEnable() => Invoke(nameof(switch_off), disable_after);

    public void switch_off() => GameObject.SetActive(false);
}
