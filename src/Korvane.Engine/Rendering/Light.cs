namespace Korvane.Engine;

public enum LightType { Directional }

/// <summary>
/// A light source. A directional light is the sun: it shines along its object's forward (+Z)
/// axis. The renderer uses <see cref="RenderSettings.Sun"/> when set, else the first enabled
/// directional light. A designer sets Type, Color and Intensity; the game tints Color.
/// </summary>
public sealed class Light : Component, ISlotted
{
    public LightType Type = LightType.Directional;
    public Color Color = new(1f, 0.95f, 0.84f);
    public float Intensity = 1f;

    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>World direction the light travels in.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Lights.Add(this, ref slot);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Lights.Remove(this, ref slot);
}
