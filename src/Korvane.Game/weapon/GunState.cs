namespace Korvane.Game;

/// <summary>
/// The states of a <see cref="Gun"/>. The numbers are the ones <see cref="Gun.gunState"/>
/// holds, which other components and tests read; any other number acts as Running.
/// </summary>
public enum GunState
{
    /// <summary>Can fire; chambers a round (bolt cycle) or starts a reload when the chamber is empty.</summary>
    Ready = 0,
    /// <summary>After a single shot, until CooldownTime has passed.</summary>
    Cooldown = 1,
    /// <summary>Working the bolt: a case flies, then the chamber is loaded.</summary>
    Bolt = 2,
    /// <summary>Waiting to start the reload (no reload clip or nothing in the pack keeps it here).</summary>
    ReloadStart = 3,
    /// <summary>The reload pose is playing; the clip is filled at its end.</summary>
    Reloading = 4,
    /// <summary>Running between route points, or not yet enabled: no state logic and no fire.</summary>
    Running = 100,
}
