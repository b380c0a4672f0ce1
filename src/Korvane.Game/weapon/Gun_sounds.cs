using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The gun's sounds, all one-shots on the gun's audio source (found on the gun object or its
/// children). A designer sets, per gun: SoundGunFire (each shot), SoundReloadStart (a reload
/// begins; the clip carries the whole reload), SoundBoltStart and SoundBoltEnd (the bolt
/// cycle), and the three below. Any clip left unset is simply not heard. Every sound is
/// skipped while the sound level (<see cref="GameManager1.sound_volume"/>) is 0 or less and
/// played at that level otherwise.
/// </summary>
public partial class Gun
{
    /// <summary>The dry click: the trigger pulled with the clip empty (reloading, or nothing left to load). Once per pull.</summary>
    public AudioClip? SoundEmpty;
    /// <summary>A spent case leaves the gun (each automatic shot, each bolt cycle); the clip carries its fall and bounces.</summary>
    public AudioClip? SoundShell;
    /// <summary>The hit marker: one of this gun's bullets or rockets delivered its damage to a soldier.</summary>
    public AudioClip? SoundHit;

    // The frame the trigger was last held on, and whether this pull has fired or clicked already.
    long trigger_frame = -2;
    bool pull_spent;

    /// <summary>Nothing to fire until a reload: reloading, or both the chamber and the clip are empty.</summary>
    bool clip_empty => state is GunState.ReloadStart or GunState.Reloading || (AmmoIn < 1 && Clip < 1);

    /// <summary>
    /// Called by <see cref="Shoot"/> on every frame fire is held. A pull that fired a shot never
    /// clicks (holding on past the last round, as a rifle's bolt locks back); a pull that finds
    /// the clip empty clicks once, however long it is held.
    /// </summary>
    void trigger_pulled(bool fired)
    {
        long frame = Time.FrameCount;
        if (frame > trigger_frame + 1) pull_spent = false;
        trigger_frame = frame;
        if (fired) { pull_spent = true; return; }
        if (pull_spent || !Active || !clip_empty) return;
        pull_spent = true;
        play(SoundEmpty);
    }

    /// <summary>One of this gun's shots struck a soldier (sent by the visible bullet on arrival).</summary>
    public void hit_marker() => play(SoundHit);

    void play(AudioClip? sound)
    {
        if (sound == null || audiosource == null || GameManager1.sound_volume <= 0f) return;
        // The source carries the sound level, as every sound-emitting object does.
        audiosource.Volume = Math.Min(1f, GameManager1.sound_volume);
        audiosource.PlayOneShot(sound);
    }
}
