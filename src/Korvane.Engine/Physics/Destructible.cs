using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// An object that takes damage and breaks into debris when its hit points run out.
/// On breaking it first sends the message <see cref="BrokenMessage"/> ("destructible_broken", no
/// argument, no receiver required) to its own object, then spawns <see cref="DebrisCount"/> small
/// boxes inside its bounds, coloured like its MeshRenderer, each thrown outward and up with a
/// random impulse from the world's seeded random source and removed after
/// <see cref="DebrisLifetime"/> seconds, and finally removes itself (or only hides itself when
/// <see cref="DestroyOnBreak"/> is false, for a model whose owner keeps running).
/// Designer fields: HitPoints, DebrisCount, DebrisSize, DebrisMass, DebrisImpulse,
/// DebrisLifetime, DebrisLayer, DestroyOnBreak.
/// </summary>
public class Destructible : Component
{
    public const string BrokenMessage = "destructible_broken";

    public float HitPoints = 100f;
    public int DebrisCount = 8;
    /// <summary>Edge length of a debris box; each box varies between 60 % and 140 % of it.</summary>
    public float DebrisSize = 0.4f;
    public float DebrisMass = 2f;
    /// <summary>Typical speed a piece leaves with, metres per second.</summary>
    public float DebrisImpulse = 4f;
    public float DebrisLifetime = 4f;
    public int DebrisLayer;
    public bool DestroyOnBreak = true;

    public bool IsBroken { get; private set; }

    /// <summary>Take <paramref name="amount"/> of damage; the hit that empties the hit points breaks the object.</summary>
    public void Damage(float amount)
    {
        if (IsBroken || !(amount > 0f)) return;
        HitPoints -= amount;
        if (HitPoints <= 0f) Break();
    }

    /// <summary>Break now, whatever the hit points.</summary>
    public void Break()
    {
        if (IsBroken) return;
        IsBroken = true;
        HitPoints = MathF.Min(HitPoints, 0f);
        GameObject.SendMessage(BrokenMessage, SendOptions.DontRequireReceiver);
        if (GameObject.destroyed) return;

        var bounds = WorldBounds();
        var color = GetComponent<MeshRenderer>()?.Color ?? GetComponentInChildren<MeshRenderer>()?.Color ?? Color.White;
        var rnd = World.Random;
        for (int i = 0; i < DebrisCount; i++)
        {
            var at = bounds.Center + new Vector3(
                rnd.Range(-0.5f, 0.5f) * bounds.Size.X,
                rnd.Range(-0.5f, 0.5f) * bounds.Size.Y,
                rnd.Range(-0.5f, 0.5f) * bounds.Size.Z);
            float size = DebrisSize * rnd.Range(0.6f, 1.4f);
            var piece = new GameObject($"{GameObject.Name} debris");
            piece.Transform.LocalPosition = at;
            piece.Transform.LocalRotation = MathX.Euler(new Vector3(rnd.Range(0f, 360f), rnd.Range(0f, 360f), rnd.Range(0f, 360f)));
            piece.Transform.LocalScale = new Vector3(size);
            var mr = piece.AddComponent<MeshRenderer>();
            mr.Shape = Shape.Box;
            mr.Color = color;
            var col = piece.AddComponent<BoxCollider>();
            col.Layer = DebrisLayer;
            var rb = piece.AddComponent<Rigidbody>();
            rb.Mass = DebrisMass;
            var outward = at - bounds.Center;
            outward.Y = MathF.Abs(outward.Y) + 0.5f * MathF.Max(bounds.Size.Y, 1f);
            outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Vector3.UnitY;
            rb.Velocity = (outward + rnd.InsideUnitSphere * 0.5f) * (DebrisImpulse * rnd.Range(0.5f, 1.5f));
            rb.AngularVelocity = rnd.InsideUnitSphere * 6f;
            World.Attach(piece);
            World.Destroy(piece, DebrisLifetime);
        }

        if (DestroyOnBreak) Destroy(GameObject);
        else GameObject.SetActive(false);
    }

    Bounds WorldBounds()
    {
        var cols = GetComponentsInChildren<Collider>();
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var c in cols)
        {
            if (!c.IsRegistered) continue;
            var b = c.Bounds;
            if (!any) { min = b.Min; max = b.Max; any = true; }
            else { min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max); }
        }
        if (any) return Bounds.FromMinMax(min, max);
        return new Bounds(Transform.Position, Vector3.Abs(Transform.LossyScale));
    }
}
