using System.Numerics;

namespace Korvane.Engine.Animation;

/// <summary>
/// A soldier built from primitives and posed every frame (LateUpdate) from the pose its
/// animation names: the current state of an <see cref="Animator"/> (its "pose"), or else the
/// dominant clip of a <see cref="LegacyAnimation"/>, or else <see cref="DefaultPose"/>.
/// At Awake it adopts an existing "rig" child (a spawned copy) or builds one: origin at the
/// feet, facing +Z, 1.8 m tall. Parts are named (see <see cref="PartNames"/>) so content,
/// colliders and the ragdoll can find them; each part is a joint whose "_mesh" children carry
/// the renderers. When the pose changes the figure blends from where its limbs were over
/// <see cref="BlendTime"/>. Switch <see cref="Active"/> off to hand the parts to physics.
/// Designer fields: UniformColor, SkinColor, GearColor, WeaponColor, DefaultPose, BlendTime, CycleRate.
/// </summary>
public sealed class HumanFigure : Component, IPoseDriver
{
    public Color UniformColor = Color.FromHex("#6b6a3f");
    public Color SkinColor = Color.FromHex("#c39a78");
    public Color GearColor = Color.FromHex("#3f3a2c");
    public Color WeaponColor = Color.FromHex("#1f1f1f");
    /// <summary>Pose when no animation drives the figure.</summary>
    public string DefaultPose = "idle";
    /// <summary>Seconds to blend from the previous pose to a new one.</summary>
    public float BlendTime = 0.2f;
    /// <summary>Cycles per second of a walk or run when no animation gives a phase.</summary>
    public float CycleRate = 1.2f;

    /// <summary>Names of the parts, indexed by <see cref="FigureJoint"/>.</summary>
    public static readonly string[] PartNames =
    [
        "rig", "pelvis", "torso", "head", "arm_upper_l", "arm_lower_l", "arm_upper_r", "arm_lower_r",
        "leg_upper_l", "leg_lower_l", "leg_upper_r", "leg_lower_r", "rifle",
    ];

    // Rest positions of each joint relative to its parent joint.
    static readonly Vector3[] RestPosition =
    [
        Vector3.Zero, new(0, 0.95f, 0), new(0, 0.08f, 0), new(0, 0.52f, 0),
        new(-0.235f, 0.44f, 0), new(0, -0.3f, 0), new(0.235f, 0.44f, 0), new(0, -0.3f, 0),
        new(-0.1f, -0.02f, 0), new(0, -0.44f, 0), new(0.1f, -0.02f, 0), new(0, -0.44f, 0),
        new(0, 0.25f, 0.22f),
    ];
    static readonly int[] ParentJoint = [-1, 0, 1, 2, 2, 4, 2, 6, 1, 8, 1, 10, 2];

    readonly Transform[] joints = new Transform[PoseFrame.Joints];
    readonly PoseFrame target = new();
    readonly Quaternion[] fromRot = new Quaternion[PoseFrame.Joints];
    readonly Quaternion[] lastRot = new Quaternion[PoseFrame.Joints];
    Vector3 fromRig, fromPelvis, fromRifle, lastRig, lastPelvis, lastRifle;
    float blend = 1f;
    bool active = true, built, hasLast;
    FigurePose pose;
    bool poseKnown;
    string? lastPoseName;
    FigurePose lastParsed;
    float recoil, ownPhase, oneShotStart;
    Animator? animator;
    LegacyAnimation? legacy;
    bool sourcesLooked;

    /// <summary>Posing on (default) or off (a ragdoll owns the parts).</summary>
    public bool Active { get => active; set => active = value; }
    public bool PoseDriven { get => active; set => active = value; }

    /// <summary>The pose shown this frame (after the blend target changed).</summary>
    public FigurePose CurrentPose => pose;

    public Transform? Part(FigureJoint joint) => joints[(int)joint];

    /// <summary>A part by name ("head", "torso", "arm_upper_l", …), or null.</summary>
    public Transform? Part(string name)
    {
        int i = Array.IndexOf(PartNames, name);
        return i >= 0 ? joints[i] : null;
    }

    /// <summary>Kick the rifle back: the aim pose shows the recoil for a moment.</summary>
    public void Fire() => recoil = 1f;

    /// <summary>Dress the figure in another uniform: every part in the uniform's colour takes the new one.</summary>
    public void SetUniformColor(Color color)
    {
        EnsureBuilt();
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Color == UniformColor) r.Color = color;
        UniformColor = color;
    }

    /// <summary>Look for the animator or clip player again (after adding one at run time).</summary>
    public void Rebind() => sourcesLooked = false;

    protected internal override void Awake() => EnsureBuilt();

    /// <summary>Adopt or build the parts; safe to call more than once.</summary>
    public void EnsureBuilt()
    {
        if (built) return;
        built = true;
        var rig = Transform.Find("rig");
        if (rig != null) { Adopt(rig); return; }
        Build();
    }

    void Adopt(Transform rig)
    {
        joints[0] = rig;
        for (int i = 1; i < PoseFrame.Joints; i++)
            joints[i] = FindDeep(rig, PartNames[i]) ?? MakeJoint(i);
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.GameObject.Name == name) return c;
            var r = FindDeep(c, name);
            if (r != null) return r;
        }
        return null;
    }

    Transform MakeJoint(int i)
    {
        var parent = i == 0 ? Transform : joints[ParentJoint[i]];
        var go = new GameObject(PartNames[i]);
        go.Transform.LocalPosition = RestPosition[i];
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    void Mesh(int joint, string name, Shape shape, Vector3 offset, Vector3 size, Color color, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = offset;
        go.Transform.LocalScale = shape == Shape.Capsule ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        if (euler != default) go.Transform.LocalRotation = MathX.Euler(euler);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        go.Transform.SetParent(joints[joint], false);
    }

    void Build()
    {
        for (int i = 0; i < PoseFrame.Joints; i++) joints[i] = MakeJoint(i);
        const int pelvis = 1, torso = 2, head = 3, aul = 4, all = 5, aur = 6, alr = 7, lul = 8, lll = 9, lur = 10, llr = 11, rifle = 12;
        Mesh(pelvis, "pelvis_mesh", Shape.Box, new(0, 0.02f, 0), new(0.34f, 0.18f, 0.21f), UniformColor);
        Mesh(pelvis, "belt_mesh", Shape.Box, new(0, 0.1f, 0), new(0.36f, 0.05f, 0.23f), GearColor);
        Mesh(torso, "torso_mesh", Shape.Box, new(0, 0.25f, 0), new(0.38f, 0.48f, 0.22f), UniformColor);
        Mesh(torso, "vest_mesh", Shape.Box, new(0, 0.28f, 0.005f), new(0.4f, 0.3f, 0.26f), GearColor);
        Mesh(torso, "pack_mesh", Shape.Box, new(0, 0.28f, -0.16f), new(0.28f, 0.32f, 0.1f), GearColor);
        Mesh(head, "head_mesh", Shape.Sphere, new(0, 0.12f, 0.01f), new(0.21f, 0.24f, 0.23f), SkinColor);
        Mesh(head, "helmet_mesh", Shape.Sphere, new(0, 0.17f, 0), new(0.27f, 0.18f, 0.29f), GearColor);
        foreach (var (upper, lower, side) in new[] { (aul, all, "l"), (aur, alr, "r") })
        {
            Mesh(upper, $"arm_upper_{side}_mesh", Shape.Capsule, new(0, -0.15f, 0), new(0.1f, 0.32f, 0.1f), UniformColor);
            Mesh(lower, $"arm_lower_{side}_mesh", Shape.Capsule, new(0, -0.14f, 0), new(0.085f, 0.3f, 0.085f), UniformColor);
            Mesh(lower, $"hand_{side}_mesh", Shape.Sphere, new(0, -0.3f, 0), new(0.09f, 0.1f, 0.09f), SkinColor);
        }
        foreach (var (upper, lower, side) in new[] { (lul, lll, "l"), (lur, llr, "r") })
        {
            Mesh(upper, $"leg_upper_{side}_mesh", Shape.Capsule, new(0, -0.22f, 0), new(0.15f, 0.46f, 0.15f), UniformColor);
            Mesh(lower, $"leg_lower_{side}_mesh", Shape.Capsule, new(0, -0.21f, 0), new(0.12f, 0.44f, 0.12f), UniformColor);
            Mesh(lower, $"boot_{side}_mesh", Shape.Box, new(0, -0.45f, 0.04f), new(0.12f, 0.09f, 0.27f), GearColor);
        }
        Mesh(rifle, "rifle_mesh", Shape.Box, new(0, 0, 0.3f), new(0.06f, 0.09f, 0.62f), WeaponColor);
        Mesh(rifle, "barrel_mesh", Shape.Box, new(0, 0.01f, 0.75f), new(0.025f, 0.025f, 0.3f), WeaponColor);
        Mesh(rifle, "magazine_mesh", Shape.Box, new(0, -0.09f, 0.36f), new(0.04f, 0.13f, 0.07f), WeaponColor, new(12, 0, 0));
        Mesh(rifle, "stock_mesh", Shape.Box, new(0, -0.03f, -0.05f), new(0.05f, 0.12f, 0.16f), GearColor);
    }

    void FindSources()
    {
        sourcesLooked = true;
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true) ?? GetComponentInParent<Animator>();
        legacy = GetComponent<LegacyAnimation>() ?? GetComponentInChildren<LegacyAnimation>(true) ?? GetComponentInParent<LegacyAnimation>();
    }

    FigurePose ParseCached(string name)
    {
        // Pose names come from the same controller strings every frame: parse only on change.
        if (!ReferenceEquals(name, lastPoseName)) { lastPoseName = name; lastParsed = FigurePoses.Parse(name); }
        return lastParsed;
    }

    protected internal override void LateUpdate()
    {
        if (!active || !built || joints[0] == null) return;
        if (!sourcesLooked) FindSources();
        float dt = Time.DeltaTime;
        float now = Time.Time;
        recoil = MathF.Max(0f, recoil - dt / 0.12f);

        FigurePose next;
        float phase, progress;
        if (animator != null && !animator.destroyed && animator.Controller != null)
        {
            var info = animator.GetCurrentStateInfo();
            next = ParseCached(info.Pose.Length > 0 ? info.Pose : info.Name);
            float nt = info.NormalizedTime;
            phase = nt - MathF.Floor(nt);
            progress = info.Loop ? phase : MathX.Clamp01(nt);
        }
        else if (legacy != null && !legacy.destroyed && legacy.Dominant is { } clip)
        {
            next = ParseCached(clip.Pose.Length > 0 ? clip.Pose : clip.Name);
            float nt = clip.NormalizedTime;
            phase = nt - MathF.Floor(nt);
            progress = clip.Loop ? phase : MathX.Clamp01(nt);
        }
        else
        {
            next = ParseCached(DefaultPose);
            if (!poseKnown || next != pose) oneShotStart = now;
            ownPhase += dt * CycleRate;
            ownPhase -= MathF.Floor(ownPhase);
            phase = ownPhase;
            progress = MathX.Clamp01((now - oneShotStart) / 1.2f);
        }

        if (!poseKnown) { pose = next; poseKnown = true; }
        else if (next != pose)
        {
            pose = next;
            if (hasLast)
            {
                Array.Copy(lastRot, fromRot, fromRot.Length);
                fromRig = lastRig; fromPelvis = lastPelvis; fromRifle = lastRifle;
                blend = 0f;
            }
        }

        FigurePoses.Evaluate(pose, phase, progress, now, recoil, target);
        if (blend < 1f) blend = BlendTime > 0f ? MathF.Min(1f, blend + dt / BlendTime) : 1f;
        float w = blend * blend * (3f - 2f * blend);

        var e = target.Euler;
        for (int i = 0; i < PoseFrame.Joints; i++)
        {
            var v = e[i];
            var q = Quaternion.CreateFromYawPitchRoll(v.Y * MathX.Deg2Rad, v.X * MathX.Deg2Rad, v.Z * MathX.Deg2Rad);
            if (w < 1f) q = Quaternion.Lerp(fromRot[i], q, w);
            lastRot[i] = q;
            // A joint whose pose did not change is left alone, so its subtree keeps its world matrices.
            var j = joints[i];
            if (j.LocalRotation != Quaternion.Normalize(q)) j.LocalRotation = q;
        }
        var rig = target.RigOffset + RestPosition[0];
        var pel = target.PelvisOffset + RestPosition[1];
        var rif = target.RifleOffset + RestPosition[12];
        if (w < 1f)
        {
            rig = Vector3.Lerp(fromRig, rig, w);
            pel = Vector3.Lerp(fromPelvis, pel, w);
            rif = Vector3.Lerp(fromRifle, rif, w);
        }
        lastRig = rig; lastPelvis = pel; lastRifle = rif;
        if (joints[0].LocalPosition != rig) joints[0].LocalPosition = rig;
        if (joints[1].LocalPosition != pel) joints[1].LocalPosition = pel;
        if (joints[12].LocalPosition != rif) joints[12].LocalPosition = rif;
        hasLast = true;
    }
}
