using Korvane.Engine;

namespace Korvane.Input;

/// <summary>Feeds Raylib's keyboard and mouse into the engine's input model (placeholder until it lands).</summary>
public sealed class RaylibInputSource
{
    public void Attach(World world) { }
}
