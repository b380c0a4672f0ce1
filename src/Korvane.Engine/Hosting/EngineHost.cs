using Korvane.Engine.Animation;
using Korvane.Engine.Navigation;

namespace Korvane.Engine;

/// <summary>What a world is built with: the seed, the store, the log and the content folder.</summary>
public sealed class EngineOptions
{
    public int Seed;
    public ISettingsStore? Settings;
    public Logger? Log;
    /// <summary>Folder of scenes, templates and assets; default: content/ next to the executable.</summary>
    public string? ContentRoot;
    /// <summary>Read scene documents on a background thread; headless replays turn it off.</summary>
    public bool BackgroundLoads = true;
    /// <summary>Copy scenes and prototypes an earlier world of the process built from the same folder (off: build them afresh, as a first world does).</summary>
    public bool ShareBuiltContent = true;
}

/// <summary>
/// Builds a world with every engine facility installed, the same way for the window, the
/// headless runner and tests, so a mission behaves alike in all three.
/// </summary>
public static class EngineHost
{
    static readonly List<Action<World>> installers = new();

    /// <summary>Run <paramref name="install"/> on every world built from now on (back ends, game services).</summary>
    public static void AddInstaller(Action<World> install)
    {
        lock (installers) if (!installers.Contains(install)) installers.Add(install);
    }

    public static World CreateWorld(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        var world = new World(options.Seed, options.Settings, options.Log);
        InteractionFacilities.Install(world);
        var content = new ContentLibrary(options.ContentRoot) { ShareBuilds = options.ShareBuiltContent }.Install(world);
        RenderAssets.Register(content.Assets);
        InteractionFacilities.Register(content.Assets);
        world.GetOrAddSystem<SceneManager>().ReadInBackground = options.BackgroundLoads;
        world.GetOrAddSystem<PhysicsWorld>();
        world.GetOrAddSystem<AnimationSystem>();
        world.GetOrAddSystem<NavigationService>();
        world.GetOrAddSystem<SettingsNotices>();
        Action<World>[] hooks;
        lock (installers) hooks = installers.ToArray();
        foreach (var install in hooks) install(world);
        return world;
    }
}
