using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Lightens the environment's rendering at start: no shadows cast or received by any mesh.</summary>
public class env_component_toner : Component
{
    protected override void Start()
    {
        // The physics layer has no mesh colliders, so there are none to strip here.
        foreach (var r in World.FindObjectsOfType<MeshRenderer>())
        {
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }
        RenderRegistry.Of(World).InvalidateStatic();
    }
}
