using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A level's own look, on its environment root: for that level it replaces the mission's list of
/// looks, so <see cref="env_start_meta"/> applies this sky, ambient, sun and fog colour by its usual
/// rule, and the fog density is still drawn from the mission's configured range. It applies nothing
/// by itself. Designer fields: Sky, AmbientColor, FogColor, SunColor, SunIntensity, SunRotation
/// (Euler degrees).
/// </summary>
public class env_own_look : Component
{
    public SkyMaterial? Sky;
    public Color AmbientColor = new(0.42f, 0.47f, 0.55f);
    public Color FogColor = new(0.78f, 0.8f, 0.78f);
    public Color SunColor = new(1f, 0.9f, 0.75f);
    public float SunIntensity = 1f;
    public Vector3 SunRotation = new(40f, -60f, 0f);

    /// <summary>Sky, ambient and the sun's colour, strength and direction.</summary>
    public void apply_sky_ambient_and_sun(RenderSettings s, Light? dir_light)
    {
        if (Sky != null) s.Sky = Sky;
        s.AmbientColor = AmbientColor;
        var sun = dir_light ?? s.ActiveSun(World);
        if (sun == null) return;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        sun.Transform.Rotation = MathX.Euler(SunRotation);
    }
}
