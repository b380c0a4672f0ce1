using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Subtitles for the radio voice: when a cue player starts a clip listed in <see cref="lines"/>,
/// its text shows on the <see cref="Text"/> on or under this object (over its backing
/// <see cref="Image"/>, when it has one) for the clip's length (at least
/// <see cref="min_seconds"/>, in real time), so the game can be followed with the sound off.
/// Effects are not listed and show nothing. The saved switch "subtitles_on" (on unless saved
/// as 0) is read at each line, so the settings can flip it at any moment through
/// <see cref="set_subtitles_on"/>. The subtitles show whatever the sound level, 0 included.
/// A designer sets the lines on the HUD's subtitle text, tagged "radio_subtitles".
/// </summary>
public class radio_subtitles : Component
{
    public subtitle_line[]? lines;
    public float min_seconds = 1.5f;
    [Transient] public Text? label;
    [Transient] public Image? backing;
    [Transient] public double hide_at = double.NegativeInfinity;

    /// <summary>The saved switch; absent means on, as a first launch has it.</summary>
    public static bool is_on => Prefs.GetInt(SavedKeys.subtitles_on, 1) != 0;

    /// <summary>What the settings call to flip the subtitles; the choice is saved at once.</summary>
    public static void set_subtitles_on(bool on) => Prefs.SetInt(SavedKeys.subtitles_on, on ? 1 : 0);

    protected override void Awake()
    {
        Tag = Tags.radio_subtitles;
        label = GetComponentInChildren<Text>(includeInactive: true);
        backing = GetComponent<Image>();
        set_shown(false);
    }

    /// <summary>The text the subtitles show for <paramref name="clip"/>, or null for a clip that is not a listed line.</summary>
    public string? text_for(AudioClip clip)
    {
        if (lines == null) return null;
        foreach (var l in lines)
            if (l.clip != null && (ReferenceEquals(l.clip, clip) || l.clip.AssetName == clip.AssetName)) return l.text;
        return null;
    }

    /// <summary>A cue player started <paramref name="clip"/>.</summary>
    public void show(AudioClip clip)
    {
        if (label == null || !is_on) return;
        var text = text_for(clip);
        if (text == null) return;
        label.Value = text;
        set_shown(true);
        hide_at = Time.RealtimeAsDouble + Math.Max(min_seconds, clip.Length);
    }

    protected override void Update()
    {
        if (label != null && label.Enabled && Time.RealtimeAsDouble >= hide_at) set_shown(false);
    }

    void set_shown(bool shown)
    {
        if (label != null) label.Enabled = shown;
        if (backing != null) backing.Enabled = shown;
    }
}
