/*
 * Checks playback of named clips by weight and time, without a controller. Spawn supplies a
 * looping "run" and a "fire" that plays once; the tests start clips with Play or CrossFade, step
 * the world and read the clip states through the indexer. Expected frame counts follow from the
 * clip lengths at 60 frames a second.
 */
using Korvane.Engine.Animation;

namespace Korvane.Engine.Tests.Animation;

public class LegacyAnimationTests
{
    const float Frame = 1f / 60f;

    static (World, LegacyAnimation) Spawn()
    {
        var world = new World(1);
        var anim = world.CreateObject("rifleman").AddComponent<LegacyAnimation>();
        anim.AddClip(new LegacyClip("run", 0.8f, loop: true, pose: "run"));
        anim.AddClip(new LegacyClip("fire", 1f, pose: "shoot"));
        // Keeps every clip silent until a test starts one.
        anim.PlayAutomatically = false;
        return (world, anim);
    }

    [Fact]
    public void Cross_fade_moves_the_weights_from_one_clip_to_the_other_over_the_fade()
    {
        var (world, anim) = Spawn();
        anim.Play("run");
        world.Step(Frame);
        Assert.Equal(1f, anim["run"]!.Weight);
        Assert.True(anim.CrossFade("fire", 0.5f));
        float lastRun = 1f;
        // 15 frames are 0.25 seconds, half of the 0.5 second fade, so both weights end near 0.5.
        // In each frame "run" must fall and the two must still add up to 1.
        for (int i = 0; i < 15; i++)
        {
            world.Step(Frame);
            float r = anim["run"]!.Weight, f = anim["fire"]!.Weight;
            Assert.True(r < lastRun);
            Assert.Equal(1f, r + f, 3);
            lastRun = r;
        }
        Assert.InRange(anim["fire"]!.Weight, 0.45f, 0.55f);
        // This makes 31 frames, one more than the fade needs, which leaves room for rounding. A
        // clip faded to 0 also stops playing.
        world.Run(16);
        Assert.Equal(0f, anim["run"]!.Weight);
        Assert.Equal(1f, anim["fire"]!.Weight);
        Assert.False(anim.IsPlaying("run"));
        Assert.Same(anim["fire"], anim.Dominant);
    }

    /// <summary>
    /// A clip of 1 second ends on frame 60 at normal speed and on frame 30 at double speed. It must
    /// still be playing one frame earlier.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    public void A_clip_that_does_not_loop_stops_when_its_length_has_played(float speed, int frames)
    {
        var (world, anim) = Spawn();
        anim["fire"]!.Speed = speed;
        anim.Play("fire");
        world.Run(frames - 1);
        Assert.True(anim.IsPlaying("fire"));
        world.Step(Frame);
        Assert.False(anim.IsPlaying("fire"));
        Assert.False(anim.IsPlaying());
        // A looping clip keeps going.
        anim.Play("run");
        world.Run(200);
        Assert.True(anim.IsPlaying("run"));
        // 200 frames are 3.33 seconds; divided by the length of 0.8 that gives about 4.17 rounds.
        Assert.True(anim["run"]!.NormalizedTime > 4f);
    }

    [Fact]
    public void Replay_after_the_end_starts_over_and_unknown_clips_are_reported()
    {
        var (world, anim) = Spawn();
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        anim.Play("fire");
        world.Run(70);
        Assert.False(anim.IsPlaying("fire"));
        anim.CrossFade("fire", 0.01f);
        Assert.True(anim.IsPlaying("fire"));
        // The clip ran out during the 70 frames, so CrossFade must rewind it to 0; resuming at the
        // end would stop it again at once.
        Assert.Equal(0f, anim["fire"]!.Time);
        Assert.False(anim.Play("nope"));
        Assert.Contains(sink.Errors, l => l.Contains("'nope'"));
    }
}
