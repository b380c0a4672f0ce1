/*
 * Packs one value with a tag for its kind and converts it on reading to what a handler asks for.
 * Messenger's general delivery path builds it with Of, and ArgAs picks the As method that suits
 * the handler's parameter type. A kind that doesn't convert yields zero, false or null rather than
 * an exception, so a mismatched send still runs the handler.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// None comes first so that a default MessageArg carries no value.
/// </summary>
public enum ArgKind : byte { None, Int, Float, Bool, Vector3, String, Object }

/// <summary>
/// The single optional argument of a named message, carried by value so a send allocates
/// nothing. Receivers convert numbers between integer and float (toward zero for float to int).
/// </summary>
public readonly struct MessageArg
{
    public readonly ArgKind Kind;
    readonly int i;
    readonly float f;
    readonly Vector3 v;
    readonly object? o;

    MessageArg(ArgKind kind, int i = 0, float f = 0, Vector3 v = default, object? o = null)
    {
        Kind = kind; this.i = i; this.f = f; this.v = v; this.o = o;
    }

    public static readonly MessageArg None = default;
    public static MessageArg Of(int value) => new(ArgKind.Int, i: value);
    public static MessageArg Of(float value) => new(ArgKind.Float, f: value);
    /// <summary>
    /// Bools share i with integers, so true reads back as 1 through AsInt and AsFloat.
    /// </summary>
    public static MessageArg Of(bool value) => new(ArgKind.Bool, i: value ? 1 : 0);
    public static MessageArg Of(Vector3 value) => new(ArgKind.Vector3, v: value);
    /// <summary>
    /// A null string keeps its kind, so it prints as "null", not "(none)".
    /// </summary>
    public static MessageArg Of(string? value) => new(ArgKind.String, o: value);
    public static MessageArg Of(EngineObject? value) => new(ArgKind.Object, o: value);

    /// <summary>
    /// -2.7 gives -2; NaN and the infinities give 0.
    /// </summary>
    public int AsInt() => Kind switch
    {
        ArgKind.Int or ArgKind.Bool => i,
        ArgKind.Float => float.IsFinite(f) ? (int)MathF.Truncate(MathF.Max(int.MinValue, MathF.Min(int.MaxValue, f))) : 0,
        _ => 0,
    };
    public float AsFloat() => Kind switch { ArgKind.Float => f, ArgKind.Int => i, ArgKind.Bool => i, _ => 0f };
    public bool AsBool() => Kind switch { ArgKind.Bool or ArgKind.Int => i != 0, ArgKind.Float => f != 0, _ => false };
    public Vector3 AsVector3() => Kind == ArgKind.Vector3 ? v : Vector3.Zero;
    public string? AsString() => o as string;
    public EngineObject? AsObject() => o as EngineObject;

    public GameObject? AsGameObject() => o switch
    {
        GameObject g => g,
        Component c => c.gameObject,
        _ => null,
    };

    public Transform? AsTransform() => AsGameObject()?.Transform;

    public T? AsComponent<T>() where T : class => o switch
    {
        // The object sent is tried first, so a component that is itself a T comes back even when
        // its GameObject holds another.
        T t => t,
        GameObject g => g.GetComponent<T>(),
        Component c => c.gameObject?.GetComponent<T>(),
        _ => null,
    };

    /// <summary>Boxed value, for handlers that take <c>object</c>; allocates for value kinds.</summary>
    public object? Boxed() => Kind switch
    {
        ArgKind.Int => i, ArgKind.Float => f, ArgKind.Bool => i != 0, ArgKind.Vector3 => v, _ => o,
    };

    public override string ToString() => Kind == ArgKind.None ? "(none)" : Boxed()?.ToString() ?? "null";
}
