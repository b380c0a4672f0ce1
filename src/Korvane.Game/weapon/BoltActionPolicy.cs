namespace Korvane.Game;

/// <summary>
/// The bolt-action scoped rifle (neither SemiAuto nor a rocket launcher): one round in the
/// chamber per clip level; after each shot a cooldown, then the bolt is worked (a case flies
/// mid-cycle) to chamber the next. With endless ammunition two misses in a row after the alarm
/// cost the player health, so a sniper cannot spray. Everything else is the gun's default.
/// </summary>
public sealed class BoltActionPolicy : GunPolicy
{
    public override int clip_size(Gun g, int clip_level) => clip_level;
}
