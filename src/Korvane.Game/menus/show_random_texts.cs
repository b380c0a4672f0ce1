using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>Shows one of <c>texts</c>, drawn at random, on the text of its object. Designer fields: texts.</summary>
public class show_random_texts : Component
{
    public string[] texts = [];
    [Transient] public Text? my_text;
    [Transient] public int random_number;

    protected override void Start()
    {
        my_text = GetComponent<Text>();
        // Nothing to draw from: the text keeps what the scene gave it.
        if (texts.Length == 0 || my_text == null) return;
        random_number = Random.Range(0, texts.Length);
        my_text.Value = texts[random_number];
    }
}
