using Korvane.Engine;
using Korvane.Game.Tests.Hud;

namespace Korvane.Game.Tests.Promo;

/// <summary>A player's way past the full-screen promo: wait out its countdown, then tap its close button.</summary>
public static class PromoSteps
{
    public static Custom_Interstitial? ShownPromo(this World world) =>
        world.FindObjectsOfType<Custom_Interstitial>().FirstOrDefault(p => p.IsShowing);

    /// <summary>Close the promo if one covers the screen; true when there was one.</summary>
    public static bool ClosePromo(this World world)
    {
        var promo = world.ShownPromo();
        if (promo == null) return false;
        var countdown = promo.TimerImageObj;
        Assert.True(world.RunUntil(() => countdown == null || !countdown.ActiveInHierarchy, 6f), "the promo's countdown did not end");
        Touches.Tap(world, promo.inst_bg!.Transform.Find("close")!.GameObject);
        Assert.False(promo.IsShowing);
        return true;
    }
}
