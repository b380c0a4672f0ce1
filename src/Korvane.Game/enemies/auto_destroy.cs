using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Removes its object <see cref="lifetime"/> seconds (scaled time) after it starts; effect wrappers use it to clean up.</summary>
public class auto_destroy : Component
{
    public float lifetime = 3f;

    protected override void Start() => Destroy(GameObject, lifetime);
}
