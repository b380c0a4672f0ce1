using Korvane.Engine;

namespace Korvane.Game;

/// <summary>The vertical twin of <see cref="ScrollRectSnap_CS"/>: the y axis, 15 × frame time a frame, no paused case.</summary>
public class ScrollRectSnap_vertical : ScrollRectSnap_CS
{
    protected override int axis => 1;
    protected override float factor => 15f * Time.DeltaTime;
}
