namespace Korvane.Engine.UI;

/// <summary>
/// The enabled components of one kind in a world, in the order they were enabled, so a pass
/// over them each frame need not scan every object.
/// </summary>
internal sealed class LiveList<T> where T : Component
{
    readonly List<T> live = new();

    public static LiveList<T> Of(World world) => world.GetOrAddService(static () => new LiveList<T>());

    public IReadOnlyList<T> Live => live;

    void Add(T c) { if (!live.Contains(c)) live.Add(c); }

    /// <summary>
    /// A component's place in its world's list. The list joined is kept, so leaving it never
    /// depends on the object still having a world.
    /// </summary>
    internal struct Listing
    {
        LiveList<T>? listedIn;

        public void Join(T c)
        {
            if (c.GameObject.World is not { } w) return;
            listedIn?.live.Remove(c);
            listedIn = Of(w);
            listedIn.Add(c);
        }

        public void Leave(T c)
        {
            listedIn?.live.Remove(c);
            listedIn = null;
        }
    }
}
