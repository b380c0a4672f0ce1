using System.Text.Json;

namespace Korvane.Engine;

public enum FogMode { Exponential, ExponentialSquared }

/// <summary>
/// The sky: a vertical gradient from Ground through Horizon to Top, with an optional picture
/// (content/textures/NAME.png, wrapped round the horizon) turned by Rotation degrees about the
/// vertical. A sky is an asset: every user of one sky material shares it, so turning it turns
/// the sky everywhere it is shown. Content: content/skies/NAME.json with the same field names.
/// </summary>
public sealed class SkyMaterial : IAsset
{
    public string AssetName { get; set; } = "sky";
    public Color Top = new(0.32f, 0.5f, 0.72f);
    public Color Horizon = new(0.78f, 0.8f, 0.78f);
    public Color Ground = new(0.45f, 0.42f, 0.36f);
    /// <summary>Optional picture name under content/textures; empty for the gradient alone.</summary>
    public string Texture = "";
    /// <summary>Turn about the vertical, degrees.</summary>
    public float Rotation;
    /// <summary>How bright the glow round the sun is (0 for none).</summary>
    public float SunGlow = 1f;

    public SkyMaterial() { }
    public SkyMaterial(string name) { AssetName = name; }

    public SkyMaterial Copy(string? name = null) => new(name ?? AssetName)
    {
        Top = Top, Horizon = Horizon, Ground = Ground, Texture = Texture, Rotation = Rotation, SunGlow = SunGlow,
    };

    /// <summary>Read a sky document: { "Top": "#rrggbb", "Horizon": ..., "Ground": ..., "Texture": "", "Rotation": 0 }.</summary>
    public static SkyMaterial Load(string name, string path)
    {
        var sky = new SkyMaterial(name);
        var file = "skies/" + Path.GetFileName(path);
        JsonDocument parsed;
        try { parsed = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $"line {line + 1}" : "";
            throw new ContentException(file, where, $"malformed JSON: {e.Message}", e);
        }
        using var doc = parsed;
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, "", "expected an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Top": sky.Top = RenderJson.ReadColor(p.Value, file, p.Name); break;
                case "Horizon": sky.Horizon = RenderJson.ReadColor(p.Value, file, p.Name); break;
                case "Ground": sky.Ground = RenderJson.ReadColor(p.Value, file, p.Name); break;
                case "Texture": sky.Texture = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new ContentException(file, p.Name, "expected a string"); break;
                case "Rotation": sky.Rotation = RenderJson.ReadFloat(p.Value, file, p.Name); break;
                case "SunGlow": sky.SunGlow = RenderJson.ReadFloat(p.Value, file, p.Name); break;
                default: throw new ContentException(file, p.Name, "unknown sky field (expected Top, Horizon, Ground, Texture, Rotation, SunGlow)");
            }
        }
        return sky;
    }

    public override string ToString() => AssetName;
}

/// <summary>
/// The picture of a sky (content/textures/NAME.png). The engine only finds the file, through
/// the asset library's one containment check; the renderer decodes it.
/// </summary>
public sealed class SkyTexture : IAsset
{
    public string AssetName { get; }
    public string FilePath { get; }
    public SkyTexture(string name, string path) { AssetName = name; FilePath = path; }

    public static SkyTexture Load(string name, string path) =>
        File.Exists(path) ? new SkyTexture(name, path) : throw new FileNotFoundException($"no picture {name}", path);

    public override string ToString() => AssetName;
}

/// <summary>
/// The world's look: sky, ambient light, fog and shadows. One per world
/// (<see cref="Of"/>); the game's sky, light and fog set-up writes it, the renderer reads it
/// every frame. Scenes set it through a <see cref="SceneLook"/> component.
/// </summary>
public sealed class RenderSettings
{
    public SkyMaterial? Sky = new("default");
    /// <summary>Light that reaches every surface from all round; a cool tone reads as open sky.</summary>
    public Color AmbientColor = new(0.42f, 0.47f, 0.55f);
    public float AmbientIntensity = 1f;
    public bool FogEnabled = true;
    public Color FogColor = new(0.78f, 0.8f, 0.78f);
    /// <summary>Exponential fog density per metre: visibility falls to 1/e at 1/density metres.</summary>
    public float FogDensity = 0.004f;
    public FogMode FogMode = FogMode.Exponential;
    /// <summary>The sun; when null the first enabled directional light is used.</summary>
    public Light? Sun;
    /// <summary>Shadow switch for the whole world (blob shadows under soldiers and vehicles).</summary>
    public bool Shadows = true;

    public static RenderSettings Of(World world) => world.GetOrAddService(static () => new RenderSettings());

    /// <summary>Fraction of a surface's own colour left at <paramref name="distance"/> metres (1 = no fog).</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled || FogDensity <= 0f || !float.IsFinite(FogDensity)) return 1f;
        float d = FogDensity * MathF.Max(0f, distance);
        return FogMode == FogMode.ExponentialSquared ? MathF.Exp(-d * d) : MathF.Exp(-d);
    }

    /// <summary>The sun in use: <see cref="Sun"/> if it is enabled, else the first enabled directional light.</summary>
    public Light? ActiveSun(World world)
    {
        if (Sun != null && !Sun.destroyed && Sun.IsActiveAndEnabled) return Sun;
        var lights = RenderRegistry.Of(world).Lights;
        for (int i = 0; i < lights.Count; i++) if (lights[i].Type == LightType.Directional) return lights[i];
        return null;
    }
}

/// <summary>
/// Scene data for <see cref="RenderSettings"/>: when it wakes it copies its fields into the
/// world's settings. A designer sets Sky (a sky asset name), AmbientColor, fog and Shadows.
/// </summary>
public sealed class SceneLook : Component
{
    public SkyMaterial? Sky;
    public Color AmbientColor = new(0.42f, 0.47f, 0.55f);
    public float AmbientIntensity = 1f;
    public bool FogEnabled = true;
    public Color FogColor = new(0.78f, 0.8f, 0.78f);
    public float FogDensity = 0.004f;
    public FogMode FogMode = FogMode.Exponential;
    public Light? Sun;
    public bool Shadows = true;

    protected internal override void Awake()
    {
        var s = RenderSettings.Of(World);
        if (Sky != null) s.Sky = Sky;
        s.AmbientColor = AmbientColor;
        s.AmbientIntensity = AmbientIntensity;
        s.FogEnabled = FogEnabled;
        s.FogColor = FogColor;
        s.FogDensity = FogDensity;
        s.FogMode = FogMode;
        if (Sun != null) s.Sun = Sun;
        s.Shadows = Shadows;
    }
}

static class RenderJson
{
    public static Color ReadColor(JsonElement e, string file, string at)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c)) return c;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            Span<float> v = stackalloc float[4] { 0, 0, 0, 1 };
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) throw new ContentException(file, at, "expected a colour (\"#rrggbb\" or [r, g, b, a])");
                v[i++] = x.GetSingle();
            }
            return new Color(v[0], v[1], v[2], v[3]);
        }
        throw new ContentException(file, at, "expected a colour (\"#rrggbb\" or [r, g, b, a])");
    }

    public static float ReadFloat(JsonElement e, string file, string at) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw new ContentException(file, at, "expected a number");

    public static System.Numerics.Vector3 ReadVector(JsonElement e, string file, string at)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var a = new float[3]; int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) break;
                a[i++] = x.GetSingle();
            }
            if (i == 3) return new(a[0], a[1], a[2]);
        }
        throw new ContentException(file, at, "expected [x, y, z]");
    }
}
