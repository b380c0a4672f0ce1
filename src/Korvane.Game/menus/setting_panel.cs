using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The settings panel's switches: music, sound and the radio subtitles. Each starts from what is
/// saved (a level of 0 is off), so the first press of a switch that reads "OFF" turns it on.
/// Music and sound save their level (1 on, 0 off) and set the shared level and mute flag at
/// once, so the change is heard before anything reads the store again. Labels are written in
/// English; the interface shows them in the player's language.
/// Designer fields: settings_music_btn, settings_sound_btn, settings_subtitles_btn (labels).
/// </summary>
public class setting_panel : Component
{
    /// <summary>Saved switch for the radio subtitles: 1 shown (also when absent), 0 hidden.</summary>
    public const string SubtitlesKey = SavedKeys.subtitles_on;

    public Text? settings_music_btn;
    public Text? settings_sound_btn;
    public Text? settings_subtitles_btn;
    [Transient] public bool isMusicMute;
    [Transient] public bool isSoundMute;
    [Transient] public bool isSubtitlesOff;

    protected override void Start() => from_saved();

    protected override void OnEnable() => from_saved();

    /// <summary>The switches and the shared flags as the store has them; the labels show them.</summary>
    void from_saved()
    {
        isMusicMute = saved_off("music_value");
        isSoundMute = saved_off("sound_value");
        isSubtitlesOff = !radio_subtitles.is_on;
        GameManager1.isMusicMute = isMusicMute;
        GameManager1.isSoundMute = isSoundMute;
        labels();
    }

    static bool saved_off(string key) => Prefs.HasKey(key) && Prefs.GetFloat(key) <= 0f;

    void labels()
    {
        write(settings_music_btn, !GameManager1.isMusicMute);
        write(settings_sound_btn, !GameManager1.isSoundMute);
        write(settings_subtitles_btn, !isSubtitlesOff);
    }

    static void write(Text? label, bool on)
    {
        if (label != null) label.Value = on ? "ON" : "OFF";
    }

    public void music_clicked()
    {
        click();
        if (isMusicMute)
        {
            isMusicMute = false;
            Prefs.SetString("Music", "no");
            GameManager1.isMusicMute = false;
            Prefs.SetFloat("music_value", 1f);
            GameManager1.music_volume = 1f;
        }
        else
        {
            isMusicMute = true;
            GameManager1.isMusicMute = true;
            Prefs.SetFloat("music_value", 0f);
            GameManager1.music_volume = 0f;
        }
        write(settings_music_btn, !isMusicMute);
    }

    public void sound_clicked()
    {
        click();
        if (isSoundMute)
        {
            isSoundMute = false;
            GameManager1.isSoundMute = false;
            Prefs.SetFloat("sound_value", 1f);
            GameManager1.sound_volume = 1f;
        }
        else
        {
            isSoundMute = true;
            GameManager1.isSoundMute = true;
            Prefs.SetFloat("sound_value", 0f);
            GameManager1.sound_volume = 0f;
        }
        write(settings_sound_btn, !isSoundMute);
    }

    public void subtitles_clicked()
    {
        click();
        isSubtitlesOff = !isSubtitlesOff;
        radio_subtitles.set_subtitles_on(!isSubtitlesOff);
        write(settings_subtitles_btn, !isSubtitlesOff);
    }

    void click() => FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
}
