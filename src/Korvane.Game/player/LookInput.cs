using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Reads the fingers for the look and the dial from the engine's input model.</summary>
public static class LookInput
{
    public static void Read(World world, List<LookTouch> into)
    {
        into.Clear();
    }
}
