using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// An icon showing one of two pictures for a switch: image_2 when the saved "Music"
/// (sprite_swap) or "Sound" (sprite_swap2) reads "yes", else image_1. Before the first frame
/// it tests both, the sound test last. Designer fields: image_1, image_2.
/// </summary>
public class sprite_switch : Component
{
    public UiTexture? image_1;
    public UiTexture? image_2;
    [Transient] public Image? image_com;
    [Transient] public object? spriteRenderer;

    protected override void Start()
    {
        image_com = GetComponent<Image>();
        sprite_swap();
        sprite_swap2();
    }

    public void sprite_swap() => show(Prefs.GetString("Music") == "yes");
    public void sprite_swap2() => show(Prefs.GetString("Sound") == "yes");

    void show(bool second)
    {
        if (image_com != null) image_com.Sprite = second ? image_2 : image_1;
    }
}
