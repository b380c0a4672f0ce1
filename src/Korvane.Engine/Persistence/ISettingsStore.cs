namespace Korvane.Engine;

/// <summary>
/// The key-value settings store: typed 32-bit integer, 32-bit float and string values.
/// A missing key reads as the given default (0, 0 or empty). Every set is persisted by the
/// store; callers never flush, delete or clear. A set never throws for a store that cannot
/// save: the value is kept in memory and the player is told through <see cref="TakeNotice"/>.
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

    /// <summary>
    /// Sets made until the returned handle is disposed land together, in one replacement of
    /// what is stored (values that belong together: a reward and the level it unlocks).
    /// Batches nest; the outermost one writes.
    /// </summary>
    IDisposable Batch() => SettingsBatch.None;

    /// <summary>
    /// A line for the player about their saved progress (it cannot be saved, or was damaged),
    /// handed out once; null when there is nothing new to say.
    /// </summary>
    string? TakeNotice() => null;
}

/// <summary>The handle of <see cref="ISettingsStore.Batch"/>.</summary>
public sealed class SettingsBatch : IDisposable
{
    /// <summary>For stores that keep nothing outside memory: there is nothing to group.</summary>
    public static readonly IDisposable None = new SettingsBatch(null);

    Action? end;
    internal SettingsBatch(Action? end) { this.end = end; }

    public void Dispose()
    {
        var e = end;
        end = null;
        e?.Invoke();
    }
}
