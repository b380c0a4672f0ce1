namespace Korvane.Engine;

public enum CameraClear
{
    /// <summary>The sky of <see cref="RenderSettings"/> behind everything.</summary>
    Sky,
    /// <summary>A flat <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// A view into the world from its object's transform (looking along +Z). <see cref="Main"/> is
/// the camera on the first active object tagged "MainCamera" (the player's view, which aims the
/// gun); the renderer draws through <see cref="ActiveOf"/>: the enabled camera of the highest
/// Depth, the main camera among equals, so a camera shown over the player's view (the kill
/// cam's) takes over while it exists.
/// A designer sets FieldOfView (vertical, degrees), Near, Far, Clear, ClearColor and Depth.
/// </summary>
public sealed class Camera : Component, ISlotted
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public CameraClear Clear = CameraClear.Sky;
    public Color ClearColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Of the enabled cameras the one of the highest depth is drawn.</summary>
    public int Depth;

    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Cameras.Add(this, ref slot);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Cameras.Remove(this, ref slot);

    /// <summary>The camera the view is drawn from: the enabled one of the highest Depth, the main camera among equals.</summary>
    public static Camera? ActiveOf(World world)
    {
        var main = MainOf(world);
        var best = main;
        foreach (var c in RenderRegistry.Of(world).Cameras.AsSpan())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

    /// <summary>The main camera of <see cref="World.Current"/>, or null.</summary>
    public static Camera? Main => World.Current is { } w ? MainOf(w) : null;

    public static Camera? MainOf(World world)
    {
        var go = world.FindWithTag(MainCameraTag);
        var cam = go?.GetComponent<Camera>();
        return cam != null && cam.Enabled ? cam : null;
    }

    /// <summary>Vertical field of view kept in a range the projection can use.</summary>
    public float SafeFieldOfView => float.IsFinite(FieldOfView) ? MathX.Clamp(FieldOfView, 0.5f, 170f) : 60f;
}
