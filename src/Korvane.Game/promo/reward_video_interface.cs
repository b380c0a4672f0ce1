using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A watch-a-video button: after a completed rewarded video it doubles the mission's coins
/// (<see cref="is_double_coins"/>, on the success panel) or grants coins and shows a panel.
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
    // A video asked for and not yet answered: one answer, one reward, however often the platform calls back.
    [Transient] bool awaiting_video;

    public void double_coins_pressed()
    {
        if (awaiting_video) return;
        if (is_double_coins) GameObject.SetActive(false);
        awaiting_video = true;
        if (!AdvertPlatform.Of(World).ShowRewardedVideo(CompleteMethod))
        {
            awaiting_video = false;
            GameObject.SetActive(true); // no video to watch: the offer stays
        }
    }

    public void CompleteMethod(bool completed, string network)
    {
        if (!awaiting_video) return;
        awaiting_video = false;
        if (!completed || !IsAlive) return;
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
            show_values.refresh_all(World);
        }
    }

    public void panel_close_button()
    {
        GameObject.SetActive(false);
        panel_to_enable_for_reward?.SetActive(false);
    }
}
