using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The settings store of the running world, as game code reaches it. Every set is saved by the
/// store; a set the store cannot save is kept in memory and never throws here.
/// </summary>
public static class Prefs
{
    static ISettingsStore Store => (World.Current ?? throw new InvalidOperationException("no world is running")).Settings;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Add <paramref name="amount"/> to a saved count or balance, stopping at the ends of the int range; returns the new value.</summary>
    public static int AddInt(string key, int amount)
    {
        var s = Store;
        int v = Saturating.Add(s.GetInt(key), amount);
        s.SetInt(key, v);
        return v;
    }

    /// <summary>Sets until the handle is disposed land together in one save (<c>using (Prefs.Batch()) { ... }</c>).</summary>
    public static IDisposable Batch() => Store.Batch();

    /// <summary>Set <paramref name="key"/> to <paramref name="value"/> unless it exists; true when it was created.</summary>
    public static bool CreateIfAbsent(string key, int value)
    {
        var s = Store;
        if (s.HasKey(key)) return false;
        s.SetInt(key, value);
        return true;
    }

    public static bool CreateIfAbsent(string key, float value)
    {
        var s = Store;
        if (s.HasKey(key)) return false;
        s.SetFloat(key, value);
        return true;
    }

    public static bool CreateIfAbsent(string key, string value)
    {
        var s = Store;
        if (s.HasKey(key)) return false;
        s.SetString(key, value);
        return true;
    }
}
