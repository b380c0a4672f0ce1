using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>Blinks the text on its object: hidden for the first half of each second, shown for the second.</summary>
public class BlinkingText : Component
{
    [Transient] public float timer;
    Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (text == null) return;
        if (timer >= 0.5f) text.Enabled = true;
        if (timer >= 1f) { text.Enabled = false; timer = 0f; }
    }
}
