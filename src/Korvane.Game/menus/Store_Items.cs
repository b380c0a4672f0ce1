/*
 * Steps through panels one at a time: each press hides the current panel, moves the shared counter
 * and shows the panel it lands on.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>A carousel of panels (index 1 up; index 0 is what shows before the first step).</summary>
public class Store_Items : Component
{
    public GameObject?[] panels = [];
    [Transient] public int counter;

    protected override void Start() => NextPressed();

    public void NextPressed()
    {
        // With a single panel, the wrap to 1 below would index past the end.
        if (panels.Length < 2) return;
        panels[Math.Clamp(counter, 0, panels.Length - 1)]?.SetActive(false);
        counter++;
        if (counter >= panels.Length) counter = 1;
        panels[counter]?.SetActive(true);
        click();
    }

    public void PreviousPressed()
    {
        if (panels.Length < 2) return;
        panels[Math.Clamp(counter, 0, panels.Length - 1)]?.SetActive(false);
        counter--;
        // With four panels, stepping back from 1 gives 0, which wraps to 3, so index 0 is skipped.
        if (counter < 1) counter = panels.Length - 1;
        panels[counter]?.SetActive(true);
        click();
    }

    void click() => FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
}
