namespace Korvane.Game;

/// <summary>The sound volume slider: the saved "sound_value" and the shared `sound_volume`.</summary>
public class sound_value : volume_slider
{
    protected override string key => "sound_value";
    protected override void apply(float level) => GameManager1.sound_volume = level;
}
