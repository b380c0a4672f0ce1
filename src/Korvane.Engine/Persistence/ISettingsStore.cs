namespace Korvane.Engine;

/// <summary>
/// The key-value settings store: typed 32-bit integer, 32-bit float and string values.
/// A missing key reads as the given default (0, 0 or empty). Every set is persisted by the
/// store; callers never flush, delete or clear.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
}
