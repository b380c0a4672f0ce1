using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Weapon;

/// <summary>Stands in for the device: notes every clip the audio model starts and the volume it gets.</summary>
sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Played { public required string Clip; public float Volume; }

    public readonly List<Played> started = new();
    // Voices are pooled: what a voice plays is noted while it sounds, not looked up afterwards.
    readonly Dictionary<Voice, Played> sounding = new();
    public string Name => "recording";
    public void Start(Voice voice) { var p = new Played { Clip = voice.Clip.AssetName }; started.Add(p); sounding[voice] = p; }
    public void Stop(Voice voice) => sounding.Remove(voice);
    public void SetVolume(Voice voice, float v) { if (sounding.TryGetValue(voice, out var p)) p.Volume = v; }
    public void SetPaused(bool paused) { }
    public void Update() { }

    public List<string> Clips => started.Select(v => v.Clip).ToList();
    public int Count(string clip) => started.Count(v => v.Clip == clip);
}

/// <summary>The shipped rig's guns and their sounds, against the shipped soldier 30 m ahead.</summary>
public class GunSoundTests
{
    sealed class Range
    {
        public readonly World World;
        public readonly GameObject Rig, Soldier;
        public readonly RecordingAudioBackend Audio = new();

        public Range(int weapon, float sound_level, int rockets = 0)
        {
            World = EngineHost.CreateWorld(new EngineOptions { Seed = 5, BackgroundLoads = false });
            // The rig's sound objects take the shared level from the saved one as they come.
            World.Settings.SetFloat("sound_value", sound_level);
            GameManager1.sound_volume = sound_level;
            GameManager.level_no = 5;
            World.Settings.SetInt("weapon_sel_1", weapon);
            World.Settings.SetInt("run", 1);
            World.Settings.SetInt("rocket_count", rockets);
            var content = World.GetService<ContentLibrary>()!;
            Rig = World.Instantiate(content.LoadTemplate("player_rig"), Vector3.Zero, Quaternion.Identity);
            Soldier = World.Instantiate(content.LoadTemplate("soldier"), new Vector3(0, 0, 30), MathX.Euler(0, 180, 0));
            // A second soldier far off: the one ahead is not the last, so its hits are ordinary (the last gets the kill cam).
            World.Instantiate(content.LoadTemplate("soldier"), new Vector3(60, 0, 90), MathX.Euler(0, 180, 0));
            World.GetOrAddSystem<AudioSystem>().Backend = Audio;
            World.Run(60);
        }

        public Gun Gun => Rig.GetComponent<GunHanddle>()!.CurrentGun!;

        public void Aim(Vector3 point)
        {
            var eye = Rig.Transform.Find("MainCamera")!.Position;
            var look = Rig.GetComponent<MouseLook>()!;
            var dir = point - eye;
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            float pitch = MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * 180f / MathF.PI;
            look.rotationX = look.rotationXtemp = yaw;
            look.rotationY = look.rotationYtemp = pitch;
            Rig.Transform.LocalRotation = MathX.Euler(-pitch, yaw, 0);
            World.Run(2);
        }

        public void AimTorso()
        {
            var torso = Soldier.GetComponentsInChildren<BoxCollider>().First(c => c.GameObject.Name == "torso");
            Aim(torso.Transform.TransformPoint(torso.Center));
        }

        public void AimSky() => Aim(new Vector3(0, 400, 30));

        /// <summary>Hold fire for <paramref name="frames"/> frames (the fire control calls Shoot every frame held), then let go for one.</summary>
        public void Pull(int frames = 1)
        {
            for (int i = 0; i < frames; i++) { Rig.GetComponent<GunHanddle>()!.Shoot(); World.Run(1); }
            World.Run(1);
        }

        public void Seconds(float s) => World.Run((int)MathF.Ceiling(s * 60));
    }

    [Theory]
    [InlineData(1, "rifle_shot", true)]
    [InlineData(2, "mg_shot", true)]
    [InlineData(3, "sniper_shot", false)]
    [InlineData(4, "rocket_launch", false)]
    public void A_shot_sounds_the_guns_own_report_and_its_hit_on_the_soldier_at_the_sound_level(int weapon, string report, bool case_per_shot)
    {
        var r = new Range(weapon, sound_level: 0.5f, rockets: 2);
        r.AimTorso();
        r.Pull();
        Assert.Equal(report, r.Audio.Clips.First());
        Assert.Equal(case_per_shot ? 1 : 0, r.Audio.Count("shell_case"));
        Assert.Equal(0, r.Audio.Count("hit_soldier"));   // the round is still in the air
        r.World.Run(8);
        Assert.Equal(1, r.Audio.Count("hit_soldier"));
        // Every clip plays at the sound level, on the gun's own source.
        Assert.All(r.Audio.started, v => Assert.Equal(0.5f, v.Volume, 3));
        Assert.True(r.Gun.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_miss_or_a_hit_on_the_dead_sounds_no_hit_marker()
    {
        var r = new Range(3, sound_level: 1f);
        r.AimSky();
        r.Pull();
        r.Seconds(0.2f);
        Assert.Equal(["sniper_shot"], r.Audio.Clips);

        r.Soldier.Tag = "dead_soldier";
        r.Seconds(3f);
        r.AimTorso();
        r.Audio.started.Clear();
        r.Pull();
        r.Seconds(0.2f);
        Assert.Equal(0, r.Audio.Count("hit_soldier"));
    }

    [Fact]
    public void The_bolt_gun_works_its_bolt_with_the_case_between_and_reloads_when_the_clip_is_out()
    {
        var r = new Range(3, sound_level: 1f);
        var gun = r.Gun;
        r.AimSky();
        r.Pull();
        // 0.8 s cooldown, then the bolt: open, the case flies at BoltTime, closed at 0.9 of the pose.
        int frames = 0;
        while (gun.gunState != 0 || gun.AmmoIn < 1) { r.World.Run(1); Assert.True(++frames < 300, "bolt cycle never ended"); }
        Assert.Equal(["sniper_shot", "bolt_open", "shell_case", "bolt_close"], r.Audio.Clips);

        // One round per clip at this level: the next shot empties it and the reload follows.
        r.Pull();
        r.Seconds(1.2f);
        Assert.Equal(["sniper_shot", "bolt_open", "shell_case", "bolt_close", "sniper_shot", "sniper_reload"], r.Audio.Clips);
    }

    [Fact]
    public void Fire_on_an_empty_clip_clicks_once_per_pull_and_never_on_a_pull_that_fired()
    {
        var r = new Range(1, sound_level: 1f);
        var gun = r.Gun;
        gun.Clip = 0;
        r.AimSky();
        // Held through the last round and on into the reload: a shot, no click.
        r.Pull(frames: 20);
        Assert.Equal(1, r.Audio.Count("rifle_shot"));
        Assert.Equal(1, r.Audio.Count("rifle_reload"));
        Assert.Equal(0, r.Audio.Count("dry_fire"));
        // Pulled again while reloading: one click per pull, however long it is held.
        r.Pull(frames: 20);
        r.Pull(frames: 1);
        Assert.Equal(2, r.Audio.Count("dry_fire"));

        r.Seconds(1.6f);
        Assert.Equal(0, gun.gunState);
        r.Pull(frames: 1);
        Assert.Equal(2, r.Audio.Count("rifle_shot"));
        Assert.Equal(2, r.Audio.Count("dry_fire"));
    }

    [Fact]
    public void The_launcher_with_no_rocket_left_clicks()
    {
        // One rocket loaded and one to load (the clip level), none in stock.
        var r = new Range(4, sound_level: 1f, rockets: 0);
        r.AimSky();
        r.Pull();
        r.Seconds(3f);
        r.Pull();
        r.Seconds(1f);
        // Spent: the launcher waits on the out-of-rockets panel, and every pull clicks.
        r.Pull();
        r.Pull();
        Assert.Equal(["rocket_launch", "rocket_reload", "rocket_launch", "dry_fire", "dry_fire"], r.Audio.Clips);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void At_sound_level_0_the_gun_starts_no_sound_at_all(int weapon)
    {
        var r = new Range(weapon, sound_level: 0f, rockets: 1);
        r.AimTorso();
        // Shots, hits, cases, bolt, reload and dry clicks: a few seconds of pulling the trigger.
        for (int i = 0; i < 12; i++) { r.Pull(frames: 10); r.Seconds(0.3f); }
        Assert.True(r.Gun.timefire > 0, "the gun never fired");
        Assert.Empty(r.Audio.started);
    }
}
