using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Names the gun's running clip; it has no behaviour of its own.</summary>
public class gun_anim : Component
{
    public string run_anim = "Run";
}
