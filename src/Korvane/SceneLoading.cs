using Korvane.Engine;

namespace Korvane;

/// <summary>Opens the first scene of a windowed run through the content loader.</summary>
static class SceneLoading
{
    public static bool Load(World world, string scene, int level, string contentDir)
    {
        var content = world.GetService<ContentLibrary>() ?? new ContentLibrary(contentDir).Install(world);
        if (!content.Assets.CanLoad(typeof(ModelAsset))) RenderAssets.Register(content.Assets);
        if (!content.HasScene(scene))
        {
            world.Log.Error($"korvane: no scene '{scene}' (expected {Path.Combine(contentDir, content.SceneFile(scene))})");
            return false;
        }
        var manager = SceneManager.For(world);
        manager.LoadScene(scene);
        if (manager.LastError is { } e)
        {
            world.Log.Error(e.Message);
            return false;
        }
        if (level > 0) world.Log.Info($"korvane: level {level} asked for");
        return true;
    }
}
