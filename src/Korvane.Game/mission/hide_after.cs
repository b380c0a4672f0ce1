using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Hides its object a few seconds after it is shown, or at once when its button calls <see cref="close"/>.</summary>
public class hide_after : Component
{
    public float seconds = 6f;

    protected override void OnEnable() => Invoke(nameof(close), seconds);

    public void close()
    {
        CancelInvoke();
        GameObject.SetActive(false);
    }
}
