using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Base of the scene-independent singletons (game_data, bullet_manager): one shared instance per
/// concrete type and world, held in the world's <see cref="LaunchState"/>. The first read adopts
/// the one instance placed in the scene, or creates an object of its own that survives scene
/// loads. A held instance whose object was destroyed counts as none.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    public static T Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("no world is running");
            var held = Held(world);
            if (held is { IsAlive: true }) return held;
            Hold(world, null);

            var found = world.FindObjectsOfType<T>();
            if (found.Length == 1)
            {
                held = found[0];
                held.GameObject.Name = typeof(T).Name;
                Hold(world, held);
                return held;
            }
            if (found.Length > 1)
            {
                world.Log.Error("You have more than one " + typeof(T).Name + " in the scene. You only need 1, it's a singleton!");
                // At once, so none of them is still around when the fresh one is made.
                foreach (var c in found) world.DestroyImmediate(c.GameObject);
            }

            // Held before its Awake runs, so an Awake that reads Instance finds itself.
            var go = world.CreateObject(typeof(T).Name);
            go.SetActive(false);
            var made = go.AddComponent<T>();
            Hold(world, made);
            world.DontDestroyOnLoad(go);
            go.SetActive(true);
            return made;
        }
        set => Hold(World.Current ?? throw new InvalidOperationException("no world is running"), value);
    }

    /// <summary>The instance, when one is held and still alive in the running world; never creates one.</summary>
    public static T? Existing => World.Current is { } w && Held(w) is { IsAlive: true } h ? h : null;

    static T? Held(World world) =>
        LaunchState.Of(world).singletons.TryGetValue(typeof(T), out var c) ? (T)c : null;

    static void Hold(World world, T? instance)
    {
        var all = LaunchState.Of(world).singletons;
        if (instance == null) all.Remove(typeof(T));
        else all[typeof(T)] = instance;
    }
}
