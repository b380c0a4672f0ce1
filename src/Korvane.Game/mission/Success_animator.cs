using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// When shown: raises "Parent_active" on every controller in <c>anim</c>, hides <c>disable</c>,
/// shows <c>level_obj</c> and plays its own sound (skipped while the sound level is 0).
/// Designer fields: anim, disable, level_obj.
/// </summary>
public class Success_animator : Component
{
    public Animator?[] anim = [];
    public GameObject?[] disable = [];
    public GameObject? level_obj;

    protected override void OnEnable()
    {
        foreach (var a in anim) a?.SetBool("Parent_active", true);
        foreach (var o in disable) o?.SetActive(false);
        level_obj?.SetActive(true);
        if (GameManager1.sound_volume > 0f) GetComponent<AudioSource>()?.Play();
    }
}
