namespace Korvane.Engine;

/// <summary>
/// The order in which the world runs its systems at every hook, written once here: input first
/// (every component and the interface see this frame's input), then scene swaps, physics,
/// animation (after the Updates that set its parameters), navigation, audio, effects. Systems
/// with the same place keep the order they were added in.
/// </summary>
public enum SystemOrder
{
    /// <summary>Input sampling, the window's focus, then the interface's layout and clicks (the event system hooks in right after sampling).</summary>
    Input,
    Scenes,
    Physics,
    Animation,
    Navigation,
    Audio,
    Effects,
    /// <summary>Checks and probes that look at what the rest did this frame.</summary>
    Last,
}

/// <summary>
/// An engine facility stepped by the world at fixed points of the frame (physics, animation,
/// navigation, audio, effects). Each hook defaults to doing nothing; the world runs them in
/// <see cref="Order"/>.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Where this system runs among the others, at every hook.</summary>
    SystemOrder Order { get; }
    /// <summary>Start of the frame, before any component code: input is sampled here.</summary>
    void BeginFrame(World world) { }
    /// <summary>After the components' FixedUpdate of one physics step.</summary>
    void FixedStep(World world, float step) { }
    /// <summary>After all Updates, before routines, delayed calls and LateUpdate.</summary>
    void AfterUpdate(World world) { }
    /// <summary>After LateUpdate, before destroyed objects leave.</summary>
    void EndFrame(World world) { }
}

/// <summary>A system the world makes itself the first time it is asked for (<see cref="World.GetOrAddSystem{T}"/>).</summary>
public interface IWorldSystem<TSelf> : IWorldSystem where TSelf : class, IWorldSystem<TSelf>
{
    /// <summary>A new system for <paramref name="world"/>; the world registers it.</summary>
    static abstract TSelf Create(World world);
}
