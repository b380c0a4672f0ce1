using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Before the first frame, leaves its parent.</summary>
public class remove_parent : Component
{
    protected override void Start() => Transform.SetParent(null, true);
}
