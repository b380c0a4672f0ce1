using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Stand-in until the wave manager exists, on the environment's root. The levels built so far
/// have a single wave, the opening enemies, so the spawner's first request for a wave (sent
/// when the field is clear) completes the waves. A scene without a spawner completes them when
/// play begins, and the referee then ends the mission once the field is clear.
/// </summary>
public class wave_stand_in : Component
{
    [Transient] public bool released;
    [Transient] public game_starter? starter;

    public void enable_next_wave() => GameManager.waves_completed = true;

    public void show_enemy() { }

    protected override void Start() => starter = World.FindObjectsOfType<game_starter>(includeInactive: true).FirstOrDefault();

    protected override void Update()
    {
        if (released) return;
        if (starter != null && !starter.once_called) return;
        released = true;
        if (FindWithTag("enemy_spawner") == null) GameManager.waves_completed = true;
    }
}
