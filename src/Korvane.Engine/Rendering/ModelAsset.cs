using System.Numerics;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>One primitive of a composite model, posed in the model's own frame.</summary>
public readonly record struct ModelPart(Shape Shape, Vector3 Position, Vector3 Rotation, Vector3 Scale, Color Color)
{
    /// <summary>Part-to-model matrix (row-vector convention, as <see cref="Transform.LocalToWorld"/>).</summary>
    public Matrix4x4 Matrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(Rotation)) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>
/// A composite model: a list of primitive parts drawn together as one shape
/// (content/models/NAME.json). Each part's colour is multiplied by the renderer's colour and
/// tint, so a white renderer shows the model as designed. The document is either a list of
/// parts or { "parts": [ ... ] }; a part is
/// { "shape": "Box", "position": [x,y,z], "rotation": [x,y,z], "scale": [x,y,z], "color": "#rrggbb" }.
/// </summary>
public sealed class ModelAsset : IAsset
{
    public string AssetName { get; }
    public IReadOnlyList<ModelPart> Parts { get; }
    /// <summary>Radius of a sphere round the model's origin that holds every part (for culling).</summary>
    public float BoundingRadius { get; }

    public ModelAsset(string name, IReadOnlyList<ModelPart> parts)
    {
        AssetName = name;
        Parts = parts;
        float r = 0f;
        foreach (var p in parts)
            r = MathF.Max(r, p.Position.Length() + MathF.Max(p.Scale.X, MathF.Max(p.Scale.Y, p.Scale.Z)));
        BoundingRadius = r;
    }

    /// <summary>Teach an asset library to load models from content/models.</summary>
    public static void Register(AssetLibrary library) => library.Register<ModelAsset>(Load, "models", ".json");

    public static ModelAsset Load(string name, string path)
    {
        var file = "models/" + Path.GetFileName(path);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException(file, "", $"not valid JSON: {e.Message}"); }
        using (doc) return Parse(name, doc.RootElement, file);
    }

    public static ModelAsset Parse(string name, JsonElement root, string file)
    {
        var list = root;
        if (root.ValueKind == JsonValueKind.Object)
        {
            if (!root.TryGetProperty("parts", out list)) throw new ContentException(file, "", "expected a list of parts or { \"parts\": [...] }");
        }
        if (list.ValueKind != JsonValueKind.Array) throw new ContentException(file, "parts", "expected a list of parts");
        var parts = new List<ModelPart>();
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = $"parts[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, at, "expected a part object");
            var shape = Shape.Box; var pos = Vector3.Zero; var rot = Vector3.Zero; var scale = Vector3.One; var color = Color.White;
            foreach (var p in e.EnumerateObject())
            {
                var fat = at + "." + p.Name;
                switch (p.Name)
                {
                    case "shape":
                        if (p.Value.ValueKind != JsonValueKind.String || !Enum.TryParse(p.Value.GetString(), false, out shape) || shape == Shape.Model || !Enum.IsDefined(shape))
                            throw new ContentException(file, fat, "expected a primitive shape: Box, Sphere, Cylinder, Capsule, Plane or Wedge");
                        break;
                    case "position": pos = RenderJson.ReadVector(p.Value, file, fat); break;
                    case "rotation": rot = RenderJson.ReadVector(p.Value, file, fat); break;
                    case "scale": scale = RenderJson.ReadVector(p.Value, file, fat); break;
                    case "color": color = RenderJson.ReadColor(p.Value, file, fat); break;
                    default: throw new ContentException(file, fat, "unknown part field (expected shape, position, rotation, scale, color)");
                }
            }
            parts.Add(new ModelPart(shape, pos, rot, scale, color));
        }
        return new ModelAsset(name, parts);
    }

    public override string ToString() => AssetName;
}

/// <summary>Registers the rendering assets (models, skies) with every asset library.</summary>
public static class RenderAssets
{
    static readonly Action<AssetLibrary> hook = static lib =>
    {
        ModelAsset.Register(lib);
        // A sky is optional: without one the mission draws the plain gradient.
        lib.Register<SkyMaterial>(SkyMaterial.Load, "skies", ".json", optional: true);
        lib.Register<SkyTexture>(SkyTexture.Load, "textures", ".png", optional: true);
    };

    /// <summary>Call once at start-up (the executable and tests that load models do).</summary>
    public static void Install() => AssetLibrary.AddDefaults(hook);

    /// <summary>Register on one library that already exists.</summary>
    public static void Register(AssetLibrary library) => hook(library);
}
