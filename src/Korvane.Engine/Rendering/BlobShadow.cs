namespace Korvane.Engine;

/// <summary>
/// A soft dark disc on the ground under its object: the shadow of soldiers and vehicles. It is
/// drawn while <see cref="RenderSettings.Shadows"/> is on and fades as the object rises above
/// GroundY. A designer sets Radius, Opacity and GroundY.
/// </summary>
public sealed class BlobShadow : Component, ISlotted
{
    public float Radius = 0.6f;
    public float Opacity = 0.45f;
    /// <summary>Height of the ground the shadow lies on.</summary>
    public float GroundY;
    /// <summary>Above this height over the ground the shadow has faded out.</summary>
    public float FadeHeight = 6f;

    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Shadows.Add(this, ref slot);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Shadows.Remove(this, ref slot);
}
