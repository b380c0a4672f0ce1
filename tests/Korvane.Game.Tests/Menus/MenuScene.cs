using Korvane.Engine;
using Korvane.Engine.Device;
using Korvane.Game.Tests.Hud;

namespace Korvane.Game.Tests.Menus;

/// <summary>The shipped main menu scene, loaded headless, driven by touches on its buttons.</summary>
public sealed class MenuScene
{
    public World World { get; }
    public TestScene Scene { get; }
    public List<string> Loads { get; } = new();
    public HeadlessDeviceBackend Device { get; } = new();

    public MenuScene(ISettingsStore? settings = null, Action<ISettingsStore>? prepare = null)
    {
        var store = settings ?? new MemorySettingsStore();
        FirstLaunch.Seed(store);
        store.SetInt("language_selected", 1);
        prepare?.Invoke(store);
        Scene = new TestScene(seed: 1, content: true, settings: store);
        World = Scene.World;
        DeviceServices.Of(World).Backend = Device;
        var scenes = World.GetOrAddSystem<SceneManager>();
        scenes.SceneLoaded += Loads.Add;
        Assert.Null(scenes.LoadScene(SceneNames.main_menu).Error);
        World.Run(3, TestScene.Frame);
    }

    public ISettingsStore Settings => World.Settings;

    public void Step(int frames = 1) => World.Run(frames, TestScene.Frame);

    /// <summary>Load the main menu again in the same launch (as the end screen's next or home does).</summary>
    public void Reload()
    {
        Assert.Null(World.GetOrAddSystem<SceneManager>().LoadScene(SceneNames.main_menu).Error);
        World.Run(3, TestScene.Frame);
    }

    /// <summary>The object with this path under the menu's canvas.</summary>
    public GameObject Node(string path) =>
        World.FindObjectOfType<main_menu_1>()!.Transform.Find("canvas/" + path)?.GameObject
        ?? throw new InvalidOperationException($"no '{path}' in the main menu");

    public bool Shown(string path) => Node(path).ActiveInHierarchy;

    public void Tap(string path) => Touches.Tap(World, Node(path));

    public weapon_selection Armoury => World.FindObjectOfType<weapon_selection>()!;

    public static string Page(int weapon) => "Weapon_Selection/weapon_" + weapon;

    /// <summary>Main panel → play → level <paramref name="level"/> → the armoury.</summary>
    public void ToArmoury(int level = 1)
    {
        Tap("main_menu_panel/play");
        Tap($"level_selection_panel/list/level_{level:00}/open");
        Assert.True(Shown("Weapon_Selection"));
    }

    /// <summary>On through the armoury's NEXT and the loading screen into level <paramref name="level"/>'s mission.</summary>
    public void IntoMission(int level)
    {
        ToArmoury(level);
        Tap(Page(1) + "/owned/next");
        Step(TestScene.LoadingFrames);
        Assert.Equal(SceneNames.mission, Loads.Last());
        Assert.Equal(level, GameManager.level_no);
    }
}
