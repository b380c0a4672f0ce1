/*
 * Builds the smallest world in which UI input can be tested: interaction facilities, a scripted
 * input source with a screen size, and one canvas. Tests add elements through Element, script
 * Input, and call Step so that a frame processes what was scripted.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

/// <summary>A world with a canvas and a scripted finger, stepped at 60 frames a second.</summary>
public sealed class UiFixture
{
    public readonly World World = new(seed: 1);
    public readonly ScriptedInputSource Input;
    public readonly GameObject Canvas;

    public UiFixture(int width = 1280, int height = 800)
    {
        InteractionFacilities.Install(World);
        Input = ScriptedInputSource.AttachTo(World);
        Input.ScreenWidth = width;
        Input.ScreenHeight = height;
        Canvas = World.CreateObject("canvas");
        Canvas.AddComponent<Canvas>();
        // One frame runs here, so a test starts with a canvas that has already been through a
        // step.
        Step();
    }

    public EventSystem Events => EventSystem.Of(World);

    public GameObject Element(string name, Vector2 anchor, Vector2 position, Vector2 size, GameObject? parent = null)
    {
        // Without a parent the element hangs directly under the canvas; the position given is an
        // offset from the anchor.
        var go = World.CreateObject(name, (parent ?? Canvas).Transform);
        go.AddComponent<RectTransform>().At(anchor, position, size);
        return go;
    }

    public void Step(int frames = 1) => World.Run(frames);

    /// <summary>Finger 0 down at <paramref name="at"/>, held a frame, lifted.</summary>
    public void Tap(Vector2 at)
    {
        // Each change of the finger gets its own frame, so a tap takes three: down, held, up.
        Input.PressFinger(0, at); Step();
        Step();
        Input.ReleaseFinger(0); Step();
    }
}
