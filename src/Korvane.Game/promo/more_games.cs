using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Shows one of its panels, the next each time it is shown; the place in the turn is shared by
/// every instance for the whole run, so successive showings in any scene step through the
/// panels. Designer field: games_panels.
/// </summary>
public class more_games : Component
{
    public GameObject?[] games_panels = [];

    public static int counter { get => LaunchState.Current.more_games_counter; set => LaunchState.Current.more_games_counter = value; }

    protected override void OnEnable() => step();

    protected override void Start() => step();

    void step()
    {
        if (games_panels.Length == 0) return;
        if (counter >= games_panels.Length || counter < 0) counter = 0;
        foreach (var p in games_panels) p?.SetActive(false);
        games_panels[counter]?.SetActive(true);
        counter++;
    }
}
