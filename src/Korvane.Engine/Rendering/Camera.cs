namespace Korvane.Engine;

public enum CameraClear
{
    /// <summary>The sky of <see cref="RenderSettings"/> behind everything.</summary>
    Sky,
    /// <summary>A flat <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// A view into the world from its object's transform (looking along +Z). The renderer draws
/// through <see cref="Main"/>: the camera on the first active object tagged "MainCamera".
/// A designer sets FieldOfView (vertical, degrees), Near, Far, Clear and ClearColor.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public CameraClear Clear = CameraClear.Sky;
    public Color ClearColor = new(0.19f, 0.3f, 0.47f);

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
