using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The ammunition display: one icon per round. "set_bullet_active" with n shows icons 1..n
/// (icon 0 is never changed) and plays fired_bullet_anim when n is below the starting count.
/// A magazine larger than the row of icons ("set_clip_capacity") is shown in proportion from
/// "show_magazine", so an automatic gun's bars go down as it fires instead of staying full.
/// Designer fields: bullets, fired_bullet_anim.
/// </summary>
public class clip_size_manager : Component
{
    public GameObject?[] bullets = [];
    public GameObject? fired_bullet_anim;
    [Transient] public int last_time_bullets;
    [Transient] public int clip_capacity;

    int icons => bullets.Length - 1;
    bool magazine => icons > 0 && clip_capacity > icons;

    protected override void Start()
    {
        last_time_bullets = game_data.Instance.ist_clip_size;
        if (!magazine) show(last_time_bullets);
    }

    public void set_clip_capacity(int rounds) => clip_capacity = rounds;

    public void set_bullet_active(int n)
    {
        if (n < last_time_bullets && fired_bullet_anim != null) fired_bullet_anim.SetActive(true);
        if (!magazine) show(n);
    }

    public void show_magazine(int left)
    {
        if (!magazine) return;
        // Rounds up: a single round left still shows one bar.
        show(left <= 0 ? 0 : (int)((left * (long)icons + clip_capacity - 1) / clip_capacity));
    }

    void show(int n)
    {
        for (int i = 1; i < bullets.Length; i++)
            if (bullets[i] != null) bullets[i]!.SetActive(i <= n);
    }

    /// <summary>Icons shown now.</summary>
    public int shown
    {
        get
        {
            int c = 0;
            for (int i = 1; i < bullets.Length; i++)
                if (bullets[i] is { ActiveSelf: true }) c++;
            return c;
        }
    }
}
