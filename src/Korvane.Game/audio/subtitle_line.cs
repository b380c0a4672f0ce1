using Korvane.Engine;

namespace Korvane.Game;

/// <summary>One radio line and what it says, as the subtitles show it (English; the language files translate it).</summary>
public sealed class subtitle_line
{
    public AudioClip? clip;
    public string text = "";
}
