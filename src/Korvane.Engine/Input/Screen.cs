namespace Korvane.Engine;

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown, AutoRotation }

/// <summary>
/// The screen the game draws on, in pixels. The window's input source writes the size every
/// frame; headless runs keep the 1280×800 reference size unless a test sets another.
/// </summary>
public sealed class Screen
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 800;
    /// <summary>The sleep timeout value that means "never dim the screen".</summary>
    public const int NeverSleep = -1;

    public int Width { get; set; } = ReferenceWidth;
    public int Height { get; set; } = ReferenceHeight;
    /// <summary>Requested orientation; a desktop window keeps its shape and only records it.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    /// <summary>Seconds before the display may sleep, or <see cref="NeverSleep"/>; recorded only.</summary>
    public int SleepTimeout { get; set; } = -2;

    public static Screen Of(World world) => world.GetOrAddService(static () => new Screen());
}
