using Korvane.Engine;

namespace Korvane.Game.Tests.Menus;

/// <summary>
/// A store that records what a crash would leave on disk after every save: each set outside a
/// group, and each group as a whole when it closes.
/// </summary>
sealed class SaveRecorder : ISettingsStore
{
    readonly MemorySettingsStore inner = new();
    readonly string[] watched;
    int depth;
    public List<string> Saves { get; } = new();
    public bool Recording;

    public SaveRecorder(params string[] watched) { this.watched = watched; }

    string Snapshot() => string.Join(",", watched.Select(k => k + "=" + inner.GetInt(k)));
    void Saved() { if (depth == 0 && Recording) Saves.Add(Snapshot()); }

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { inner.SetInt(key, value); Saved(); }
    public void SetFloat(string key, float value) { inner.SetFloat(key, value); Saved(); }
    public void SetString(string key, string value) { inner.SetString(key, value); Saved(); }

    public IDisposable Batch()
    {
        depth++;
        return new End(this);
    }

    sealed class End(SaveRecorder r) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            r.depth--;
            r.Saved();
        }
    }
}

public class OneSaveTests
{
    // What is bought, the key it grants, and the path of its button.
    [Theory]
    [InlineData("weapons_unlocked_2", "weapon")]
    [InlineData("weapon_1_damage", "upgrade")]
    [InlineData("medic_pack_count", "pack")]
    public void A_purchase_saves_the_coins_and_the_item_together(string key, string what)
    {
        var store = new SaveRecorder("total_coins", key);
        var m = new MenuScene(store, s => s.SetInt("total_coins", 1000));
        string before = $"total_coins=1000,{key}={store.GetInt(key)}";
        if (what == "pack")
        {
            m.Tap("main_menu_panel/store");
            store.Recording = true;
            m.Tap("store_panel/card/page_medic/pack1/buy");
        }
        else
        {
            m.ToArmoury();
            if (what == "weapon") m.Tap("Weapon_Selection/next_weapon");
            store.Recording = true;
            m.Tap(what == "weapon" ? MenuScene.Page(2) + "/locked/card/buy" : MenuScene.Page(1) + "/owned/card/damage/upgrade");
        }
        Assert.NotEqual(1000, store.GetInt("total_coins"));
        string after = $"total_coins={store.GetInt("total_coins")},{key}={store.GetInt(key)}";
        Assert.NotEmpty(store.Saves);
        // Every state a crash could leave is the one before or the one after, never half of it.
        Assert.All(store.Saves, s => Assert.True(s == before || s == after, $"a save left '{s}' between '{before}' and '{after}'"));
    }
}
