using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// "fade_in" cross-fades the object's legacy animation to the clip <c>anim_name</c>.
/// Designer fields: anim_name.
/// </summary>
public class fade : Component
{
    [Transient] public LegacyAnimation? anim;
    public string anim_name = "";

    protected override void Start() => anim = GetComponent<LegacyAnimation>();

    public void fade_in() => anim?.CrossFade(anim_name);
}
