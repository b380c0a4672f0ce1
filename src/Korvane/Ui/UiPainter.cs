using Korvane.Engine;

namespace Korvane.Ui;

/// <summary>Paints the interface over the 3D view (placeholder until the UI toolkit's painter lands).</summary>
public static class UiPainter
{
    public static void Init(string contentDir) { }
    public static void Draw(World world, int screenWidth, int screenHeight) { }
    public static void Shutdown() { }
}
