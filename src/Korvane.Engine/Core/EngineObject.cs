namespace Korvane.Engine;

/// <summary>
/// Base of everything the scene owns. A destroyed object compares equal to null, so game code
/// can ask "does it still exist" with a plain null test, the way its designers wrote it.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>False once the object has left the scene (or was never alive).</summary>
    public bool IsAlive => !destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>True when the reference is null or the object was destroyed.</summary>
    public static bool IsNullOrDead(EngineObject? o) => o is null || o.destroyed;
}
