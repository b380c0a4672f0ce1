using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

public enum RotationAxes { MouseXAndY, MouseX, MouseY }

/// <summary>
/// Touch-drag look on the player rig. A moving finger turns the target yaw and pitch by its
/// movement × (field of view / 600) × the user's sensitivity, so aiming through a zoomed scope
/// is proportionally finer (100 px at field of view 60 and sensitivity 1 is 10°); every frame
/// the applied angles ease toward the targets, a faint sway rocks the view, the applied pitch stays within
/// ±40° and the target pitch within the scene's range. It acts only while the HUD's Mode is 0,
/// and ignores the finger working the zoom dial while it is the only one down.
/// On the desktop the held left mouse button is finger 0. Designer fields: axes, minimumY,
/// maximumY (target pitch range), noiseX, noiseY, slider_obj.
/// </summary>
public class MouseLook : Component
{
    public static float sensitivity { get => LaunchState.Current.sensitivity; set => LaunchState.Current.sensitivity = value; }
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f, sensitivityY = 15f;
    public float minimumX = -360f, maximumX = 360f;
    public float minimumY = -60f, maximumY = 60f;
    public static int id_ { get => LaunchState.Current.id_; set => LaunchState.Current.id_ = value; }
    [Transient] public float rotationY, rotationX;
    [Transient] public float rotationXtemp, rotationYtemp;
    public float noiseX = 0.1f, noiseY = 0.1f;
    [Transient] public float noisedeltaX, noisedeltaY;
    [Transient] public bool is_flag_ignore_limit;
    [Transient] public float start_x_rot_value;
    [Transient] public float x_max_limit, x_min_limit, y_min_limit, y_max_limit;
    [Transient] public InGameGUI? gui_script;
    public GameObject? slider_obj;
    [Transient] public bool once;
    [Transient] public bool my_once_time_bool = true;

    /// <summary>The finger the zoom dial holds (from "do_not_move"), or −1.</summary>
    [Transient] public int dial_finger = -1;

    readonly List<LookTouch> touches = new();

    protected override void Awake()
    {
        is_flag_ignore_limit = false;
        start_x_rot_value = 35f;
    }

    protected override void OnEnable() => my_once_time_bool = true;

    protected override void Start()
    {
        x_min_limit = minimumX; x_max_limit = maximumX;
        y_min_limit = minimumY; y_max_limit = maximumY;
        minimumY = -40f; maximumY = 40f;
        gui_script = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        // The saved sensitivity holds from the first mission of a run, settings shown or not.
        if (Prefs.HasKey("sen_value")) sensitivity = sensitivity_value.Stored(Prefs.GetFloat("sen_value") * 0.5f);
        // The look starts where the rig was placed; a route stop sets the target yaw later.
        rotationX = rotationXtemp = MathX.WrapSigned(Transform.LocalEulerAngles.Y);
        sensitivity_from_camera();
        sway();
        ease(9f, spherical: false);
    }

    public void set_xtemp(float value) => rotationXtemp = value;

    /// <summary>
    /// Finger movement in pixels that turns the target by <paramref name="degrees"/> at field of
    /// view <paramref name="fov"/>: what a drag must cover (bots aim with it). The applied angle
    /// eases to it over the next few frames whether or not the finger keeps moving.
    /// </summary>
    public static float drag_pixels_for(float degrees, float fov) =>
        degrees * 600f / (MathF.Max(fov, 1e-3f) * MathF.Max(sensitivity, 1e-3f));

    public void do_not_move(int finger) => dial_finger = finger;

    public void now_move() => dial_finger = -1;

    protected override void LateUpdate()
    {
        if (gui_script != null && gui_script.Mode != 0) return;
        LookInput.Read(World, touches);
        bool settle = touches.Count == 0 && my_once_time_bool;
        if (touches.Count > 0)
        {
            my_once_time_bool = false;
            foreach (var t in touches)
            {
                if (touches.Count == 1 && (t.finger == dial_finger || dial_selected())) continue;
                // A finger lifted in the frame it last moved still carries that movement: on a
                // slow frame a quick flick ends with its last stretch and the release together.
                bool moved = t.phase == LookPhase.Moved || (t.phase == LookPhase.Ended && t.delta != Vector2.Zero);
                if (!moved || axes != RotationAxes.MouseXAndY) continue;
                apply_drag(t.delta);
            }
        }
        // The view eases toward its targets every frame, not only while a finger moves: a drag
        // lands where it was aimed even when the mouse stops, and no leftover turn rides on the
        // next small movement.
        sway();
        if (settle) ease(5f, spherical: true);
        else ease(9f, spherical: false);
        rotationYtemp = MathX.Clamp(rotationYtemp, y_min_limit, y_max_limit);
    }

    /// <summary>One moving finger's step: <paramref name="delta"/> in screen pixels, right and up positive.</summary>
    public void apply_drag(Vector2 delta)
    {
        sensitivity_from_camera();
        rotationXtemp += delta.X * sensitivityX * sensitivity;
        rotationYtemp += delta.Y * sensitivityY * sensitivity;
    }

    bool dial_selected() => slider_obj != null && EventSystem.Of(World).SelectedObject == slider_obj;

    void sensitivity_from_camera()
    {
        var cam = Camera.Main;
        float fov = cam != null ? cam.FieldOfView : 60f;
        sensitivityX = sensitivityY = fov / 600f;
    }

    void sway()
    {
        float t = Time.Time;
        float k = Time.TimeScale;
        int rx = Random.Range(-10, 10), ry = Random.Range(-10, 10);
        noisedeltaX += k * (noiseX * MathF.Cos(t) * rx / 5f - noisedeltaX) / 100f;
        noisedeltaY += k * (noiseY * MathF.Sin(t) * ry / 5f - noisedeltaY) / 100f;
    }

    void ease(float rate, bool spherical)
    {
        float k = Time.TimeScale;
        rotationX += k * (rotationXtemp - rotationX) / 3f;
        rotationY += k * (rotationYtemp - rotationY) / 3f;
        rotationY = MathX.Clamp(rotationY, minimumY, maximumY);
        // The hand sway is an offset on the view, not added to the targets: summed into them
        // every frame its slight bias turned a purely vertical drag sideways.
        float pitch = MathX.Clamp(rotationY + noisedeltaY, minimumY, maximumY);
        var target = MathX.Euler(-pitch, rotationX + noisedeltaX, 0f);
        var from = Transform.LocalRotation;
        float u = MathX.Clamp01(rate * Time.DeltaTime);
        Transform.LocalRotation = spherical ? Quaternion.Slerp(from, target, u) : Quaternion.Normalize(Quaternion.Lerp(from, target, u));
    }
}

public enum LookPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger as the look reads it: movement since the last frame, right and up positive.</summary>
public struct LookTouch
{
    public int finger;
    public LookPhase phase;
    public Vector2 delta;
}
