namespace Korvane.Engine.UI;

/// <summary>
/// Brings an interface layout (content/ui/NAME.json, a <c>{ "objects": [...] }</c> document
/// of ordinary objects with UI components) in under its own object when it wakes. References
/// inside the layout resolve within the layout; a bad or missing layout is one error line.
/// </summary>
public sealed class UiLayoutLoader : Component
{
    public string Layout = "";

    [Transient] public IReadOnlyList<GameObject> Loaded = Array.Empty<GameObject>();

    protected internal override void Awake()
    {
        if (string.IsNullOrWhiteSpace(Layout)) return;
        try
        {
            Loaded = ContentLibrary.For(World).LoadObjects($"ui/{Layout}.json");
            foreach (var root in Loaded) root.Transform.SetParent(Transform, false);
        }
        catch (ContentException e) { Log.Error(e.Message); }
    }
}

/// <summary>
/// Shows the next of <see cref="Values"/> in <see cref="Target"/> on each "next_label" message
/// (a switch's ON/OFF, a demo's counter); wraps round.
/// </summary>
public sealed class TextCycler : Component
{
    public Text? Target;
    public string[] Values = [];
    [Serialized] int index;

    void next_label()
    {
        if (Target == null || Values.Length == 0) return;
        index = (index + 1) % Values.Length;
        Target.Value = Values[index];
    }
}
