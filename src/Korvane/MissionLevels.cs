using System.Text.Json;

namespace Korvane;

/// <summary>
/// How many levels the mission has: the level starter's <c>env_array</c> in the mission scene
/// (entry 0 is never used, so its last index is the highest level). Read from the content, so
/// a level added under content/ is playable from the command line at once.
/// </summary>
static class MissionLevels
{
    public const string Scene = Korvane.Game.SceneNames.mission;

    /// <summary>The highest level, or null when the mission scene cannot be read (its load will say why).</summary>
    public static int? Highest(string contentRoot)
    {
        try
        {
            var path = Path.Combine(contentRoot, "scenes", Scene + ".json");
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.TryGetProperty("objects", out var objects) ? Find(objects) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    static int? Find(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray()) if (Find(x) is { } n) return n;
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == "game_starter"
            && e.TryGetProperty("env_array", out var envs) && envs.ValueKind == JsonValueKind.Array)
            return Math.Max(0, envs.GetArrayLength() - 1);
        foreach (var p in e.EnumerateObject())
            if (p.Value.ValueKind is JsonValueKind.Array or JsonValueKind.Object && Find(p.Value) is { } n) return n;
        return null;
    }

    /// <summary>Why <paramref name="level"/> cannot be played, or null when it can (or the count is unknown).</summary>
    public static string? Refusal(int level, string contentRoot)
    {
        if (level <= 0) return null;
        var highest = Highest(contentRoot);
        if (highest is not { } h || level <= h) return null;
        return $"--level {level}: there is no such level (the highest is {h})";
    }

    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
