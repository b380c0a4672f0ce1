using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.Device;

namespace Korvane.Game;

/// <summary>
/// The end half of the mission's screen controller: the reward, the unlocked level, the success
/// and failure panels, the revive (with coins or an advert) and its countdown, coin doubling,
/// sharing and the rating prompts. Buttons call the public handlers by name.
/// </summary>
public partial class InGameGUI
{
    /// <summary>Coins the share bonus adds.</summary>
    public const int share_bonus = 100;
    /// <summary>
    /// Saved key: the last level (at the top of the level list) whose first completion has been
    /// paid. "levels_unlocked" cannot rise past the last level, so it cannot tell that level's
    /// first completion from a replay on its own.
    /// </summary>
    public const string last_level_completed_key = "last_level_completed";

    const float mode_ended_delay = 1f;

    // ---- ending ----

    /// <summary>"game_is_ended" from the referee: true for success.</summary>
    public void game_is_ended(bool status)
    {
        game_data.is_game_end = true;
        if (is_game_ended) return;
        is_game_ended = true;
        game_status = status;
        show_scores();
        Invoke(nameof(set_mode_ended), mode_ended_delay);
    }

    /// <summary>The success panel has slid in far enough to show its buttons.</summary>
    [Transient] public bool success_effect_done;

    /// <summary>Called by the success panel's slide-in (<see cref="curveMove"/>) once its buttons are shown.</summary>
    public void success_effect_completed() => success_effect_done = true;

    // A revive within the second leaves play running: only a mission still ended turns to Mode 2.
    void set_mode_ended()
    {
        if (is_game_ended) Mode = 2;
    }

    void show_scores()
    {
        show_banner();
        show_ad_without_date_checker("");
        hud_canvas?.SetActive(false);
        soldier_killed = GameManager.soldier_killed;
        infantry_units_killed = GameManager.humvee_destroyed;
        heli_destroyed = GameManager.heli_destroyed;
        int r = Random.Range(3, 6);
        total_coins = Saturating.Add(Saturating.Add(Saturating.Mul(5, infantry_units_killed), Saturating.Mul(r, soldier_killed)), Saturating.Mul(10, heli_destroyed));

        if (!game_status)
        {
            hide_play_panels();
            level_fail_panel?.SetActive(true);
            return;
        }

        FindWithTag(Tags.tutorial)?.SendMessage(Messages.complete_tut);

        int level = GameManager.level_no < 1 ? 1 : GameManager.level_no;
        int unlocked = Prefs.GetInt("levels_unlocked");
        bool first_completion = level >= unlocked && !last_level_already_paid(unlocked);
        // The unlock, its air strikes and the coins land in one save: a crash in between must
        // never leave the level unlocked but unpaid.
        using (Prefs.Batch())
        {
            if (first_completion)
            {
                total_coins = Saturating.Mul(total_coins, 2);
                if (unlocked == 9) Prefs.AddInt("air_strike_count", 3);
                int last = last_level();
                if (unlocked < last) Prefs.SetInt("levels_unlocked", unlocked + 1);
                else Prefs.SetInt(last_level_completed_key, last);
            }
            total_coins = Saturating.Add(total_coins, Saturating.Mul(5, Gun.head_shot_count));
            Prefs.AddInt("total_coins", total_coins);
        }
        if (first_completion) level_success_panel?.GetComponent<level_complete_analytics>()?.push_level_complete_data(level);

        FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.play_mission_accomplish_sound, SendOptions.DontRequireReceiver);
        hide_play_panels();
        level_success_panel?.SetActive(true);
        show(game_end_enimies_killed_count, soldier_killed.ToString());
        show(game_end_total_coins, total_coins.ToString());
        show(game_end_headshot_count, Gun.head_shot_count.ToString());

        if (level == 2) rate_us_check_run();
    }

    void hide_play_panels()
    {
        ingame_penel?.SetActive(false);
        pause_panel?.SetActive(false);
        scrath_panel?.SetActive(false);
    }

    /// <summary>The last level that exists: the level starter's environment slots, less the unused slot 0.</summary>
    public int last_level()
    {
        var starter = game_starter?.GetComponent<Korvane.Game.game_starter>() ?? World.FindObjectOfType<Korvane.Game.game_starter>();
        if (starter == null) return int.MaxValue; // no level list to cap against
        return Math.Max(1, starter.env_array.Length - 1);
    }

    // At the top of the list "levels_unlocked" stays put, so a replay of the last level would
    // pay as a first completion every time; the key remembers that it has been paid.
    bool last_level_already_paid(int unlocked)
    {
        int last = last_level();
        return unlocked >= last && Prefs.GetInt(last_level_completed_key) >= last;
    }

    /// <summary>"Next" on the success panel: back to the main menu, opened on level selection.</summary>
    public void next_pressed()
    {
        Time.TimeScale = 1f;
        level_no += 1;
        GameManager.level_no = level_no;
        game_data.is_game_end = false;
        loading_obj?.SetActive(true);
        click();
        loading_obj?.SendMessage(Messages.start_loading, SceneNames.main_menu);
        GameManager1.make_weapon_selection = true;
    }

    /// <summary>Buy on the failure panel: the store, returning to the failure panel.</summary>
    public void buy_pressed()
    {
        store_panel?.SetActive(true);
        store_panel?.SendMessage(Messages.set_prev_panel, level_fail_panel);
        click();
    }

    // ---- revive ----

    /// <summary>Open the revive offer (from the failure panel); its countdown starts.</summary>
    public void open_respwan_panel()
    {
        level_fail_panel?.SetActive(false);
        level_respwan_panel?.SetActive(true);
        respwan_image_fill_time = 0f;
        fill(respwan_image_fill, 0f);
        can_fill_respwan_image = true;
        click();
    }

    /// <summary>
    /// Revive for <paramref name="price"/> coins. The price is the revive button's own number
    /// (<see cref="respwan_price_button"/>); its label only shows it.
    /// </summary>
    public void respwan_button_pressed(int price)
    {
        int balance = Prefs.GetInt("total_coins");
        if (balance < price)
        {
            Time.TimeScale = 0f;
            not_enough_notice.show_on(not_enough_panel, price - balance);
            return;
        }
        Prefs.SetInt("total_coins", Saturating.Sub(balance, price));
        revive();
    }

    /// <summary>Revive for a rewarded advert; closing it early leads to the failure panel.</summary>
    public void watch_an_ad()
    {
        level_respwan_panel?.SetActive(false);
        stop_countdown();
        var ads = AdvertPlatform.Of(World);
        bool started = ads.IsRewardedVideoAvailable() && ads.ShowRewardedVideo((completed, _) =>
        {
            if (!IsAlive) return;
            if (completed) reward_video_add_revive();
            else open_fail_panel();
        });
        if (!started) ad_not_available();
    }

    /// <summary>The rewarded advert for a revive was watched.</summary>
    public void reward_video_add_revive()
    {
        GameManager1.revive_ads = false;
        revive();
    }

    public void ad_not_available()
    {
        level_respwan_panel?.SetActive(false);
        ad_not_available_panel?.SetActive(true);
    }

    public void ok_pressed_ad_not_avalable()
    {
        ad_not_available_panel?.SetActive(false);
        open_fail_panel();
        click();
    }

    /// <summary>Stop the countdown and show the failure panel in place of the revive offer.</summary>
    public void open_fail_panel()
    {
        stop_countdown();
        level_respwan_panel?.SetActive(false);
        level_fail_panel?.SetActive(true);
    }

    void revive()
    {
        // Play has to resume even from a pause (the not-enough-coins notice stops time, and the
        // referee's answer waits in game time), and success must be decidable again: a death
        // just after success was decided left the referee's success flag set.
        Time.TimeScale = 1f;
        if (manager_script != null) manager_script.is_game_end = false;
        not_enough_panel?.SetActive(false);
        ad_not_available_panel?.SetActive(false);
        level_fail_panel?.SetActive(false);
        SendMessage(Messages.player_respwaned);
        stop_countdown();
        level_respwan_panel?.SetActive(false);
        Hide_Banner();
    }

    /// <summary>"player_respwan" from the referee: play resumes.</summary>
    public void player_respwan()
    {
        CancelInvoke(nameof(set_mode_ended));
        hud_canvas?.SetActive(true);
        game_data.is_game_end = false;
        game_status = true;
        Mode = 0;
        is_game_ended = false;
        controller(Messages.respwan_player);
        Time.TimeScale = 1f;
        ingame_penel?.SetActive(true);
    }

    protected override void Update()
    {
        if (!can_fill_respwan_image) return;
        respwan_image_fill_time += speed_of_image_filling * Time.DeltaTime;
        fill(respwan_image_fill, respwan_image_total_fill_time > 0 ? respwan_image_fill_time / respwan_image_total_fill_time : 1f);
        if (respwan_image_fill_time >= respwan_image_total_fill_time) open_fail_panel();
    }

    void stop_countdown()
    {
        can_fill_respwan_image = false;
        respwan_image_fill_time = 0f;
        fill(respwan_image_fill, 0f);
    }

    // ---- doubled coins ----

    /// <summary>The rewarded advert for doubling was watched: the mission's coins are paid once more.</summary>
    public void reward_video_add_coins()
    {
        Prefs.AddInt("total_coins", total_coins);
        doubled_panel?.SetActive(true);
        total_coins = Saturating.Mul(total_coins, 2);
        show(double_coins_text, total_coins.ToString());
        show(game_end_total_coins, total_coins.ToString());
    }

    public void doubled_ok_pressed()
    {
        doubled_panel?.SetActive(false);
        click();
    }

    // ---- sharing ----

    const string share_title = "Korvane";
    const string share_subject = "Real awesome game";
    const string share_text = "Try this game as a challenge ";

    /// <summary>Share on the success card: the share-for-coins offer until the bonus has been paid, then a plain share.</summary>
    public void share_pressed()
    {
        if (Prefs.GetInt("share_us_propmt") == 1 || share_us_panel == null) share_sheet();
        else share_us_panel.SetActive(true);
        click();
    }

    /// <summary>Share for the bonus, paid once per installation: a second share only shares.</summary>
    public void share_game()
    {
        bool first = Prefs.GetInt("share_us_propmt") != 1;
        if (first)
        {
            using (Prefs.Batch())
            {
                Prefs.SetInt("share_us_propmt", 1);
                Prefs.AddInt("total_coins", share_bonus);
            }
        }
        share_sheet();
        share_us_panel?.SetActive(false);
        if (!first) return;
        total_coins = Saturating.Add(total_coins, share_bonus);
        show(game_end_total_coins, total_coins.ToString());
        share_added_coins?.SetActive(true);
    }

    public void simple_share() => share_sheet();

    public void share_close_pressed()
    {
        share_us_panel?.SetActive(false);
        click();
    }

    /// <summary>OK on the share bonus notice: it closes with the share panel.</summary>
    public void share_added_ok_pressed()
    {
        share_added_coins?.SetActive(false);
        share_us_panel?.SetActive(false);
        click();
    }

    void share_sheet() => DeviceServices.Of(World).Share(share_title, share_subject, share_text + links.rate_us_link);

    // ---- rating ----

    void rate_us_check_run()
    {
        int answer = Prefs.GetInt("yes_no_rate_us");
        if (answer == -1) rate_us_check?.SetActive(true);
        else if (answer == 1) rate_us_decision();
    }

    /// <summary>The like-the-game answer: 1 yes, 0 no.</summary>
    public void yes_or_no(int answer)
    {
        rate_us_check?.SetActive(false);
        if (answer == 1)
        {
            Prefs.SetInt("yes_no_rate_us", 1);
            rate_us_decision();
        }
        else
        {
            Prefs.SetInt("yes_no_rate_us", 0);
            foreach (var button in World.FindObjectsOfType<Korvane.Game.rate_us_check>()) button.Do_Rate_Us_Things();
        }
        click();
    }

    void rate_us_decision()
    {
        bool never_rated = Prefs.GetInt("rate_us_pressed", 0) == 0;
        int level = GameManager.level_no < 1 ? 1 : GameManager.level_no;
        if (never_rated && level == 2)
        {
            should_show_rate_us = true;
            rate_us_panel?.SetActive(true);
        }
        else if (never_rated && level % 4 == 0)
        {
            rate_us_iterator += 1;
            should_show_rate_us = false;
            rate_us_panel?.SetActive(true);
        }
        else
        {
            rate_us_iterator += 1;
            rate_us_panel?.SetActive(false);
            share_us_panel?.SetActive(false);
        }
    }

    public void rate_pressed()
    {
        Prefs.SetInt("rate_us_pressed", 1);
        DeviceServices.Of(World).OpenUrl(links.rate_us_link);
        click();
    }

    /// <summary>Later on the rating panel: it closes and asks again another time.</summary>
    public void rate_later_pressed()
    {
        rate_us_panel?.SetActive(false);
        click();
    }

    public void fb_pressed() => open_link(links.fb_link);
    public void more_game_pressed() => open_link(links.more_games_link);
    public void more_game_pressed1() => open_link(links.more_games_link1);

    void open_link(string url)
    {
        DeviceServices.Of(World).OpenUrl(url);
        FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click);
    }
}
