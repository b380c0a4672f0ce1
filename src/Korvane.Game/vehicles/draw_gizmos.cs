using Korvane.Engine;

namespace Korvane.Game;

/// <summary>A marker sphere in the level design view only; nothing in play.</summary>
public class draw_gizmos : Component
{
    public Color color = Color.White;
    public float radius = 0.4f;
}
