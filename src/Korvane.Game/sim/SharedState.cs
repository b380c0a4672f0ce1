namespace Korvane.Game;

/// <summary>
/// The game's shared fields live for the process; a new launch starts them afresh. Headless
/// runs and tests that play several missions in one process reset them here.
/// </summary>
public static class SharedState
{
    public static void ResetForNewLaunch()
    {
        GameManager1.ResetForNewLaunch();
        GameManager.level_start_count = 0;
        GameManager.level_no = 0;
        GameManager.humvee_destroyed = 0;
        GameManager.heli_destroyed = 0;
        GameManager.soldier_killed = 0;
        GameManager.waves_completed = false;
        game_data.is_game_end = false;
        Gun.head_shot_count = 0;
        Gun.flag_alarmed = false;
        Gun.Zooming = false;
        Gun.IndexZoom = 0;
        Player_move_assult.is_running = false;
        golden_effect_controller.is_golden_bullet = false;
        golden_effect_controller.kill_cams_started = 0;
        blast_rings.blasts = 0;
        tutorial.is_tut_running = false;
        MouseLook.sensitivity = 1f;
        MouseLook.id_ = -1;
        links.reset_defaults();
    }
}
