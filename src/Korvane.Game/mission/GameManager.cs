using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission's referee, on the HUD object beside <see cref="InGameGUI"/>. Owns the
/// mission-wide counters, decides success, takes the player's death and a ride's failure, and
/// tells the HUD 0.4 s later how the mission ended ("game_is_ended") or that play resumes after
/// a revive ("player_respwan").
/// </summary>
public class GameManager : Component
{
    /// <summary>Mission scenes started in this run.</summary>
    public static int level_start_count { get => LaunchState.Current.level_start_count; set => LaunchState.Current.level_start_count = value; }
    /// <summary>Current level; 1 is the first; 0 means none chosen and is read as 1.</summary>
    public static int level_no { get => LaunchState.Current.level_no; set => LaunchState.Current.level_no = value; }
    public static int humvee_destroyed { get => LaunchState.Current.humvee_destroyed; set => LaunchState.Current.humvee_destroyed = value; }
    public static int heli_destroyed { get => LaunchState.Current.heli_destroyed; set => LaunchState.Current.heli_destroyed = value; }
    public static int soldier_killed { get => LaunchState.Current.soldier_killed; set => LaunchState.Current.soldier_killed = value; }
    /// <summary>The last wave has been released.</summary>
    public static bool waves_completed { get => LaunchState.Current.waves_completed; set => LaunchState.Current.waves_completed = value; }

    public int counter;
    public bool is_game_end;
    public int max_humvee;
    public int max_heli;
    public bool game_end_called;
    public bool is_game_status;

    /// <summary>Seconds between the decision and the HUD hearing of it.</summary>
    public const float end_delay = 0.4f;

    protected override void Awake()
    {
        var spawner = FindWithTag(Tags.enemy_spawner)?.GetComponent<enemy_spawner>();
        // The quota tables are indexed with the same level the level starter settles on,
        // whichever of the two wakes first.
        var starter = World.FindObjectOfType<game_starter>();
        int level = game_starter.normalised_level(level_no, starter?.env_array?.Length ?? int.MaxValue);
        max_humvee = quota(spawner?.number_of_humvees, level);
        max_heli = quota(spawner?.number_of_helis, level);
    }

    /// <summary>Entry <paramref name="level"/> of a per-level table; a level the table lacks reads entry 1, and a table without it 0.</summary>
    internal static int quota(int[]? table, int level)
    {
        if (table == null) return 0;
        if (level < 1 || level >= table.Length) level = 1;
        return level < table.Length ? table[level] : 0;
    }

    protected override void Start()
    {
        humvee_destroyed = 0;
        heli_destroyed = 0;
        soldier_killed = 0;
        waves_completed = false;
        is_game_end = false;
        // The HUD may have shown the last attempt's count before this reset ran.
        GetComponent<InGameGUI>()?.update_soldier_killed();
    }

    protected override void Update()
    {
        if (is_game_end || !waves_completed) return;
        counter++;
        if (counter < 6) return;
        counter = 0;
        if (World.CountWithTag(Tags.enemy_soldier) == 0
            && humvee_destroyed >= max_humvee
            && heli_destroyed >= max_heli
            && waves_completed
            && World.CountWithTag(Tags.Enemy) == 0)
        {
            is_game_end = true;
            is_game_status = true;
            end_step();
        }
    }

    public void player_dead()
    {
        is_game_status = false;
        end_step();
    }

    public void game_lost_called()
    {
        is_game_status = false;
        end_step();
    }

    public void player_respwaned()
    {
        is_game_status = true;
        resume_step();
        FindWithTag(Tags.Player)?.SendMessage(Messages.Respwan_The_Player);
    }

    /// <summary>An end (success or failure) is pending or shown.</summary>
    public bool is_game_ended() => game_end_called;

    void end_step()
    {
        if (game_end_called) return;
        game_end_called = true;
        // The status is read when the message goes, so a death in between turns success into failure.
        Invoke(nameof(send_game_is_ended), end_delay);
        var sound = FindWithTag(Tags.interactive_sound);
        sound?.SendMessage(is_game_status ? Messages.play_mission_accomplished : Messages.play_generic_mission_fail);
    }

    void resume_step()
    {
        if (!game_end_called) return;
        game_end_called = false;
        Invoke(nameof(send_player_respwan), end_delay);
    }

    void send_game_is_ended() => SendMessage(Messages.game_is_ended, is_game_status);

    void send_player_respwan() => SendMessage(Messages.player_respwan);
}
