/*
 * Plays the game's effect templates in a world stepped at 60 frames a second and checks that they
 * become visible, remove themselves in time and log no errors. ContentRoot finds the content
 * folder, NewWorld builds a seeded world on it, and LiveParticles together with the tracer list
 * tells whether anything shows. One-shot presets must end unaided, while the smoke must keep going
 * until its emitter is stopped.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine.Tests.Content;

/// <summary>The game's effect templates load, show something, and clean up after themselves.</summary>
public class EffectPresetTests
{
    /// <summary>
    /// The compiler fills source with this file's path, so the upward search has a second starting
    /// point when the binaries lie outside the source tree. A folder named content is accepted only
    /// if it holds the explosion template, so an unrelated one on the way up is passed over.
    /// </summary>
    static string ContentRoot([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source) ?? "" })
            for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(p, "templates", "fx_explosion.json"))) return p;
            }
        throw new DirectoryNotFoundException("content/ with the effect templates");
    }

    static (World world, ContentLibrary content, MemoryLogSink log) NewWorld()
    {
        var log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = 7, Log = logger, ContentRoot = ContentRoot(), BackgroundLoads = false });
        return (world, world.GetService<ContentLibrary>()!, log);
    }

    static int LiveParticles(World world)
    {
        int n = 0;
        foreach (var e in RenderRegistry.Of(world).Emitters.AsSpan()) n += e.Count;
        return n;
    }

    [Theory]
    [InlineData("fx_muzzle_flash", 0.15f)]
    [InlineData("fx_tracer", 0.15f)]
    [InlineData("fx_blood", 1.2f)]
    [InlineData("fx_impact_dust", 1.5f)]
    [InlineData("fx_explosion", 2.5f)]
    [InlineData("fx_debris", 2f)]
    [InlineData("fx_spent_case", 1.2f)]
    public void Preset_shows_then_destroys_itself(string name, float seconds)
    {
        var (world, content, log) = NewWorld();
        int before = world.ObjectCount;
        var fx = world.Instantiate(content.LoadTemplate(name), new Vector3(0, 1, 0), Quaternion.Identity);
        bool showed = false;
        float t = 0f;
        // The loop runs up to a second past the limit, so an effect that ends late is reported
        // with its real lifetime and only one that outlasts even that fails as still alive.
        for (; t < seconds + 1f && !EngineObject.IsNullOrDead(fx); t += 1f / 60f)
        {
            world.Step(1f / 60f);
            // A preset may draw a tracer instead of particles; the tracer counts only once Segment
            // returns true.
            showed |= LiveParticles(world) > 0 || RenderRegistry.Of(world).Tracers.Count > 0 && RenderRegistry.Of(world).Tracers[0].Segment(out _, out _);
        }
        Assert.True(showed, $"{name} never showed anything");
        Assert.True(EngineObject.IsNullOrDead(fx), "still alive");
        Assert.True(t <= seconds, $"{name} lived {t:0.00} s, expected at most {seconds} s");
        world.Step(1f / 60f);
        // Comparing with the count from before the spawn catches objects the effect left behind,
        // not just its root.
        Assert.Equal(before, world.ObjectCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Smoke_loops_until_stopped_then_fades_and_goes()
    {
        var (world, content, log) = NewWorld();
        var fx = world.Instantiate(content.LoadTemplate("fx_smoke"), Vector3.Zero, Quaternion.Identity);
        // 600 steps of 1/60 s make the ten seconds named below.
        for (int i = 0; i < 600; i++) world.Step(1f / 60f);
        var smoke = fx.GetComponent<ParticleEmitter>()!;
        Assert.False(EngineObject.IsNullOrDead(fx));
        Assert.True(smoke.Count > 10, "a steady column after ten seconds");
        // Rising: the live particles sit above the source on average.
        float y = 0f;
        foreach (var p in smoke.Particles) y += p.Position.Y;
        // The check for more than 10 particles above also keeps this division away from zero.
        Assert.True(y / smoke.Count > 0.5f);

        smoke.Stop();
        // Allows at most 300 steps, five seconds, for the remaining particles to fade and the
        // object to go.
        for (int i = 0; i < 60 * 5 && !EngineObject.IsNullOrDead(fx); i++) world.Step(1f / 60f);
        Assert.True(EngineObject.IsNullOrDead(fx), "still alive");
        Assert.Empty(log.Errors);
    }
}
