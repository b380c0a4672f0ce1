using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// cached and recomputed lazily; changing a local value dirties the whole subtree.
/// Frame: Y up, +Z forward, +X right; Euler angles in degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    public GameObject GameObject { get; }
    Transform? parent;
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool dirty = true;
    // Counts the times the world values went out of date: unchanged and clean means the pose is as last read.
    internal int changes;

    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(localRotation); set => LocalRotation = MathX.Euler(value); }

    public Matrix4x4 LocalToWorld { get { Refresh(); return world; } }

    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    public Vector3 LossyScale
    {
        get { var s = localScale; for (var p = parent; p != null; p = p.parent) s *= p.localScale; return s; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Turn so that forward points at the target, with world up kept as close as possible.</summary>
    public void LookAt(Vector3 target) => Rotation = MathX.LookRotation(target - Position, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = localRotation * q;
    }

    /// <summary>Re-parent; keeps the world pose when <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{GameObject.Name}' under its own descendant");
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            Position = wp; Rotation = wr;
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>Detach from the parent without activation callbacks (the object is leaving).</summary>
    internal void SetParentSilently(Transform? newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        MarkDirty();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Child by name, or by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        // A dirty node's subtree is already dirty: a child only refreshes after its parent has.
        if (dirty) return;
        dirty = true;
        changes++;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>
    /// Set on a thread that may only read the scene (the renderer's gather worker): a world
    /// value that is out of date there is a fault, not something to compute, because computing
    /// it writes the cache the main thread also writes.
    /// </summary>
    [ThreadStatic] public static bool ReadOnlyThread;

    /// <summary>True when the cached world values match the local values up the chain.</summary>
    public bool IsWorldMatrixCurrent => !dirty;

    /// <summary>A stamp that changes whenever this transform's world values change (valid once they are current).</summary>
    internal int ChangeStamp => changes;

    /// <summary>Bring the cached world values up to date now (the main thread, before readers start).</summary>
    public void UpdateWorldMatrix() => Refresh();

    void Refresh()
    {
        if (!dirty) return;
        if (ReadOnlyThread)
            throw new InvalidOperationException($"the world matrix of '{GameObject.Name}' was read out of date on a read-only thread");
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent != null)
        {
            world = local * parent.LocalToWorld;
            worldRotation = parent.Rotation * localRotation;
        }
        else
        {
            world = local;
            worldRotation = localRotation;
        }
        dirty = false;
    }
}
