/*
 * Supplies the component and data types that the test scenes name, together with worlds that read
 * those scenes. The loader matches JSON keys to these field names, so renaming a field or type
 * here breaks the fixture files. Touching Fixtures in any way registers the components, which has
 * to happen before a scene that uses them is loaded.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Content;

public enum LoaderMood { Calm, Angry }

public sealed class LoaderLoot
{
    public string item = "";
    public int count;
    public Vector3 offset;
    public LoaderLoot? next;
}

public sealed class LoaderProbe : Component
{
    public int hp = 10;
    public string label = "";
    public GameObject? target;
    public Transform? aim;
}

/// <summary>A field of every kind content may set.</summary>
public sealed class LoaderKitchen : Component
{
    public int I; public float F; public double D; public bool B; public string S = ""; public LoaderMood M;
    public Vector2 V2; public Vector3 V3; public Vector4 V4; public Quaternion Q; public Color C; public Color C2;
    public GameObject? Obj; public Transform? Tr; public LoaderProbe? Probe;
    public int[] Ints = []; public List<string> Names = new(); public List<GameObject?> Objs = new(); public Vector3[] Points = [];
    public LoaderLoot? Loot; public LoaderLoot[] Loots = [];
    public TextAsset? Text; public GameObject? Proto;
    /// <summary>
    /// Private, so the loader fills it only because of the attribute; the property lets tests read
    /// the result.
    /// </summary>
    [Serialized] int hidden;
    public int Hidden => hidden;
}

/// <summary>Templates left to be built when first copied.</summary>
public sealed class LoaderShelf : Component
{
    [BuiltOnUse] public GameObject?[] Later = [];
    [BuiltOnUse] public GameObject? One;
}

static class Fixtures
{
    /// <summary>
    /// Runs once per process, before the first use of a static member, so reading Root is enough to
    /// trigger it.
    /// </summary>
    static Fixtures() => ComponentRegistry.Register(typeof(Fixtures).Assembly);

    /// <summary>
    /// Read from the build output, so the fixture files must be copied there.
    /// </summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Content", "fixtures");

    /// <summary>A world whose content library reads the test fixtures, with its log captured.</summary>
    public static (World world, ContentLibrary content, MemoryLogSink log) NewWorld()
    {
        var log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        var world = new World(seed: 1, log: logger);
        var content = new ContentLibrary(Root).Install(world);
        return (world, content, log);
    }
}
