using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>Assets are shared between copies, never cloned (sounds, controllers, layouts, meshes).</summary>
public interface IAsset { string AssetName { get; } }

/// <summary>
/// Copies a hierarchy for spawning. Each component is created fresh (so its private runtime
/// state starts clean) and its designer fields are copied; references to objects and
/// components inside the copied hierarchy are redirected to their copies, arrays, lists and
/// plain data classes are copied deeply, assets are shared.
/// </summary>
public static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>The fields a designer sets: public instance fields and [Serialized] private ones.</summary>
    public static FieldInfo[] DesignerFields(Type t) => fieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        for (var type = t; type != null && type != typeof(Component) && type != typeof(EngineObject) && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.GetCustomAttribute<TransientAttribute>() != null) continue;
                if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                if (!f.IsPublic && f.GetCustomAttribute<SerializedAttribute>() == null) continue;
                list.Add(f);
            }
        }
        // Base class fields first, in declaration order, as designers read them.
        list.Reverse();
        return list.ToArray();
    });

    public static GameObject Clone(GameObject source)
    {
        source.EnsureBuilt();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        // Second pass: fields, now that every copied object and component exists.
        FillTree(source, map);
        return copy;
    }

    // Set while CloneAll runs on this thread: what an object outside the map becomes, and what an asset becomes.
    [ThreadStatic] static Func<object, object?>? unmapped;
    [ThreadStatic] static Func<IAsset, Type, IAsset>? assetFor;

    /// <summary>
    /// Copies of several trees made together, appended to <paramref name="into"/> in order: refs
    /// among them, and to anything <paramref name="map"/> already holds, point at the copies.
    /// An object outside the map goes through <paramref name="outside"/> (null keeps it as it is),
    /// an asset through <paramref name="asset"/> (given the field's declared type).
    /// </summary>
    internal static void CloneAll(IReadOnlyList<GameObject> roots, List<GameObject> into, Dictionary<object, object> map,
        Func<object, object?>? outside = null, Func<IAsset, Type, IAsset>? asset = null)
    {
        var (oldOutside, oldAsset) = (unmapped, assetFor);
        unmapped = outside;
        assetFor = asset;
        try
        {
            foreach (var r in roots) into.Add(CopyTree(r, null, map));
            foreach (var r in roots) FillTree(r, map);
        }
        finally { (unmapped, assetFor) = (oldOutside, oldAsset); }
    }

    static object Outside(object o) => unmapped?.Invoke(o) ?? o;

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) dst.Transform.SetParentSilently(parent);
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.gameObject = dst;
            nc.Enabled = c.Enabled;
            dst.components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.children)
            CopyTree(child.GameObject, dst.Transform, map);
        return dst;
    }

    static void FillTree(GameObject src, Dictionary<object, object> map)
    {
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var nc = map[c];
            foreach (var f in DesignerFields(c.GetType()))
                f.SetValue(nc, CopyValue(f.GetValue(c), f.FieldType, map));
            if (c is ICloneHook hook) hook.AfterClone((Component)nc, map);
        }
        foreach (var child in src.Transform.children) FillTree(child.GameObject, map);
    }

    /// <summary>Copy of one field value under the reference map.</summary>
    public static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : Outside(eo);
            case Transform t: return map.TryGetValue(t, out var mt) ? mt : Outside(t);
            case IAsset asset: return assetFor?.Invoke(asset, declared) ?? value;
            case Delegate: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType && !ContainsReferences(type)) return value;
        if (value is Array arr)
        {
            var et = type.GetElementType()!;
            if (et.IsPrimitive || et.IsEnum || (et.IsValueType && !ContainsReferences(et)) || et == typeof(string))
                return arr.Clone();
            var na = Array.CreateInstanceFromArrayType(type, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return na;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var nl = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) nl.Add(CopyValue(item, et, map));
            return nl;
        }
        if (type.Namespace != null && type.Namespace.StartsWith("System", StringComparison.Ordinal))
            return value; // framework objects other than arrays and lists are shared as they are
        // A plain data class or struct with references: copy its designer fields.
        if (map.TryGetValue(value, out var seen)) return seen;
        var copy = type.IsValueType ? RuntimeHelpers.GetUninitializedObject(type) : CreateData(type);
        if (!type.IsValueType) map[value] = copy;
        foreach (var f in DesignerFields(type))
            f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
        return copy;
    }

    static object CreateData(Type t)
    {
        try { return Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { return RuntimeHelpers.GetUninitializedObject(t); }
    }

    static readonly ConcurrentDictionary<Type, bool> refCache = new();
    // Walks the fields rather than instantiating RuntimeHelpers.IsReferenceOrContainsReferences<T>
    // for the type, which ahead-of-time compiled code cannot do for a type it has not seen.
    static bool ContainsReferences(Type t) => refCache.GetOrAdd(t, static t =>
    {
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (ContainsReferences(f.FieldType)) return true;
        return false;
    });
}

/// <summary>An engine component with state beyond its designer fields copies it here.</summary>
public interface ICloneHook
{
    void AfterClone(Component copy, IReadOnlyDictionary<object, object> map);
}
