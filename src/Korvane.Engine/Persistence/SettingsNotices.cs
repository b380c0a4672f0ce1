using Korvane.Engine.Device;

namespace Korvane.Engine;

/// <summary>
/// Puts what the settings store has to tell the player (progress cannot be saved, or the saved
/// file was damaged) on screen, once, at the start of the frame after the store said it. The
/// notice outlives a scene switch: the first scene often loads in the frame the store spoke.
/// </summary>
public sealed class SettingsNotices : IWorldSystem<SettingsNotices>
{
    public SystemOrder Order => SystemOrder.Effects;

    public static SettingsNotices Create(World world) => new();

    /// <summary>Seconds of real time a notice about saved progress stays: long enough to read a path.</summary>
    public const float Seconds = 8f;

    /// <summary>The last notice shown ("" before any).</summary>
    public string LastShown { get; private set; } = "";

    public void BeginFrame(World world)
    {
        if (world.Settings.TakeNotice() is not { } text) return;
        LastShown = text;
        ScreenNotice.Show(world, text, Seconds);
        foreach (var n in world.FindObjectsOfType<ScreenNotice>()) world.DontDestroyOnLoad(n.GameObject);
    }
}
