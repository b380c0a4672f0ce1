using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Sends "change_tex" with a number to <see cref="obj"/>.</summary>
public class texture_no : Component
{
    public GameObject? obj;

    public void texture_is(int n) => obj?.SendMessage(Messages.change_tex, n, SendOptions.DontRequireReceiver);
}
