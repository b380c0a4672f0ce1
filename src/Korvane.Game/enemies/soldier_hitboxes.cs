using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// Gives the soldier's figure its hit shapes once the figure has built its parts: a sphere on
/// the head tagged "head", boxes and capsules on torso, pelvis and legs tagged "body", and the
/// numbered parts of the <see cref="Ragdoll"/> (0 head, 1 torso, 2 pelvis, 7 and 9 legs). It sits
/// after <see cref="HumanFigure"/> and before the ragdoll on the soldier's root; a spawned copy
/// already carries its shapes and is left as it is.
/// </summary>
public class soldier_hitboxes : Component
{
    protected override void Awake()
    {
        var figure = GetComponent<HumanFigure>();
        if (figure == null) return;
        figure.EnsureBuilt();
        var head = figure.Part(FigureJoint.Head);
        if (head == null || head.GameObject.GetComponent<Collider>() != null) return;

        var parts = new List<RagdollPart>();
        void add(FigureJoint joint, int number, string tag, Func<GameObject, Collider> make)
        {
            var t = figure.Part(joint);
            if (t == null) return;
            t.GameObject.Tag = tag;
            parts.Add(new RagdollPart { Number = number, Colliders = [make(t.GameObject)] });
        }
        add(FigureJoint.Head, 0, Tags.head, g => { var c = g.AddComponent<SphereCollider>(); c.Center = new Vector3(0, 0.13f, 0.01f); c.Radius = 0.15f; return c; });
        add(FigureJoint.Torso, 1, Tags.body, g => { var c = g.AddComponent<BoxCollider>(); c.Center = new Vector3(0, 0.26f, 0); c.Size = new Vector3(0.44f, 0.52f, 0.3f); return c; });
        add(FigureJoint.Pelvis, 2, Tags.body, g => { var c = g.AddComponent<BoxCollider>(); c.Center = new Vector3(0, 0.02f, 0); c.Size = new Vector3(0.38f, 0.24f, 0.25f); return c; });
        add(FigureJoint.LegUpperL, 7, Tags.body, leg);
        add(FigureJoint.LegUpperR, 9, Tags.body, leg);

        var ragdoll = GetComponent<Ragdoll>();
        if (ragdoll != null && ragdoll.Parts.Length == 0) ragdoll.Parts = parts.ToArray();
    }

    static Collider leg(GameObject g)
    {
        var c = g.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0, -0.42f, 0);
        c.Radius = 0.09f;
        c.Height = 0.92f;
        return c;
    }
}
