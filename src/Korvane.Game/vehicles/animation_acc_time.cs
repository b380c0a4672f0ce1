using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>Before the first frame, plays the clip <see cref="animation_name"/> at 0.3 of its speed.</summary>
public class animation_acc_time : Component
{
    public LegacyAnimation? anim_com;
    public string animation_name = "";

    protected override void Start()
    {
        anim_com ??= GetComponent<LegacyAnimation>();
        var clip = anim_com?[animation_name];
        if (clip != null) clip.Speed = 0.3f;
    }
}
