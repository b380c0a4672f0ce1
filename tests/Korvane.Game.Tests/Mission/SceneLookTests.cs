/*
 * Guards a single source for the look of the scenes. One test searches the content files as text
 * for the component types, and the other loads each scene and compares its look with the template.
 */
using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Korvane.Game.Tests.Mission;

/// <summary>The mission's sky, sun and fog are written in one template that every scene with a view uses.</summary>
public class SceneLookTests
{
    [Fact]
    public void Only_the_look_template_writes_a_sky_fog_or_sun()
    {
        var root = ContentLibrary.DefaultRoot;
        // The pattern allows any spacing around the colon, and paths are made relative with
        // forward slashes so the result is the same on each platform.
        var writers = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Where(f => Regex.IsMatch(File.ReadAllText(f), @"""type""\s*:\s*""(SceneLook|Light)"""))
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .ToArray();
        Assert.Equal(["templates/scene_look.json"], writers);
    }

    [Theory]
    [InlineData("assult_scene")]
    [InlineData("demo")]
    [InlineData("main_menu")]
    public void A_scene_with_a_view_shows_the_look_of_the_template(string name)
    {
        var scene = new TestScene(content: true);
        var world = scene.World;
        // Loaded for comparison only; it does not join the world, or the count of one look below
        // would fail.
        var template = world.GetService<ContentLibrary>()!.LoadTemplate("scene_look").GetComponent<SceneLook>()!;
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene(name).Error);
        scene.Step();

        var look = Assert.Single(world.FindObjectsOfType<SceneLook>());
        Assert.Equal(template.Sky!.AssetName, look.Sky!.AssetName);
        Assert.Equal(template.FogColor, look.FogColor);
        var sun = Assert.Single(world.FindObjectsOfType<Light>());
        // The sun must hang directly under the look's object, which shows that both came from the
        // same template.
        Assert.Same(look.GameObject, sun.Transform.Parent!.GameObject);
        if (name == "assult_scene")
            Assert.Same(sun, world.FindObjectOfType<env_start_meta>()!.dir_light);
    }
}
