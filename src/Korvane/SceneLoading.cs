using Korvane.Engine;

namespace Korvane;

/// <summary>Opens the first scene of a windowed run through the content loader.</summary>
static class SceneLoading
{
    /// <summary>The saved "levels_unlocked", kept within the levels the content holds.</summary>
    public static int SavedLevel(ISettingsStore settings, ContentLibrary content) =>
        Math.Clamp(settings.GetInt("levels_unlocked"), 1, Math.Max(MissionLevels.Highest(content.Root) ?? 1, 1));

    public static bool Load(World world, string scene, int level, string contentDir, int weapon = 0)
    {
        var content = world.GetService<ContentLibrary>() ?? new ContentLibrary(contentDir).Install(world);
        if (!content.Assets.CanLoad(typeof(ModelAsset))) RenderAssets.Register(content.Assets);
        if (!content.HasScene(scene))
        {
            world.Log.Error($"korvane: no scene '{scene}' (expected {Path.Combine(contentDir, content.SceneFile(scene))})");
            return false;
        }
        // The preload scene seeds a fresh installation's values itself; a scene opened directly
        // gets them here, and the saved sound levels, as the preload and the sound level holder would.
        if (scene != Korvane.Game.SceneNames.preload) Korvane.Game.FirstLaunch.Seed(world.Settings);
        // The preload scene starts the advert platform once the player has answered the consent question.
        else Korvane.Engine.Ads.AdvertPlatform.Install(world, new Korvane.Engine.Ads.HouseAdvertPlatform(world));
        Korvane.Game.GameManager1.sound_volume = world.Settings.GetFloat("sound_value");
        Korvane.Game.GameManager1.music_volume = world.Settings.GetFloat("music_value");
        // The level travels in the referee's shared field, as the level selection would set it.
        // With none named, a mission opens at the highest level the player has unlocked (and
        // that exists), as the level selection would offer it first.
        if (level <= 0 && scene == Korvane.Game.SceneNames.mission) level = SavedLevel(world.Settings, content);
        if (level > 0) Korvane.Game.GameManager.level_no = level;
        if (scene == Korvane.Game.SceneNames.mission) world.Log.Info($"opening level {Math.Max(level, 1)}");
        // A weapon named on the command line is the one the armoury would have handed over.
        if (weapon > 0 && scene == Korvane.Game.SceneNames.mission) world.Settings.SetInt("weapon_sel_1", weapon);
        // Losing the window mid-mission pauses it, as a phone call would.
        WindowFocus.Of(world).OnLost = static w =>
        {
            var gui = w.FindWithTag("ingamegui")?.GetComponent<Korvane.Game.InGameGUI>();
            if (gui is { Mode: 0 }) gui.pause_pressed();
        };
        Korvane.Engine.Device.DeviceServices.Install(world, new RaylibDevice(world.Log));
        // The promo catalogue downloads in the background; headless runs stay offline.
        Korvane.Engine.Web.WebRequests.Install(world, new Korvane.Engine.Web.HttpWebBackend());
        // The promo placements hide themselves when the machine has no network at all.
        Korvane.Engine.Device.NetworkReachability.Of(world).Probe = Korvane.Engine.Device.NetworkReachability.MachineHasNetwork;
        var manager = world.GetOrAddSystem<SceneManager>();
        manager.LoadScene(scene);
        // The scene manager has already logged the error.
        return manager.LastError == null;
    }
}
