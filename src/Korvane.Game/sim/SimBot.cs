using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A player at the controls of a headless run. It may look at the world to decide (where the
/// soldiers stand, what is under the crosshair) but acts only through the input model: taps
/// on the interface, drags to look, the fire button held, as a person would.
/// </summary>
public abstract class SimBot
{
    const int StartFinger = 0, LookFinger = 2, FireFinger = 1;
    int frame;
    bool started;
    int startTapFrame = -1;

    /// <summary>The bot of that kind; <paramref name="seed"/> (the run's) seeds any draws of its own.</summary>
    public static SimBot Create(string kind, int seed = 0) => kind switch
    {
        "play" => new PlayBot(),
        "provoke" => new ProvokeBot(),
        "human" => new HumanBot(seed),
        _ => new IdleBot(),
    };

    /// <summary>Whether START has been pressed (and any promo over the start panel closed).</summary>
    public bool Started => started;

    /// <summary>Called before each frame; queues this frame's touches and keys.</summary>
    public void Think(World world, ScriptedInputSource input)
    {
        frame++;
        if (!started)
        {
            // Every run begins the way a player does: a tap on START once it is on screen.
            if (startTapFrame >= 0 && frame == startTapFrame + 1) { input.ReleaseFinger(StartFinger); started = true; return; }
            if (frame < 3) return;
            // A full-screen promo over the start panel: wait out its countdown, then close it.
            if (ClosePromo(world, input)) return;
            var button = FindActive(world, "start_button");
            if (button == null) return;
            var rect = ScreenRect(button, input);
            if (rect is not { } r) return;
            input.PressFinger(StartFinger, r.Center);
            startTapFrame = frame;
            return;
        }
        if (GoHomeAfterEnd && GoHome(world, input)) return;
        Act(world, input);
    }

    /// <summary>After the mission's end: close the promo, then NEXT on success or HOME on failure.</summary>
    public bool GoHomeAfterEnd { get; set; }
    int homeTapFrame = -1;

    bool GoHome(World world, ScriptedInputSource input)
    {
        if (homeTapFrame >= 0)
        {
            if (frame > homeTapFrame) { input.ReleaseFinger(StartFinger); homeTapFrame = -1; }
            return true;
        }
        var gui = world.FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        if (gui is not { Mode: 2 }) return false;
        LetGo(input);
        if (ClosePromo(world, input)) return true;
        GameObject? button = null;
        if (gui.level_success_panel is { ActiveInHierarchy: true } won) button = won.Transform.Find("card/next")?.GameObject;
        else if (gui.level_fail_panel is { ActiveInHierarchy: true } lost) button = lost.Transform.Find("card/home")?.GameObject;
        if (button == null || !button.ActiveInHierarchy || ScreenRect(button, input) is not { } r) return true;
        input.PressFinger(StartFinger, r.Center);
        homeTapFrame = frame;
        return true;
    }

    protected abstract void Act(World world, ScriptedInputSource input);

    int promoTapFrame = -1;

    /// <summary>While a full-screen promo is up, true: taps its close button once its countdown is done.</summary>
    protected bool ClosePromo(World world, ScriptedInputSource input)
    {
        if (promoTapFrame >= 0)
        {
            input.ReleaseFinger(StartFinger);
            promoTapFrame = -1;
            return true;
        }
        Custom_Interstitial? promo = null;
        foreach (var p in world.FindObjectsOfType<Custom_Interstitial>())
            if (p.IsShowing) promo = p;
        if (promo == null) return false;
        if (promo.TimerImageObj is { ActiveInHierarchy: true }) return true;
        var close = promo.inst_bg!.Transform.Find("close")?.GameObject;
        if (close == null || ScreenRect(close, input) is not { } r) return true;
        input.PressFinger(StartFinger, r.Center);
        promoTapFrame = frame;
        return true;
    }

    int hintTapFrame = -1;

    /// <summary>
    /// Does what the tutorial's hint on screen asks when aiming and firing will not do it: taps
    /// SCOPE on the scope hint and OK on the support hint. True while a tap is under way (the
    /// frame's other actions wait).
    /// </summary>
    protected bool FollowTutorial(World world, ScriptedInputSource input)
    {
        if (hintTapFrame >= 0)
        {
            if (frame > hintTapFrame) { input.ReleaseFinger(StartFinger); hintTapFrame = -1; }
            return true;
        }
        GameObject? button = null;
        if (!Gun.Zooming && FindActive(world, "sniper_panel") != null) button = FindActive(world, "zoom_button");
        else if (FindActive(world, "rpg_panel") is { } hint) button = hint.Transform.Find("card/ok")?.GameObject;
        if (button == null || ScreenRect(button, input) is not { } r) return false;
        LetGo(input);
        input.PressFinger(StartFinger, r.Center);
        hintTapFrame = frame;
        return true;
    }

    protected static GameObject? FindActive(World world, string name) => world.Find(name);

    protected static UiRect? ScreenRect(GameObject o, ScriptedInputSource input) =>
        o.GetComponent<RectTransform>()?.GetScreenRect(input.ScreenWidth, input.ScreenHeight);

    protected static bool Playing(World world) =>
        world.FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>() is { Mode: 0 } && world.Time.TimeScale > 0f;

    // ---- aiming and firing, through touches ----

    Vector2 lookPos;
    bool lookDown;
    bool fireDown;

    /// <summary>Turn the view toward <paramref name="point"/> with a drag; returns the angle still off, in degrees.</summary>
    protected float AimAt(World world, ScriptedInputSource input, Vector3 point, float gain = 0.6f, float maxPixels = 45f)
    {
        var cam = Camera.MainOf(world);
        if (cam == null) return 180f;
        var t = cam.Transform;
        var to = point - t.Position;
        var fwd = t.Forward;
        float yawErr = MathX.DeltaAngle(Yaw(fwd), Yaw(to));
        float pitchErr = Pitch(to) - Pitch(fwd);
        // The look turns by (field of view / 600) × sensitivity degrees per pixel of drag.
        float degPerPixel = MathF.Max(1e-4f, cam.FieldOfView / 600f * MathF.Max(0.05f, MouseLook.sensitivity));
        var delta = new Vector2(yawErr, pitchErr) * (gain / degPerPixel);
        if (delta.Length() > maxPixels) delta = delta / delta.Length() * maxPixels;
        Drag(input, delta);
        return MathF.Sqrt(yawErr * yawErr + pitchErr * pitchErr);
    }

    void Drag(ScriptedInputSource input, Vector2 delta)
    {
        var home = new Vector2(input.ScreenWidth * 0.42f, input.ScreenHeight * 0.55f);
        if (!lookDown)
        {
            lookPos = home;
            input.PressFinger(LookFinger, lookPos);
            lookDown = true;
            return;
        }
        // The look follows only a moving finger: keep it moving by at least a pixel.
        if (delta.LengthSquared() < 1f) delta = new Vector2((frame & 1) == 0 ? 1f : -1f, 0f);
        lookPos += delta;
        // A person lifts the finger and starts again before running off the glass.
        if (MathF.Abs(lookPos.X - home.X) > input.ScreenWidth * 0.25f || MathF.Abs(lookPos.Y - home.Y) > input.ScreenHeight * 0.3f)
        {
            input.ReleaseFinger(LookFinger);
            lookDown = false;
            return;
        }
        input.MoveFinger(LookFinger, lookPos);
    }

    protected void HoldFire(World world, ScriptedInputSource input, bool hold)
    {
        if (hold == fireDown) return;
        if (hold)
        {
            var button = FindActive(world, "fire_button");
            if (button != null && ScreenRect(button, input) is { } r)
            {
                input.PressFinger(FireFinger, r.Center);
                fireDown = true;
            }
            else { input.PressKey(Key.Space); fireDown = true; }
        }
        else
        {
            input.ReleaseFinger(FireFinger);
            input.ReleaseKey(Key.Space);
            fireDown = false;
        }
    }

    protected void LetGo(ScriptedInputSource input)
    {
        if (lookDown) { input.ReleaseFinger(LookFinger); lookDown = false; }
        if (fireDown) { input.ReleaseFinger(FireFinger); input.ReleaseKey(Key.Space); fireDown = false; }
    }

    /// <summary>The soldier whose body the crosshair's ray meets first, if any.</summary>
    protected static GameObject? UnderCrosshair(World world) => CrosshairHit(world) is { } hit ? SoldierHit(hit) : null;

    /// <summary>
    /// The soldier whose body, or else the vehicle (tagged "Enemy") whose hull, the crosshair's
    /// ray meets first, if any: one ray for both.
    /// </summary>
    protected static GameObject? FoeUnderCrosshair(World world)
    {
        if (CrosshairHit(world) is not { } hit) return null;
        return SoldierHit(hit) ?? (hit.CompareTag(Tags.Enemy) ? hit : null);
    }

    static GameObject? CrosshairHit(World world)
    {
        var cam = Camera.MainOf(world);
        if (cam == null) return null;
        return Physics.Raycast(cam.Transform.Position, cam.Transform.Forward, Gun.ray_length, Gun.ray_mask, out var hit) ? hit.GameObject : null;
    }

    static GameObject? SoldierHit(GameObject hit)
    {
        var root = Gun.soldier_root(hit);
        return root.CompareTag(Tags.enemy_soldier) ? root : null;
    }

    /// <summary>
    /// The soldier to go for and the point to aim at: one in clear sight if there is any (its
    /// head when the head shows), else the nearest to the crosshair, to be ready when it steps
    /// out of cover. The current target is kept while it stays a fair choice.
    /// </summary>
    protected (GameObject soldier, Vector3 aim, bool visible)? ChooseTarget(World world)
    {
        var cam = Camera.MainOf(world);
        if (cam == null) return null;
        var eye = cam.Transform.Position;
        (GameObject, Vector3, bool)? best = null;
        float bestScore = float.MaxValue;
        soldiers.Clear();
        world.FindAllWithTag(Tags.enemy_soldier, soldiers);
        var forward = cam.Transform.Forward;
        // The best each could score, seen at either point. Going through them from the lowest bound
        // up, the search stops at the first bound above the best score so far, so the sight lines of
        // the rest are never cast; ties go to the earlier soldier in the tag's order, as in a plain scan.
        candidates.Clear();
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            var (head, body) = AimPoints(s);
            float keep = ReferenceEquals(s, current) ? 30f : 0f;
            float bound = Score(eye, forward, body, 0f, keep);
            if (head is { } hp) bound = MathF.Min(bound, Score(eye, forward, hp, 0f, keep));
            candidates.Add(new Candidate(i, bound, head, body, keep));
        }
        candidates.Sort(static (a, b) => a.Bound != b.Bound ? a.Bound.CompareTo(b.Bound) : a.Index.CompareTo(b.Index));
        int bestIndex = int.MaxValue;
        for (int k = 0; k < candidates.Count; k++)
        {
            var c = candidates[k];
            if (c.Bound > bestScore) break;
            if (c.Bound == bestScore && c.Index > bestIndex) continue;
            var s = soldiers[c.Index];
            bool headSeen = c.Head is { } h && InSight(eye, h, s);
            bool bodySeen = !headSeen && InSight(eye, c.Body, s);
            var aim = headSeen ? c.Head!.Value : c.Body;
            float score = Score(eye, forward, aim, headSeen || bodySeen ? 0f : 500f, c.Keep);
            if (score < bestScore || (score == bestScore && c.Index < bestIndex))
            {
                bestScore = score; bestIndex = c.Index; best = (s, aim, headSeen || bodySeen);
            }
        }
        current = best?.Item1;
        return best;
    }

    static float Score(Vector3 eye, Vector3 forward, Vector3 aim, float hidden, float keep)
    {
        float dist = Vector3.Distance(eye, aim);
        float off = MathX.Angle(forward, aim - eye);
        return off * 2f + dist * 0.05f + hidden - keep;
    }

    GameObject? current;
    // Scratch lists: the bot looks every frame and should not make garbage doing it.
    readonly List<GameObject> soldiers = new();
    readonly List<Candidate> candidates = new();

    readonly record struct Candidate(int Index, float Bound, Vector3? Head, Vector3 Body, float Keep);

    protected static bool InSight(Vector3 eye, Vector3 point, GameObject soldier)
    {
        var to = point - eye;
        float dist = to.Length();
        if (dist < 0.5f) return false;
        return Physics.Raycast(eye, to / dist, dist + 1f, Gun.ray_mask, out var hit)
            && ReferenceEquals(Gun.soldier_root(hit.GameObject), soldier);
    }

    protected static (Vector3? head, Vector3 body) AimPoints(GameObject soldier)
    {
        Vector3? head = null;
        Vector3 body = soldier.Transform.Position + new Vector3(0, 1.2f, 0);
        bool bodyFound = false;
        FindAimColliders(soldier, ref head, ref body, ref bodyFound);
        return (head, body);
    }

    // The active colliders below a soldier in scene order: the last on a head-tagged object gives the
    // head, the first on a body-tagged one the body. Only tagged objects have their components looked at.
    static void FindAimColliders(GameObject o, ref Vector3? head, ref Vector3 body, ref bool bodyFound)
    {
        if (o.World != null && !o.ActiveInHierarchy) return;
        bool isHead = o.CompareTag(Tags.head);
        if (isHead || (!bodyFound && o.CompareTag(Tags.body)))
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider c || !c.IsAlive) continue;
                if (isHead) head = c.Bounds.Center;
                else if (!bodyFound) { body = c.Bounds.Center; bodyFound = true; }
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) FindAimColliders(t.GetChild(i).GameObject, ref head, ref body, ref bodyFound);
    }

    protected static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;
    protected static float Pitch(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * MathX.Rad2Deg;
}

/// <summary>Presses START and then touches nothing.</summary>
public sealed class IdleBot : SimBot
{
    protected override void Act(World world, ScriptedInputSource input) { }
}

/// <summary>Lands one hit on the nearest soldier, then takes its hands off.</summary>
public sealed class ProvokeBot : SimBot
{
    bool done;
    int firing;

    protected override void Act(World world, ScriptedInputSource input)
    {
        if (done || !Playing(world)) return;
        if (firing > 0)
        {
            // One shot: fire for a single frame, then let go of everything.
            HoldFire(world, input, false);
            LetGo(input);
            done = true;
            return;
        }
        var target = ChooseTarget(world);
        if (target is not { visible: true } t) return;
        AimAt(world, input, t.aim, gain: 0.5f, maxPixels: 30f);
        if (UnderCrosshair(world) == t.soldier)
        {
            HoldFire(world, input, true);
            firing = 1;
        }
    }
}

/// <summary>Aims at a vehicle in sight, else the nearest soldier in sight, and fires whenever the crosshair is on one.</summary>
public sealed class PlayBot : SimBot
{
    protected override void Act(World world, ScriptedInputSource input)
    {
        if (!Playing(world)) { LetGo(input); return; }
        if (FollowTutorial(world, input)) return;
        // A helicopter or humvee in sight goes first: their guns hurt the most.
        if (VehicleTargets.Choose(world) is { } v)
        {
            AimAt(world, input, v.aim);
            HoldFire(world, input, FoeUnderCrosshair(world) != null);
            return;
        }
        var target = ChooseTarget(world);
        if (target is { } t) AimAt(world, input, t.aim);
        HoldFire(world, input, UnderCrosshair(world) != null);
    }
}
