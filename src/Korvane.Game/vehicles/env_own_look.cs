using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A level's own sky, light and fog, on its environment root. It is laid over the mission's
/// start look once every component has started, so the level keeps its character whatever look
/// the mission drew. Designer fields: Sky, AmbientColor, FogColor, FogDensity, SunColor,
/// SunIntensity, SunRotation (Euler degrees).
/// </summary>
public class env_own_look : Component
{
    public SkyMaterial? Sky;
    public Color AmbientColor = new(0.42f, 0.47f, 0.55f);
    public Color FogColor = new(0.78f, 0.8f, 0.78f);
    public float FogDensity = 0.004f;
    public Color SunColor = new(1f, 0.9f, 0.75f);
    public float SunIntensity = 1f;
    public Vector3 SunRotation = new(40f, -60f, 0f);
    [Transient] public bool applied;

    protected override void LateUpdate()
    {
        if (applied) return;
        applied = true;
        var s = RenderSettings.Of(World);
        if (Sky != null) s.Sky = Sky;
        s.AmbientColor = AmbientColor;
        s.FogEnabled = true;
        s.FogColor = FogColor;
        s.FogDensity = FogDensity;
        var sun = s.ActiveSun(World);
        if (sun == null) return;
        sun.Color = SunColor;
        sun.Intensity = SunIntensity;
        sun.Transform.Rotation = MathX.Euler(SunRotation);
    }
}
