namespace Korvane.Engine;

/// <summary>
/// An engine facility stepped by the world at fixed points of the frame (physics, animation,
/// navigation, audio, effects). Each hook defaults to doing nothing.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Start of the frame, before any component code: input is sampled here.</summary>
    void BeginFrame(World world) { }
    /// <summary>After the components' FixedUpdate of one physics step.</summary>
    void FixedStep(World world, float step) { }
    /// <summary>After all Updates, before routines, delayed calls and LateUpdate.</summary>
    void AfterUpdate(World world) { }
    /// <summary>After LateUpdate, before destroyed objects leave.</summary>
    void EndFrame(World world) { }
}
