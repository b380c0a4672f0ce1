using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>One named-message handler of a component type, bound once to a typed delegate.</summary>
public abstract class MessageHandler
{
    public string Name { get; }
    public MethodInfo Method { get; }
    internal bool ReturnsRoutine { get; }

    protected MessageHandler(MethodInfo m) { Name = m.Name; Method = m; ReturnsRoutine = m.ReturnType == typeof(IEnumerator); }

    internal abstract void Invoke(Component target, in MessageArg arg);
    /// <summary>A delegate closed over <paramref name="target"/> (Action or Action&lt;P&gt;), or null for a routine.</summary>
    internal Delegate? Bind(Component target) => ReturnsRoutine ? null : Method.CreateDelegate(BoundType, target);
    protected abstract Type BoundType { get; }
    internal abstract IEnumerator? InvokeRoutine(Component target, in MessageArg arg);
}

/// <summary>Turns the message argument into a handler's parameter type; specialised per type by the JIT.</summary>
static class ArgAs<P>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static P From(in MessageArg a)
    {
        if (typeof(P) == typeof(float)) return (P)(object)a.AsFloat();
        if (typeof(P) == typeof(int)) return (P)(object)a.AsInt();
        if (typeof(P) == typeof(bool)) return (P)(object)a.AsBool();
        if (typeof(P) == typeof(Vector3)) return (P)(object)a.AsVector3();
        if (typeof(P) == typeof(double)) return (P)(object)(double)a.AsFloat();
        if (typeof(P) == typeof(MessageArg)) return (P)(object)a;
        return Ref(a);
    }

    static P Ref(in MessageArg a)
    {
        object? v;
        if (typeof(P) == typeof(string)) v = a.AsString();
        else if (typeof(P) == typeof(GameObject)) v = a.AsGameObject();
        else if (typeof(P) == typeof(Transform)) v = a.AsTransform();
        else if (typeof(P) == typeof(object)) v = a.Boxed();
        else if (typeof(P) == typeof(EngineObject)) v = a.AsObject();
        else v = a.AsObject() switch
        {
            P p => p,
            GameObject g => g.GetComponent(typeof(P)),
            Component c => c.gameObject?.GetComponent(typeof(P)),
            _ => null,
        };
        return v is P ok ? ok : default!;
    }
}

sealed class Handler0<T> : MessageHandler where T : Component
{
    readonly Action<T>? call;
    readonly Func<T, IEnumerator>? routine;
    public Handler0(MethodInfo m) : base(m)
    {
        if (ReturnsRoutine) routine = m.CreateDelegate<Func<T, IEnumerator>>();
        else call = m.CreateDelegate<Action<T>>();
    }
    internal override void Invoke(Component target, in MessageArg arg)
    {
        if (call != null) call(Unsafe.As<T>(target)); else routine!(Unsafe.As<T>(target));
    }
    internal override IEnumerator? InvokeRoutine(Component target, in MessageArg arg) =>
        routine != null ? routine(Unsafe.As<T>(target)) : null;
    protected override Type BoundType => typeof(Action);
}

sealed class Handler1<T, P> : MessageHandler where T : Component
{
    readonly Action<T, P>? call;
    readonly Func<T, P, IEnumerator>? routine;
    public Handler1(MethodInfo m) : base(m)
    {
        if (ReturnsRoutine) routine = m.CreateDelegate<Func<T, P, IEnumerator>>();
        else call = m.CreateDelegate<Action<T, P>>();
    }
    internal override void Invoke(Component target, in MessageArg arg)
    {
        if (call != null) call(Unsafe.As<T>(target), ArgAs<P>.From(arg)); else routine!(Unsafe.As<T>(target), ArgAs<P>.From(arg));
    }
    internal override IEnumerator? InvokeRoutine(Component target, in MessageArg arg) =>
        routine != null ? routine(Unsafe.As<T>(target), ArgAs<P>.From(arg)) : null;
    protected override Type BoundType => typeof(Action<P>);
}

/// <summary>
/// Everything the engine needs to know about a component type, found once by reflection and
/// cached: which frame hooks it overrides and its named-message handlers.
/// </summary>
public sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public Type Type { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }
    // The method each message name runs, found with the type; its bound handler is made on the
    // first send of that name (most of a type's methods are never sent to, and binding costs).
    readonly Dictionary<string, MethodInfo> methods;
    readonly ConcurrentDictionary<string, MessageHandler> made = new(StringComparer.Ordinal);

    public static ComponentTypeInfo Get(Type t) => cache.GetOrAdd(t, static t => new ComponentTypeInfo(t));

    ComponentTypeInfo(Type t)
    {
        Type = t;
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        methods = FindHandlers(t);
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public MessageHandler? Find(string name)
    {
        if (made.TryGetValue(name, out var h)) return h;
        if (!methods.TryGetValue(name, out var m)) return null;
        return made.GetOrAdd(name, static (_, m) => Bind(m), m);
    }

    /// <summary>
    /// Binds every handler of these types on a pool thread, so the first send of each name
    /// during play finds it made instead of binding (and allocating) in the middle of a frame.
    /// </summary>
    public static void BindAllSoon(IReadOnlyCollection<ComponentTypeInfo> types)
    {
        if (types.Count == 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static ts =>
        {
            foreach (var t in ts)
                foreach (var name in t.methods.Keys) t.Find(name);
        }, types, preferLocal: false);
    }

    /// <summary>Whether every handler of this type is bound already.</summary>
    internal bool AllBound => made.Count >= methods.Count;

    /// <summary>Whether a message of this name has a handler, without binding it.</summary>
    public bool Handles(string name) => methods.ContainsKey(name);

    public IEnumerable<string> HandlerNames => methods.Keys;

    // Bound through the declaring type so inherited handlers dispatch virtually as usual.
    static MessageHandler Bind(MethodInfo m)
    {
        var ps = m.GetParameters();
        var handlerType = ps.Length == 0
            ? typeof(Handler0<>).MakeGenericType(m.DeclaringType!)
            : typeof(Handler1<,>).MakeGenericType(m.DeclaringType!, ps[0].ParameterType);
        return (MessageHandler)Activator.CreateInstance(handlerType, m)!;
    }

    static Dictionary<string, MethodInfo> FindHandlers(Type t)
    {
        var result = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        // Most-derived declarations win; walk from the type up to (not including) Component.
        for (var type = t; type != null && type != typeof(Component) && type != typeof(EngineObject); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition || m.IsSpecialName || m.IsAbstract) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && (!IsSupported(ps[0].ParameterType) || ps[0].ParameterType.IsByRef))) continue;
                if (m.ReturnType != typeof(void) && m.ReturnType != typeof(IEnumerator)) continue;
                if (result.TryGetValue(m.Name, out var existing))
                {
                    // Same name declared twice in one type: prefer the one taking an argument.
                    if (existing.DeclaringType != type || existing.GetParameters().Length >= ps.Length) continue;
                }
                result[m.Name] = m;
            }
        }
        return result;
    }

    // Handler types are made per component type at run time. Naming one instantiation per
    // parameter type here keeps their shared code in an ahead-of-time compiled build, where
    // it could not be generated later.
    internal static readonly Type[] Rooted =
    [
        typeof(Handler0<Component>), typeof(Handler1<Component, int>), typeof(Handler1<Component, float>),
        typeof(Handler1<Component, double>), typeof(Handler1<Component, bool>), typeof(Handler1<Component, Vector3>),
        typeof(Handler1<Component, MessageArg>), typeof(Handler1<Component, object>),
    ];

    static bool IsSupported(Type p) =>
        p == typeof(int) || p == typeof(float) || p == typeof(double) || p == typeof(bool) || p == typeof(Vector3) ||
        p == typeof(string) || p == typeof(object) || p == typeof(MessageArg) || typeof(EngineObject).IsAssignableFrom(p) ||
        p == typeof(Transform);
}
