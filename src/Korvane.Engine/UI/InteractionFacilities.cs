using Korvane.Engine.UI;

namespace Korvane.Engine;

/// <summary>Input, the interface's events and audio: their asset types and their world services.</summary>
public static class InteractionFacilities
{
    /// <summary>Pictures (content/ui/) and sound clips (content/sounds/).</summary>
    public static void Register(AssetLibrary library)
    {
        UiTexture.Register(library);
        AudioClip.Register(library);
    }

    /// <summary>Install on <paramref name="world"/> before other systems, so input is sampled first in every frame.</summary>
    public static void Install(World world)
    {
        world.GetOrAddSystem<InputService>();
        EventSystem.Of(world);
        world.GetOrAddSystem<AudioSystem>();
    }
}
