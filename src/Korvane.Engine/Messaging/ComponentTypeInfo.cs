using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>A compiled call of one handler: the component and the message's argument.</summary>
public delegate void HandlerInvoker(Component target, in MessageArg arg);

public sealed class MessageHandler
{
    public string Name { get; }
    public MethodInfo Method { get; }
    internal readonly HandlerInvoker Invoke;
    internal readonly bool ReturnsRoutine;
    internal readonly Func<Component, MessageArg, IEnumerator?>? InvokeRoutine;

    internal MessageHandler(MethodInfo m, HandlerInvoker invoke, Func<Component, MessageArg, IEnumerator?>? routine)
    {
        Name = m.Name; Method = m; Invoke = invoke; InvokeRoutine = routine; ReturnsRoutine = routine != null;
    }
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
    readonly Dictionary<string, MessageHandler> handlers;

    public static ComponentTypeInfo Get(Type t) => cache.GetOrAdd(t, static t => new ComponentTypeInfo(t));

    ComponentTypeInfo(Type t)
    {
        Type = t;
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        handlers = BuildHandlers(t);
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public MessageHandler? Find(string name) => handlers.TryGetValue(name, out var h) ? h : null;
    public IEnumerable<string> HandlerNames => handlers.Keys;

    static Dictionary<string, MessageHandler> BuildHandlers(Type t)
    {
        var result = new Dictionary<string, MessageHandler>(StringComparer.Ordinal);
        // Most-derived declarations win; walk from the type up to (not including) Component.
        for (var type = t; type != null && type != typeof(Component) && type != typeof(EngineObject); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition || m.IsSpecialName) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && !IsSupported(ps[0].ParameterType))) continue;
                if (m.ReturnType != typeof(void) && m.ReturnType != typeof(IEnumerator)) continue;
                if (result.TryGetValue(m.Name, out var existing))
                {
                    // Same name declared twice in one type: prefer the one taking an argument.
                    if (existing.Method.DeclaringType != type || existing.Method.GetParameters().Length >= ps.Length) continue;
                }
                result[m.Name] = Compile(m);
            }
        }
        return result;
    }

    static bool IsSupported(Type p) =>
        p == typeof(int) || p == typeof(float) || p == typeof(double) || p == typeof(bool) || p == typeof(Vector3) ||
        p == typeof(string) || p == typeof(object) || p == typeof(MessageArg) || typeof(EngineObject).IsAssignableFrom(p) ||
        p == typeof(Transform);

    static readonly MethodInfo asInt = typeof(MessageArg).GetMethod(nameof(MessageArg.AsInt))!;
    static readonly MethodInfo asFloat = typeof(MessageArg).GetMethod(nameof(MessageArg.AsFloat))!;
    static readonly MethodInfo asBool = typeof(MessageArg).GetMethod(nameof(MessageArg.AsBool))!;
    static readonly MethodInfo asVec = typeof(MessageArg).GetMethod(nameof(MessageArg.AsVector3))!;
    static readonly MethodInfo asString = typeof(MessageArg).GetMethod(nameof(MessageArg.AsString))!;
    static readonly MethodInfo asGo = typeof(MessageArg).GetMethod(nameof(MessageArg.AsGameObject))!;
    static readonly MethodInfo asTransform = typeof(MessageArg).GetMethod(nameof(MessageArg.AsTransform))!;
    static readonly MethodInfo asObject = typeof(MessageArg).GetMethod(nameof(MessageArg.AsObject))!;
    static readonly MethodInfo boxed = typeof(MessageArg).GetMethod(nameof(MessageArg.Boxed))!;
    static readonly MethodInfo asComponent = typeof(MessageArg).GetMethod(nameof(MessageArg.AsComponent))!;

    static MessageHandler Compile(MethodInfo m)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var arg = Expression.Parameter(typeof(MessageArg).MakeByRefType(), "arg");
        var ps = m.GetParameters();
        var call = Expression.Call(Expression.Convert(target, m.DeclaringType!), m, ps.Length == 0 ? [] : [Convert(arg, ps[0].ParameterType)]);
        var invoke = Expression.Lambda<HandlerInvoker>(call.Type == typeof(void) ? call : Expression.Block(typeof(void), call), target, arg).Compile();
        Func<Component, MessageArg, IEnumerator?>? routine = null;
        if (m.ReturnType == typeof(IEnumerator))
        {
            var t2 = Expression.Parameter(typeof(Component), "target");
            var a2 = Expression.Parameter(typeof(MessageArg), "arg");
            var call2 = Expression.Call(Expression.Convert(t2, m.DeclaringType!), m, ps.Length == 0 ? [] : [Convert(a2, ps[0].ParameterType)]);
            routine = Expression.Lambda<Func<Component, MessageArg, IEnumerator?>>(call2, t2, a2).Compile();
        }
        return new MessageHandler(m, invoke, routine);
    }

    static Expression Convert(Expression arg, Type p)
    {
        if (p == typeof(int)) return Expression.Call(arg, asInt);
        if (p == typeof(float)) return Expression.Call(arg, asFloat);
        if (p == typeof(double)) return Expression.Convert(Expression.Call(arg, asFloat), typeof(double));
        if (p == typeof(bool)) return Expression.Call(arg, asBool);
        if (p == typeof(Vector3)) return Expression.Call(arg, asVec);
        if (p == typeof(string)) return Expression.Call(arg, asString);
        if (p == typeof(MessageArg)) return arg;
        if (p == typeof(GameObject)) return Expression.Call(arg, asGo);
        if (p == typeof(Transform)) return Expression.Call(arg, asTransform);
        if (p == typeof(object)) return Expression.Call(arg, boxed);
        if (p == typeof(EngineObject)) return Expression.Call(arg, asObject);
        return Expression.Call(arg, asComponent.MakeGenericMethod(p));
    }
}
