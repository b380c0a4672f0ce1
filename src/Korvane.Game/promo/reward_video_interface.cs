using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A watch-a-video button: after a completed rewarded video it doubles the mission's coins
/// (<see cref="is_double_coins"/>, on the success panel) or grants coins and shows a panel.
/// Each press asks for one video and earns at most one reward, on its completion only, however
/// often the platform reports back; the coin counters on screen are refreshed after it.
/// </summary>
public class reward_video_interface : Component
{
    public bool is_double_coins;
    public bool is_any_panel_to_enable;
    public bool random_coins_or_not;
    public int how_much_coins_to_give = 10;
    public int random_range_start;
    public int random_range_end = 10;
    public GameObject? panel_to_enable_for_reward;
    public Text? coins_text;
    [Transient] public InGameGUI? ingameGUI_script;
    /// <summary>A video asked for by this button has not reported yet.</summary>
    [Transient] public bool video_pending;

    public void double_coins_pressed()
    {
        if (video_pending) return;
        if (is_double_coins) GameObject.SetActive(false);
        video_pending = true;
        if (!AdvertPlatform.Of(World).ShowRewardedVideo(CompleteMethod))
        {
            video_pending = false;
            GameObject.SetActive(true); // no video to watch: the offer stays
        }
    }

    public void CompleteMethod(bool completed, string network)
    {
        // Only the answer to this button's own request counts, and only once.
        if (!video_pending || !IsAlive) return;
        video_pending = false;
        if (!completed) return;
        if (is_double_coins)
        {
            ingameGUI_script ??= FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
            ingameGUI_script?.reward_video_add_coins();
            GameObject.SetActive(false);
        }
        else if (is_any_panel_to_enable)
        {
            panel_to_enable_for_reward?.SetActive(true);
            int coins = random_coins_or_not ? Random.Range(random_range_start, random_range_end) : how_much_coins_to_give;
            if (coins_text != null) coins_text.Value = coins.ToString();
            Prefs.AddInt("total_coins", coins);
        }
        else return;
        show_values.refresh_all(World);
    }

    public void panel_close_button()
    {
        GameObject.SetActive(false);
        panel_to_enable_for_reward?.SetActive(false);
    }
}
