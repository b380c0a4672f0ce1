using Korvane.Engine;

namespace Korvane.Audio;

/// <summary>Plays the engine's audio model through Raylib (placeholder until it lands).</summary>
public static class RaylibAudio
{
    public static void Init(World world) { }
    public static void Shutdown() { }
}
