using Korvane.Engine;

namespace Korvane.Game;

/// <summary>The pointer marker over a rifleman on early levels; its animation may switch it off.</summary>
public class Arrow_disable : Component
{
    public void disable_arrow() => GameObject.SetActive(false);
}
