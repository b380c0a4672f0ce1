namespace Korvane.Game;

/// <summary>The music volume slider: the saved "music_value" and the shared `music_volume`.</summary>
public class music_value : volume_slider
{
    protected override string key => "music_value";
    protected override void apply(float level) => GameManager1.music_volume = level;
}
