namespace Korvane.Engine;

/// <summary>
/// Whether the game's window has the keyboard focus, as the input source reports it when input
/// is sampled at the start of a frame. When the focus goes, <see cref="OnLost"/> runs once (the
/// game replaces it with its pause); when it comes back, <see cref="OnGained"/> runs. Both run
/// inside the frame's input phase, so what they destroy leaves at the frame's end. Headless
/// runs have no window and never call them.
/// </summary>
public sealed class WindowFocus
{
    public bool Focused { get; private set; } = true;

    /// <summary>Called when the window loses focus. The default logs it and leaves the game running.</summary>
    public Action<World> OnLost = static w => w.Log.Info("window lost focus");
    /// <summary>Called when the window gets the focus back.</summary>
    public Action<World> OnGained = static w => w.Log.Info("window has focus again");

    public static WindowFocus Of(World world) => world.GetOrAddService(static () => new WindowFocus());

    /// <summary>Report the window's focus; runs a hook when it changed.</summary>
    public void Report(World world, bool focused)
    {
        if (focused == Focused) return;
        Focused = focused;
        (focused ? OnGained : OnLost)(world);
    }
}
