using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Removes its object <see cref="lifetime"/> seconds (scaled time) after it starts; effect wrappers
/// use it to clean up. A copy from the pool goes back to it instead (Start runs on every reuse).
/// </summary>
public class auto_destroy : Component
{
    public float lifetime = 3f;

    protected override void Start()
    {
        if (ObjectPool.IsPooled(GameObject)) ObjectPool.Of(World).DespawnAfter(Transform.Root.GameObject, lifetime);
        else Destroy(GameObject, lifetime);
    }
}
