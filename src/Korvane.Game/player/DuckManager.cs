using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Ducking into cover at a stop: "DuckBehavior" (the HUD's duck button) lowers the player to the
/// <see cref="down"/> marker or raises it back to <see cref="up"/>, at <see cref="speed"/> units per
/// second. The marker positions are taken when the player arrives at a stop; until then, and while
/// the player runs, the button does nothing. Designer fields: up, down, speed.
/// </summary>
public class DuckManager : Component
{
    public Transform? up;
    public Transform? down;
    public float speed = 5f;
    [Transient] public System.Numerics.Vector3 upPosition;
    [Transient] public System.Numerics.Vector3 downPosition;
    [Transient] public bool isDucking;
    [Transient] public bool canUpdateRun;
    /// <summary>The markers have been read at the current stop.</summary>
    [Transient] public bool positions_captured;

    public const float arrival = 0.1f;

    public void UpdateDuckPositions()
    {
        if (up != null) upPosition = up.Position;
        if (down != null) downPosition = down.Position;
        positions_captured = up != null && down != null;
    }

    /// <summary>A new leg starts: the run takes the player up, and the markers must be read again at the next stop.</summary>
    public void leave_stop()
    {
        canUpdateRun = false;
        isDucking = false;
        positions_captured = false;
    }

    /// <summary>A press would duck or rise: the player stands at a stop whose markers were read.</summary>
    public bool can_duck => positions_captured && !Player_move_assult.is_running;

    public void DuckBehavior()
    {
        if (!can_duck) return;
        canUpdateRun = true;
    }

    protected override void Update()
    {
        if (!canUpdateRun) return;
        var target = isDucking ? upPosition : downPosition;
        Transform.Position = MathX.MoveTowards(Transform.Position, target, speed * Time.DeltaTime);
        if (System.Numerics.Vector3.Distance(Transform.Position, target) < arrival)
        {
            isDucking = !isDucking;
            canUpdateRun = false;
        }
    }
}
