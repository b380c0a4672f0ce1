/*
 * Keeps all settings boxed in one dictionary shared by the getters and setters, so the type last
 * stored under a key decides which getter can read it.
 */
namespace Korvane.Engine;

/// <summary>A settings store that lives in memory only: headless runs and tests. A batch has nothing to group.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>
    /// No conversion between types: after SetFloat("x", 3f) this returns the default, though
    /// HasKey("x") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public virtual void SetInt(string key, int value) => values[key] = value;
    public virtual void SetFloat(string key, float value) => values[key] = value;
    /// <summary>
    /// Null becomes "", so the key exists afterwards and GetString returns "" instead of the
    /// caller's default.
    /// </summary>
    public virtual void SetString(string key, string value) => values[key] = value ?? "";
    public virtual IDisposable Batch() => SettingsBatch.None;
    /// <summary>
    /// A copy, so later sets don't show in it.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);
}
