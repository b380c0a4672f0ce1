using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The loading screen's scene switcher: "start_loading" with a scene name loads that scene,
/// "start_loading_loaded" reloads the mission. A scene that is not there yet (the menus) falls
/// back to the mission, so the end and pause buttons always lead somewhere.
/// </summary>
public class loading_text : Component
{
    public string mission_scene = "assult_scene";

    public void start_loading(string scene)
    {
        var manager = World.GetOrAddSystem<SceneManager>();
        if (!manager.Content.HasScene(scene))
        {
            GameLog.Info("scene '" + scene + "' is not there yet; loading " + mission_scene);
            scene = mission_scene;
        }
        GameLog.Info("loading " + scene);
        manager.LoadScene(scene);
    }

    public void start_loading_loaded() => start_loading(mission_scene);
}
