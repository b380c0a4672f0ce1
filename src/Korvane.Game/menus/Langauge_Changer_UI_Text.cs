using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Translates the text on its own object each time it is shown, keyed by the text it had when
/// first shown. The translation is written in reading order and marked right to left where the
/// language is, so the painter shapes and wraps it like any Arabic text.
/// </summary>
public class Langauge_Changer_UI_Text : Component
{
    [Transient] public string temp = "";
    [Transient] public bool save_orignal_word;
    bool wasRightToLeft;

    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        if (!save_orignal_word)
        {
            temp = text.Value;
            wasRightToLeft = text.RightToLeft;
            save_orignal_word = true;
        }
        if (Language_Changer_Manager.Instance == null) return;
        var (shown, rtl) = UiLanguage.Of(World).Shown(temp, wasRightToLeft);
        text.Value = shown;
        text.RightToLeft = rtl;
    }
}
