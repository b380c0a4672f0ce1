/*
 * Turns JSON field values into .NET values by reflection. Find builds a table of designer fields
 * per type, and each entry pairs the field with a reader that Make picks or composes from the
 * readers of its element types. DocumentReader calls Find to check names while parsing;
 * ObjectBuilder runs the readers later, once its first pass has created the objects, because
 * ReadObject hands out what that pass stored in NodeSpec.Built. Tables and readers live in static
 * concurrent dictionaries shared between threads, while the number buffer used by Floats belongs
 * to one thread.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>Reads one JSON value into a field's type. Refs resolve in <paramref name="scope"/>; failures name scope.File and <paramref name="loc"/>.</summary>
delegate object? ValueReader(JsonElement v, Scope scope, string loc, BuildContext ctx);

/// <summary>What a value reader may need while building: the library (templates, assets).</summary>
sealed class BuildContext
{
    /// <summary>
    /// Passed in on each call because readers are cached statically; one that captured a library
    /// would keep using it for other builds.
    /// </summary>
    public readonly ContentLibrary Library;
    public BuildContext(ContentLibrary library) { Library = library; }
}

/// <summary>A designer field and the reader for its type, resolved once per (type, field name).</summary>
sealed class FieldBinding
{
    public readonly FieldInfo Field;
    /// <summary>
    /// Normally shared by fields of the same type; a field marked BuiltOnUse gets a reader made for
    /// it alone.
    /// </summary>
    public readonly ValueReader Reader;
    /// <summary>What the field's text names (a message, a tag, a button), when it names something.</summary>
    public ContentNameAttribute? Names => ContentNames.Of(Field);
    public FieldBinding(FieldInfo field, ValueReader reader) { Field = field; Reader = reader; }
    public override string ToString() => $"{Field.DeclaringType?.Name}.{Field.Name}";
}

static class FieldBinder
{
    /// <summary>
    /// An inner table is filled before it is published and only read afterwards, so a plain
    /// Dictionary will do. Two threads may both build one, but GetOrAdd gives both the stored
    /// table, which keeps bindings comparable by reference.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldBinding>> tables = new();
    static readonly ConcurrentDictionary<Type, ValueReader> readers = new();

    /// <summary>The designer field <paramref name="name"/> of <paramref name="type"/>, or null when it has none.</summary>
    public static FieldBinding? Find(Type type, string name) =>
        tables.GetOrAdd(type, static t =>
        {
            // Field names must match exactly, including case.
            var table = new Dictionary<string, FieldBinding>(StringComparer.Ordinal);
            // Base fields come first, so a derived field of the same name wins.
            foreach (var f in Cloner.DesignerFields(t))
                table[f.Name] = new FieldBinding(f, f.IsDefined(typeof(BuiltOnUseAttribute), false) ? BuiltOnUseReader(f) : ReaderFor(f.FieldType));
            return table;
        }).GetValueOrDefault(name);

    /// <summary>
    /// Make may come back here for an element type, which is allowed because ConcurrentDictionary
    /// runs the factory outside its locks. Asking for int[][] leaves entries for int[][], int[] and
    /// int.
    /// </summary>
    public static ValueReader ReaderFor(Type t) => readers.GetOrAdd(t, Make);

    static ValueReader BuiltOnUseReader(FieldInfo f)
    {
        // Differs from the normal GameObject reader only for {"template": ...}, which goes to
        // PlaceholderFor instead of PrototypeFor; a ref gives the same result either way.
        static object? One(JsonElement v, Scope s, string l, BuildContext c) => ReadObject(v, s, l, c, out _, builtOnUse: true);
        if (f.FieldType == typeof(GameObject)) return One;
        if (f.FieldType == typeof(GameObject[])) return ArrayReader(f.FieldType, One);
        // The mismatch is reported when a value is read, not when the table is built, so a wrongly
        // marked field does not block the type's other fields.
        return (_, s, l, _) => throw Fail(s, l, $"only a GameObject field or array can be built on use ({f.DeclaringType?.Name}.{f.Name})");
    }

    /// <summary>A JSON array (or null) read into an array of type <paramref name="t"/>, each element by <paramref name="er"/>.</summary>
    static ValueReader ArrayReader(Type t, ValueReader er) => (v, s, l, c) =>
    {
        // Null leaves the field without an array, which is different from [], an array of length
        // zero.
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Fail(s, l, "expected an array");
        var arr = Array.CreateInstanceFromArrayType(t, v.GetArrayLength());
        int i = 0;
        foreach (var e in v.EnumerateArray()) { arr.SetValue(er(e, s, $"{l}[{i}]", c), i); i++; }
        return arr;
    };

    /// <summary>
    /// Names the file the value was written in, which may be a template's and not that of the
    /// document being built.
    /// </summary>
    static ContentException Fail(Scope s, string loc, string problem) => new(s.File, loc, problem);

    /// <summary>
    /// Order matters: the specific types come before the general data-type test at the end.
    /// Vector3, for one, sits in a System namespace, so without its own case it would reach the
    /// reader that refuses everything.
    /// </summary>
    static ValueReader Make(Type t)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. Both 1.5
        // and 3000000000 are refused, not rounded or wrapped.
        if (t == typeof(int))
            return static (v, s, l, _) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail(s, l, "expected an integer");
        if (t == typeof(long))
            return static (v, s, l, _) => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var i) ? i : throw Fail(s, l, "expected an integer");
        if (t == typeof(float))
            return static (v, s, l, _) => v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : throw Fail(s, l, "expected a number");
        if (t == typeof(double))
            return static (v, s, l, _) => v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Fail(s, l, "expected a number");
        if (t == typeof(bool))
            return static (v, s, l, _) => v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(s, l, "expected true or false"),
            };
        // Null is accepted, so an override can clear a text that a template sets.
        if (t == typeof(string))
            return static (v, s, l, _) => v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw Fail(s, l, "expected a string"),
            };
        if (t.IsEnum) return EnumReader(t);
        if (t == typeof(Vector2))
            return static (v, s, l, _) => { var f = Floats(v, s, l, 2, 2); return new Vector2(f[0], f[1]); };
        if (t == typeof(Vector3))
            return static (v, s, l, _) => { var f = Floats(v, s, l, 3, 3); return new Vector3(f[0], f[1], f[2]); };
        if (t == typeof(Vector4))
            return static (v, s, l, _) => { var f = Floats(v, s, l, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); };
        // Content gives three angles, not four quaternion parts, so it passes its own message in
        // place of the default one.
        if (t == typeof(Quaternion))
            return static (v, s, l, _) => { var f = Floats(v, s, l, 3, 3, "expected Euler angles [x, y, z] in degrees"); return MathX.Euler(f[0], f[1], f[2]); };
        if (t == typeof(Color)) return ReadColor;
        if (t == typeof(GameObject))
            return static (v, s, l, c) => ReadObject(v, s, l, c, out _);
        if (t == typeof(Transform))
            return static (v, s, l, c) => ReadObject(v, s, l, c, out _)?.Transform;
        if (typeof(Component).IsAssignableFrom(t))
            return (v, s, l, c) =>
            {
                // The JSON names an object, and the component is then taken from it. This works
                // for refs in any direction because components are all added before fields are
                // filled. The key comes back only for the error text.
                var go = ReadObject(v, s, l, c, out var key);
                if (go == null) return null;
                return go.GetComponent(t) ?? throw Fail(s, l, $"object '{key}' has no {t.Name}");
            };
        if (typeof(IAsset).IsAssignableFrom(t))
            return (v, s, l, c) =>
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.String) throw Fail(s, l, $"expected the name of a {t.Name} asset");
                var name = v.GetString()!;
                // An empty name means no asset, just as null does.
                if (name.Length == 0) return null;
                var assets = c.Library.Assets;
                try { return assets.Get(t, name); }
                catch (ContentException e)
                {
                    // Keep both places: where the document names the asset, and where the asset itself is broken.
                    var inAsset = e.File == name ? "" : e.Location.Length == 0 ? $" ({e.File})" : $" ({e.File}: {e.Location})";
                    // The new error points at the field that names the asset, with the asset's own
                    // place added: nothing if the failing file is the named asset, " (file)" if
                    // there is no location, otherwise " (file: location)". The caught error is
                    // kept as the inner one.
                    var error = new ContentException(s.File, l, e.Problem + inAsset, e);
                    // A failure in a type that is not optional stops the build. For an optional
                    // one FirstReport decides whether to log, and the field becomes null either
                    // way.
                    if (!assets.IsOptional(t)) throw error;
                    // The game goes on without a sky or a sound: the field stays empty, said once.
                    if (assets.FirstReport(t, name)) c.Library.ReportError(error.Message + $"; going on without {t.Name} '{name}'");
                    return null;
                }
            };
        // Nested arrays work through the element reader; an array of higher rank, such as int[,],
        // ends at the refusing reader below.
        if (t.IsArray && t.GetArrayRank() == 1) return ArrayReader(t, ReaderFor(t.GetElementType()!));
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var er = ReaderFor(et);
            return (v, s, l, c) =>
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.Array) throw Fail(s, l, "expected an array");
                // The number is the list's capacity, not its length: the list starts empty, hence
                // Add and not an index.
                var list = (IList)Activator.CreateInstance(t, v.GetArrayLength())!;
                int i = 0;
                foreach (var e in v.EnumerateArray()) list.Add(er(e, s, $"{l}[{i++}]", c));
                return list;
            };
        }
        if (IsDataType(t)) return DataReader(t);
        // Thrown only when a document sets such a field. The table still holds it, so a component
        // with a field of an unsupported type can be used as long as content leaves that field
        // out.
        return (_, s, l, _) => throw Fail(s, l, $"a {t.Name} field cannot be set from content");
    }

    /// <summary>
    /// Accepts what DataReader can create: any struct, or a class with a parameterless constructor,
    /// public or not. Engine objects are kept out because they are reached by ref or template, not
    /// written in place.
    /// </summary>
    static bool IsDataType(Type t) =>
        !t.IsPrimitive && !t.IsInterface && !t.IsAbstract && !t.IsPointer && !t.IsByRef && !t.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t)
        && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)
        && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

    /// <summary>A plain data class or struct: a JSON object filled by its designer fields, recursively.</summary>
    static ValueReader DataReader(Type t) => (v, s, l, c) =>
    {
        if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
        if (v.ValueKind != JsonValueKind.Object) throw Fail(s, l, $"expected an object ({t.Name})");
        // A struct starts with all fields zero and its constructor is not run; a class runs its
        // constructor, so fields left out keep the defaults set there. The struct stays boxed in
        // an object variable because SetValue must change this box and not a copy.
        object box = t.IsValueType ? RuntimeHelpers.GetUninitializedObject(t) : Activator.CreateInstance(t, nonPublic: true)!;
        foreach (var p in v.EnumerateObject())
        {
            var fl = DocumentReader.Join(l, p.Name);
            // The lookup waits until a value is read, so a data class holding a list of its own
            // type does not recurse while its reader is made.
            var b = Find(t, p.Name) ?? throw Fail(s, fl, $"unknown field '{p.Name}' on {t.Name}");
            b.Field.SetValue(box, b.Reader(p.Value, s, fl, c));
        }
        return box;
    };

    static ValueReader EnumReader(Type t)
    {
        var names = Enum.GetNames(t);
        // The underlying values, boxed back as the enum: no array of the enum type is made,
        // which ahead-of-time compiled code may not have.
        var values = Enum.GetValuesAsUnderlyingType(t);
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        // Names and values come in the same order, by value, so one index serves both. Two names
        // for one value both get an entry.
        for (int i = 0; i < names.Length; i++) map[names[i]] = Enum.ToObject(t, values.GetValue(i)!);
        var expected = $"expected one of {string.Join(", ", names)}";
        return (v, s, l, _) =>
            v.ValueKind == JsonValueKind.String && map.TryGetValue(v.GetString()!, out var e) ? e : throw Fail(s, l, expected);
    }

    static object? ReadColor(JsonElement v, Scope s, string l, BuildContext _)
    {
        const string expected = "expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])";
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out var c) ? c : throw Fail(s, l, expected);
        // Three numbers leave alpha at 1: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        var f = Floats(v, s, l, 3, 4, expected);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>
    /// One buffer per length, reused to avoid an allocation for each vector. It has no initialiser
    /// because a thread-static one would run on a single thread only; Floats creates it where it is
    /// missing.
    /// </summary>
    [ThreadStatic] static float[][]? scratch;

    static float[] Floats(JsonElement v, Scope s, string l, int min, int max, string? expected = null)
    {
        expected ??= $"expected an array of {min} numbers";
        if (v.ValueKind != JsonValueKind.Array) throw Fail(s, l, expected);
        int n = v.GetArrayLength();
        // Must come before the buffer is picked: the table has slots for lengths 0 to 4, so a
        // caller with a larger max needs a larger table.
        if (n < min || n > max) throw Fail(s, l, expected);
        scratch ??= new float[5][];
        var f = scratch[n] ??= new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw Fail(s, l, expected);
            f[i++] = (float)e.GetDouble();
        }
        // The array is valid only until the next call for the same length on this thread, so
        // callers copy the numbers out at once and must not keep it.
        return f;
    }

    /// <summary>{"ref": "id-or/name/path"} or {"template": "name"}, or null.</summary>
    static GameObject? ReadObject(JsonElement v, Scope s, string l, BuildContext c, out string key, bool builtOnUse = false)
    {
        key = "";
        if (v.ValueKind == JsonValueKind.Null) return null;
        const string expected = "expected {\"ref\": \"id or path\"} or {\"template\": \"name\"}";
        if (v.ValueKind != JsonValueKind.Object) throw Fail(s, l, expected);
        JsonProperty only = default;
        int n = 0;
        foreach (var p in v.EnumerateObject()) { only = p; n++; }
        // Exactly one key is allowed, so {} and an object with both "ref" and "template" are
        // refused instead of one key being preferred.
        if (n != 1 || only.Value.ValueKind != JsonValueKind.String) throw Fail(s, l, expected);
        key = only.Value.GetString()!;
        switch (only.Name)
        {
            case "ref":
                // Searches the scope the value was written in, so a template's ref finds the
                // template's own nodes and not those of the scene around it.
                var node = s.Find(key) ?? throw Fail(s, l, $"no object with id or path '{key}'");
                return node.Built ?? throw Fail(s, l, $"object '{key}' is not built yet");
            case "template":
                return builtOnUse ? c.Library.PlaceholderFor(key, s.File, l) : c.Library.PrototypeFor(key, s.File, l);
            default:
                throw Fail(s, l, expected);
        }
    }
}
