using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A legacy on-screen zoom step button: a touch that begins on its picture lights it, and the
/// touch that ends on it steps the gun's zoom step (type 0 up to at most 3, type 1 down to 0).
/// Designer fields: guiBtn, imgActive, imgSimple, btnType.
/// </summary>
public class ZoomInOut : Component
{
    public GuiTexture? guiBtn;
    public UiTexture? imgActive, imgSimple;
    public int btnType;

    protected override void Start()
    {
        guiBtn ??= GetComponent<GuiTexture>();
        if (guiBtn != null) guiBtn.Texture = imgSimple;
    }

    protected override void Update()
    {
        if (guiBtn == null) return;
        var input = World.GetOrAddSystem<InputService>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId >= InputService.SyntheticFingerBase || !guiBtn.HitTest(t.Position)) continue;
            if (t.Phase == TouchPhase.Began) guiBtn.Texture = imgActive;
            else if (t.Phase == TouchPhase.Ended)
            {
                guiBtn.Texture = imgSimple;
                step();
            }
        }
    }

    public void step()
    {
        if (btnType == 0) { if (Gun.IndexZoom <= 2) Gun.IndexZoom += 1; }
        else if (btnType == 1) { if (Gun.IndexZoom > 0) Gun.IndexZoom -= 1; }
    }
}
