using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The player's fire and scope controls, on the player rig beside the gun holder. The
/// hold-to-fire button calls <see cref="shoot_pressed"/> every frame it is held; the HUD's
/// scope button is bound to <see cref="zoom_pressed"/>. On the desktop the same actions have
/// keys (see <see cref="DesktopControls"/>): fire held, scope, reload, and the wheel zooms.
/// </summary>
public class FPSInputController : Component
{
    [Transient] public GunHanddle? gunHanddle;
    public float TouchSensMult = 0.05f;
    public GameObject? zoom_slider;
    [Transient] public InGameGUI? gui_script;
    [Transient] public store? store_script;
    [Transient] public bool called;
    public float native_width = 1280f, native_height = 800f;
    [Transient] public float rx, ry;
    /// <summary>Share of the zoom range one wheel notch moves.</summary>
    public float wheel_zoom_step = 0.1f;

    protected override void Awake() => gunHanddle = GetComponent<GunHanddle>();

    protected override void Start()
    {
        var hud = FindWithTag(Tags.ingamegui);
        gui_script = hud?.GetComponent<InGameGUI>();
        store_script = hud?.GetComponent<store>();
        var screen = DesktopControls.ScreenSize(World);
        rx = screen.X / native_width;
        ry = screen.Y / native_height;
    }

    public void shoot_pressed() => gunHanddle?.Shoot();

    public void zoom_pressed() => gunHanddle?.Zoom();

    public void reload_pressed() => gunHanddle?.Reload();

    protected override void Update()
    {
        if (gui_script != null && gui_script.Mode != 0) return;
        var c = DesktopControls.Read(World);
        if (c.fire_held) shoot_pressed();
        if (c.scope_pressed) zoom_pressed();
        if (c.reload_pressed) reload_pressed();
        if (c.wheel != 0f && gunHanddle?.CurrentGun is { } g)
        {
            g.nudge_zoom(c.wheel * wheel_zoom_step);
            g.ZoomDelta(c.wheel > 0f ? 1 : -1);
        }
    }
}

/// <summary>What the desktop keys asked for this frame.</summary>
public struct DesktopControl
{
    public bool fire_held, scope_pressed, reload_pressed;
    public float wheel;
}
