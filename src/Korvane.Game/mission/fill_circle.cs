using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A radial fill that grows to full over <c>originalTime</c> seconds. It starts from its
/// <c>timeToLoad</c> (5 unless the scene says otherwise), so the fill begins part way.
/// Designer fields: timeToLoad, buttonToLoad (the image), originalTime.
/// </summary>
public class fill_circle : Component
{
    public float timeToLoad = 5f;
    public Image? buttonToLoad;
    [Transient] public bool canRun = true;
    public float originalTime;

    protected override void Start()
    {
        timeToLoad += Time.DeltaTime;
        if (buttonToLoad != null)
        {
            if (buttonToLoad.FillMethod == FillMethod.None) buttonToLoad.FillMethod = FillMethod.Radial360;
            buttonToLoad.FillAmount = 0f;
        }
        canRun = true;
    }

    protected override void Update()
    {
        if (!canRun) return;
        timeToLoad += Time.DeltaTime;
        // A zero length is full at once rather than a division by zero.
        if (buttonToLoad != null) buttonToLoad.FillAmount = originalTime > 0f ? timeToLoad / originalTime : 1f;
        if (timeToLoad > originalTime) canRun = false;
    }
}
