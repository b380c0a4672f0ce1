using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Hud;

/// <summary>Touches and keys through the input model, as a player's finger or keyboard would give them.</summary>
public static class Touches
{
    public static ScriptedInputSource Input(World world) =>
        world.GetOrAddSystem<InputService>().Source as ScriptedInputSource ?? ScriptedInputSource.AttachTo(world);

    /// <summary>The centre of the scene object with this id or path, in screen pixels (bottom-left origin).</summary>
    public static Vector2 CentreOf(World world, GameObject o)
    {
        var rt = o.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{o.Name}' has no RectTransform");
        return rt.ScreenRect.Center;
    }

    /// <summary>Finger 0 down on the button's centre for a frame, then up: a tap.</summary>
    public static void Tap(World world, GameObject button)
    {
        var at = CentreOf(world, button);
        var hit = EventSystem.Of(world).Raycast(at);
        Assert.True(hit != null && IsUnder(hit.GameObject, button), $"a touch at {at} does not land on '{button.Name}' (it lands on '{hit?.GameObject.Name}')");
        var input = Input(world);
        input.PressFinger(0, at);
        world.Step(1f / 60f);
        input.ReleaseFinger(0);
        world.Step(1f / 60f);
    }

    public static void TapKey(World world, Key key)
    {
        Input(world).TapKey(key);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
    }

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent) if (t.GameObject == root) return true;
        return false;
    }
}
