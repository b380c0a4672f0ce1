using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The ammunition display: one icon per round. "set_bullet_active" with n shows icons 1..n
/// (icon 0 is never changed) and plays fired_bullet_anim when n is below the starting count.
/// Designer fields: bullets, fired_bullet_anim.
/// </summary>
public class clip_size_manager : Component
{
    public GameObject?[] bullets = [];
    public GameObject? fired_bullet_anim;
    [Transient] public int last_time_bullets;

    protected override void Start()
    {
        last_time_bullets = game_data.Instance.ist_clip_size;
        show(last_time_bullets);
    }

    public void set_bullet_active(int n)
    {
        if (n < last_time_bullets && fired_bullet_anim != null) fired_bullet_anim.SetActive(true);
        show(n);
    }

    void show(int n)
    {
        for (int i = 1; i < bullets.Length; i++)
            if (bullets[i] != null) bullets[i]!.SetActive(i <= n);
    }
}
