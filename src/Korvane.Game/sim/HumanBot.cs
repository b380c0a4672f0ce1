using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A player with a person's limits. It knows of a soldier only while the soldier is on screen,
/// in a clear line of sight from the camera and at least <see cref="MinPixels"/> tall at the
/// current field of view; it reacts <see cref="ReactionMin"/> to <see cref="ReactionMax"/> s
/// after one comes into view; its hand moves the view in aimed submovements of minimum-jerk
/// shape whose speed is bounded in screen pixels, which overshoot or fall short a little and
/// are corrected after the eye has seen where the view landed, with a tremor of a few pixels on
/// top; a drifting target is followed by smooth pursuit. It fires while the crosshair's ray meets
/// a soldier it has reacted to, scopes in for far targets, reloads an empty gun and tops the
/// magazine up in lulls. With nothing in sight it sweeps the ground ahead, turning toward where
/// it last heard an unseen soldier fire (with an ear's error). It plays only through the look
/// finger, the fire button and the keys. Every draw comes from its own generator seeded with the
/// run's seed, so a run repeats and the world's draws are untouched. Enemy helicopters and humvees
/// are seen, chosen and shot at under the same limits as soldiers.
/// </summary>
public sealed class HumanBot : SimBot
{
    public const float ReactionMin = 0.25f, ReactionMax = 0.4f;
    /// <summary>Smallest figure on screen that a person picks out, in pixels.</summary>
    public const float MinPixels = 6f;
    /// <summary>Fastest the hand moves the view, in screen pixels per second.</summary>
    public const float MaxScreenSpeed = 1800f;
    /// <summary>Tremor amplitude in screen pixels.</summary>
    public const float TremorPixels = 1.5f;
    /// <summary>The crosshair must sit on a soldier this long before the finger presses: the eye confirms it.</summary>
    public const float ConfirmTime = 0.1f;
    /// <summary>Below this height on screen a target is worth the scope.</summary>
    const float ZoomBelowPixels = 34f;
    const float SoldierHeight = 1.75f;
    const float ChestWidth = 0.44f;
    /// <summary>A soldier out of sight this long is forgotten: seeing it again takes a new reaction.</summary>
    const float ForgetAfter = 0.8f;
    /// <summary>The hand's finger for the look; the fire button has its own.</summary>
    const int HandFinger = 3;

    readonly SeededRandom random;
    readonly Dictionary<GameObject, Sighting> known = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> soldiers = new(), vehicles = new(), gone = new();

    /// <summary>Every soldier the bot has ever reacted to (tests check it against what was visible).</summary>
    public readonly HashSet<GameObject> ReactedTo = new(ReferenceEqualityComparer.Instance);
    /// <summary>When (real time) the bot first moved its aim toward each soldier.</summary>
    public readonly Dictionary<GameObject, float> FirstAimedAt = new(ReferenceEqualityComparer.Instance);
    /// <summary>When (real time) the bot first held fire with the crosshair on each soldier.</summary>
    public readonly Dictionary<GameObject, float> FirstFiredAt = new(ReferenceEqualityComparer.Instance);

    float now;
    GameObject? target;
    float targetLostAt = -1f;
    float nextDecisionAt;

    // The hand: where the look finger is, and the submovement it is making.
    Vector2 hand;
    bool handDown;
    float liftedUntil;
    Vector2 moveAmp;          // degrees of yaw and pitch the current submovement turns
    Vector2 moveSent;         // degrees of it already dragged
    float moveStart, moveDur;
    bool moving;
    float settleUntil;        // the eye waits to see where the view landed before correcting
    Vector2 tremorPrev;
    readonly float[] tremorPhase = new float[4];

    // Fire, scope and reload.
    bool fireHeld;
    float onTargetSince = -1f, offTargetSince = -1f, burstStart;
    float restUntil;
    float noTargetSince;
    float zoomToggledAt = -10f;
    float homeYaw, homePitch = -4f;
    bool homeKnown;
    float arrivedAt = -1f;
    int scanStep;
    bool wasRunning = true;

    struct Sighting
    {
        public float reactAt, lastSeen;
        public Vector3 aim;
        public bool visible;
        /// <summary>The target's height and width in metres: what the scope and the hand judge it by.</summary>
        public float tall, wide;
    }

    public HumanBot(int seed)
    {
        random = new SeededRandom(seed ^ 0x5EED);
        for (int i = 0; i < tremorPhase.Length; i++) tremorPhase[i] = random.Range(0f, MathF.Tau);
    }

    protected override void Act(World world, ScriptedInputSource input)
    {
        now = world.Time.RealtimeSinceStartup;
        var cam = Camera.MainOf(world);
        if (!Playing(world) || cam == null || Player_move_assult.is_running)
        {
            // Hands off while paused or running between posts; the eyes lose what they saw.
            ReleaseHand(input);
            SetFire(world, input, false);
            known.Clear();
            target = null;
            moving = false;
            wasRunning = Player_move_assult.is_running || wasRunning;
            return;
        }
        if (FollowTutorial(world, input))
        {
            // A hint asks for a button: the hand goes there, the eyes start again after.
            ReleaseHand(input);
            SetFire(world, input, false);
            return;
        }
        if (wasRunning)
        {
            // A new post: the view glides to the post's heading first; that heading is where to look.
            wasRunning = false;
            arrivedAt = now;
            homeKnown = false;
        }
        if (!homeKnown && now - arrivedAt > 0.8f)
        {
            homeYaw = Yaw(cam.Transform.Forward);
            homeKnown = true;
        }
        // Search low enough to sweep the ground some way out, whatever the height of the post or the ride.
        var eye = cam.Transform.Position;
        float height = Physics.Raycast(eye, -Vector3.UnitY, 200f, Gun.ray_mask, out var ground) ? eye.Y - ground.Point.Y : 2f;
        homePitch = -MathF.Atan2(MathF.Max(1f, height), 70f) * MathX.Rad2Deg;

        Look(world, cam, input);
        ChooseTarget(cam);
        Aim(world, cam, input);
        Trigger(world, input);
        Scope(world, cam, input);
        Reload(world, input);
    }

    // ---- the eyes ----

    void Look(World world, Camera cam, ScriptedInputSource input)
    {
        soldiers.Clear();
        world.FindAllWithTag(Tags.enemy_soldier, soldiers);
        foreach (var s in soldiers)
        {
            bool seen = Visible(cam, input.ScreenWidth, input.ScreenHeight, s, out var aim);
            Listen(cam, s, seen);
            Sense(s, seen, aim, SoldierHeight, ChestWidth);
        }
        vehicles.Clear();
        world.FindAllWithTag(Tags.Enemy, vehicles);
        foreach (var v in vehicles)
        {
            if (!v.IsAlive) continue;
            bool seen = VehicleVisible(cam, input.ScreenWidth, input.ScreenHeight, v, out var aim, out float tall, out float wide);
            Sense(v, seen, aim, tall, wide);
        }
        // The dead and the long hidden leave the mind.
        gone.Clear();
        foreach (var (s, k) in known)
            if (!IsFoe(s) || (!k.visible && now - k.lastSeen > ForgetAfter)) gone.Add(s);
        foreach (var s in gone) known.Remove(s);
    }

    void Sense(GameObject foe, bool seen, Vector3 aim, float tall, float wide)
    {
        if (known.TryGetValue(foe, out var k))
        {
            if (seen)
            {
                if (!k.visible && now - k.lastSeen > ForgetAfter)
                    k = NewSighting();
                k.lastSeen = now;
                k.aim = aim;
                k.tall = tall;
                k.wide = wide;
            }
            k.visible = seen;
            known[foe] = k;
        }
        else if (seen)
        {
            var n = NewSighting();
            n.aim = aim;
            n.tall = tall;
            n.wide = wide;
            known[foe] = n;
        }
    }

    /// <summary>A living soldier, or a vehicle not yet destroyed.</summary>
    static bool IsFoe(GameObject o) =>
        o.IsAlive && (o.CompareTag(Tags.enemy_soldier) || VehicleSight.IsVehicle(o));

    /// <summary>
    /// A shot is heard from where it was fired, roughly: a soldier out of sight who fires turns the
    /// search that way, with the error of a person's ear.
    /// </summary>
    void Listen(Camera cam, GameObject soldier, bool seen)
    {
        var attack = soldier.GetComponent<soldier_attack>();
        if (attack == null) return;
        shots.TryGetValue(soldier, out int before);
        shots[soldier] = attack.bullet_count;
        if (attack.bullet_count <= before || seen) return;
        float heard = Yaw(soldier.Transform.Position - cam.Transform.Position) + Gauss() * 12f;
        if (now - heardAt > 1.5f) scanStep = 0;
        heardYaw = heard;
        heardAt = now;
    }

    readonly Dictionary<GameObject, int> shots = new(ReferenceEqualityComparer.Instance);
    float heardYaw, heardAt = -100f;

    Sighting NewSighting() => new()
    {
        lastSeen = now, visible = true,
        reactAt = now + random.Range(ReactionMin, ReactionMax),
    };

    /// <summary>
    /// Whether a person at the screen would see <paramref name="soldier"/> now: on screen, tall
    /// enough at the current field of view, and its head or chest in a clear line from the camera.
    /// </summary>
    public static bool Visible(Camera cam, int screenWidth, int screenHeight, GameObject soldier, out Vector3 aim)
    {
        var (head, body) = AimPoints(soldier);
        aim = body;
        var eye = cam.Transform.Position;
        var feet = soldier.Transform.Position;
        float tall = head is { } hp ? hp.Y + 0.15f - feet.Y : SoldierHeight;
        float depth = Vector3.Dot(body - eye, cam.Transform.Forward);
        if (depth < 0.5f) return false;
        if (ScreenHeightOf(cam, screenHeight, MathF.Max(tall, 0.3f), depth) < MinPixels) return false;
        bool bodyOn = OnScreen(cam, screenWidth, screenHeight, body), headOn = head is { } h && OnScreen(cam, screenWidth, screenHeight, h);
        if (bodyOn && InSight(eye, body, soldier)) return true;
        if (headOn && InSight(eye, head!.Value, soldier)) { aim = head.Value; return true; }
        return false;
    }

    /// <summary>
    /// Whether a person at the screen would see <paramref name="vehicle"/> now: the centre of its
    /// hull on screen and in a clear line from the camera, and the hull tall enough to pick out.
    /// </summary>
    public static bool VehicleVisible(Camera cam, int screenWidth, int screenHeight, GameObject vehicle, out Vector3 aim, out float tall, out float wide)
    {
        (aim, tall, wide) = VehicleSight.Hull(vehicle);
        var eye = cam.Transform.Position;
        float depth = Vector3.Dot(aim - eye, cam.Transform.Forward);
        if (depth < 0.5f) return false;
        if (ScreenHeightOf(cam, screenHeight, MathF.Max(tall, 0.3f), depth) < MinPixels) return false;
        return OnScreen(cam, screenWidth, screenHeight, aim) && VehicleSight.InSight(eye, aim, vehicle);
    }

    static float TanHalfV(Camera cam) => MathF.Tan(cam.SafeFieldOfView * 0.5f * MathX.Deg2Rad);

    static float ScreenHeightOf(Camera cam, int screenHeight, float size, float depth) =>
        size / depth / (2f * TanHalfV(cam)) * screenHeight;

    static bool OnScreen(Camera cam, int screenWidth, int screenHeight, Vector3 p)
    {
        var t = cam.Transform;
        var to = p - t.Position;
        float z = Vector3.Dot(to, t.Forward);
        if (z <= 0.05f) return false;
        float tv = TanHalfV(cam), th = tv * screenWidth / Math.Max(1, screenHeight);
        float x = Vector3.Dot(to, t.Right) / z, y = Vector3.Dot(to, t.Up) / z;
        return MathF.Abs(x) < th * 0.97f && MathF.Abs(y) < tv * 0.97f;
    }

    // ---- choosing ----

    void ChooseTarget(Camera cam)
    {
        Sighting tk = default;
        if (target != null && (!known.TryGetValue(target, out tk) || !IsFoe(target)))
        {
            // Down or gone: a person takes a moment to see it and look for the next.
            target = null;
            nextDecisionAt = now + random.Range(0.1f, 0.2f);
            moving = false;
        }
        else if (target != null && !tk.visible)
        {
            if (targetLostAt < 0f) targetLostAt = now;
            if (now - targetLostAt > 0.5f) { target = null; moving = false; }
        }
        else targetLostAt = -1f;

        if (target != null || now < nextDecisionAt) { if (target != null) noTargetSince = now; return; }
        var fwd = cam.Transform.Forward;
        var eye = cam.Transform.Position;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var (s, k) in known)
        {
            if (!k.visible || now < k.reactAt) continue;
            float score = MathX.Angle(fwd, k.aim - eye) + Vector3.Distance(eye, k.aim) * 0.02f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best == null) return;
        target = best;
        targetLostAt = -1f;
        noTargetSince = now;
        moving = false;
        settleUntil = 0f;
        ReactedTo.Add(best);
    }

    // ---- the hand ----

    void Aim(World world, Camera cam, ScriptedInputSource input)
    {
        Vector2 drag = Vector2.Zero, step = Vector2.Zero;
        float degPerDragPixel = MathF.Max(1e-4f, cam.SafeFieldOfView / 600f * MathF.Max(0.05f, MouseLook.sensitivity));
        float degPerScreenPixel = cam.SafeFieldOfView / Math.Max(1, input.ScreenHeight);

        Vector2? goal = null;
        float width = 1f;
        float dt = MathF.Max(1e-3f, now - lastAimAt);
        lastAimAt = now;
        if (target != null && known.TryGetValue(target, out var k))
        {
            width = k.wide / MathF.Max(1f, Vector3.Distance(cam.Transform.Position, k.aim)) * MathX.Rad2Deg;
            goal = ErrorTo(cam, k.aim);
            // Smooth pursuit: the eye picks up how fast the target drifts across the world and
            // the hand matches most of it, so a moving target (or a moving ride) can be held.
            var to = k.aim - cam.Transform.Position;
            var dir = new Vector2(Yaw(to), Pitch(to));
            if (!ReferenceEquals(pursued, target)) { pursued = target; pursuitVelocity = Vector2.Zero; }
            else if (k.visible)
            {
                var raw = new Vector2(MathX.DeltaAngle(pursuitDir.X, dir.X), dir.Y - pursuitDir.Y) / dt;
                pursuitVelocity += (raw - pursuitVelocity) * MathX.Clamp01(dt / 0.15f);
            }
            pursuitDir = dir;
            if (FirstAimedAt.ContainsKey(target)) drag += pursuitVelocity * (0.9f * dt);
        }
        else
        {
            pursued = null;
            if (now - noTargetSince > 0.9f && homeKnown) goal = ScanError(cam);
        }

        if (moving)
        {
            float s = MathX.Clamp01((now - moveStart) / moveDur);
            float p = s * s * s * (10f + s * (-15f + 6f * s));
            step = moveAmp * p - moveSent;
            drag += step;
            if (s >= 1f)
            {
                moving = false;
                settleUntil = now + random.Range(0.09f, 0.16f);
            }
        }
        else if (goal is { } e && now >= settleUntil && Settled(cam, e, dt))
        {
            float errPx = e.Length() / degPerScreenPixel;
            float tolerance = target != null ? width * 0.3f : 3f;
            if (e.Length() > tolerance) Plan(e, errPx, width / degPerScreenPixel, target != null);
        }
        if (goal is { } g) lastError = g;

        // Tremor: a few pixels of shake, from a few incommensurate rhythms around 8 to 12 Hz.
        var tremor = new Vector2(
            MathF.Sin(now * 57.2f + tremorPhase[0]) * 0.6f + MathF.Sin(now * 71.9f + tremorPhase[1]) * 0.4f,
            MathF.Sin(now * 63.1f + tremorPhase[2]) * 0.6f + MathF.Sin(now * 52.7f + tremorPhase[3]) * 0.4f) * (TremorPixels * degPerScreenPixel);
        var shake = tremor - tremorPrev;
        tremorPrev = tremor;

        var pixels = (drag + shake) / degPerDragPixel;
        // While the finger is lifted the rest of the movement waits and is dragged once it is down.
        if (Push(input, pixels)) moveSent += step;
    }

    void Plan(Vector2 error, float errPx, float widthPx, bool aimed)
    {
        // Fitts' law for the time; the speed a hand can reach caps it from below.
        float dur = 0.15f + 0.1f * MathF.Log2(1f + errPx / MathF.Max(2f, widthPx));
        dur = MathF.Max(dur, 1.875f * errPx / MaxScreenSpeed);
        dur *= random.Range(0.9f, 1.15f);
        // Endpoint scatter grows with the amplitude; primary moves overshoot a little on average.
        bool primary = errPx > 60f;
        float gain = primary ? 1f + Gauss() * 0.07f + 0.05f : 1f + Gauss() * 0.08f;
        var along = error * gain;
        var perp = new Vector2(-error.Y, error.X) * (Gauss() * 0.04f);
        moveAmp = along + perp;
        moveSent = Vector2.Zero;
        moveStart = now;
        moveDur = dur;
        moving = true;
        if (aimed && target != null) FirstAimedAt.TryAdd(target, now);
    }

    float Gauss()
    {
        float u = MathF.Max(1e-6f, random.Value), v = random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(MathF.Tau * v);
    }

    Vector2 lastError, pursuitDir, pursuitVelocity;
    GameObject? pursued;
    float lastAimAt;

    /// <summary>The picture holds (nearly) still around the goal: a person corrects once it has.</summary>
    bool Settled(Camera cam, Vector2 error, float dt) =>
        (error - lastError).Length() / dt < cam.SafeFieldOfView * 0.5f;

    static Vector2 ErrorTo(Camera cam, Vector3 point)
    {
        var fwd = cam.Transform.Forward;
        var to = point - cam.Transform.Position;
        return new Vector2(MathX.DeltaAngle(Yaw(fwd), Yaw(to)), Pitch(to) - Pitch(fwd));
    }

    /// <summary>Looking for soldiers: slow steps across the ground ahead of the post, a pause at each.</summary>
    Vector2 ScanError(Camera cam)
    {
        var fwd = cam.Transform.Forward;
        bool heard = now - heardAt < 5f;
        float yawGoal = heard ? heardYaw + HeardSweep[scanStep % HeardSweep.Length] : homeYaw + Sweep[scanStep % Sweep.Length];
        var e = new Vector2(MathX.DeltaAngle(Yaw(fwd), yawGoal), homePitch - Pitch(fwd));
        if (e.Length() < 4f && now >= settleUntil + 0.35f) { scanStep++; }
        return e;
    }

    static readonly float[] Sweep = [0f, 25f, 50f, 25f, 0f, -25f, -50f, -25f];
    static readonly float[] HeardSweep = [0f, 20f, -20f];

    /// <summary>Drag the look finger by <paramref name="pixels"/>; false when the hand is off the glass this frame.</summary>
    bool Push(ScriptedInputSource input, Vector2 pixels)
    {
        var home = new Vector2(input.ScreenWidth * 0.45f, input.ScreenHeight * 0.55f);
        if (!handDown)
        {
            if (now < liftedUntil) return false;
            hand = home;
            input.PressFinger(HandFinger, hand);
            handDown = true;
            return false;
        }
        var next = hand + pixels;
        if (MathF.Abs(next.X - home.X) > input.ScreenWidth * 0.3f || MathF.Abs(next.Y - home.Y) > input.ScreenHeight * 0.3f)
        {
            // Out of room: lift the finger and put it down again nearer the middle.
            input.ReleaseFinger(HandFinger);
            handDown = false;
            liftedUntil = now + random.Range(0.06f, 0.12f);
            return false;
        }
        hand = next;
        input.MoveFinger(HandFinger, hand);
        return true;
    }

    void ReleaseHand(ScriptedInputSource input)
    {
        if (!handDown) return;
        input.ReleaseFinger(HandFinger);
        handDown = false;
    }

    // ---- trigger, scope, magazine ----

    void Trigger(World world, ScriptedInputSource input)
    {
        var under = FoeUnderCrosshair(world);
        bool onKnown = under != null && known.TryGetValue(under, out var k) && now >= k.reactAt;
        if (onKnown)
        {
            offTargetSince = -1f;
            if (onTargetSince < 0f) onTargetSince = now;
        }
        else
        {
            onTargetSince = -1f;
            if (offTargetSince < 0f) offTargetSince = now;
        }
        bool want;
        if (fireHeld)
        {
            // Short bursts: the kick climbs, so a person lets go and settles again.
            bool burstOver = now - burstStart > 0.45f;
            want = !burstOver && !(offTargetSince >= 0f && now - offTargetSince > 0.08f);
            if (!want) restUntil = now + random.Range(0.1f, 0.18f);
        }
        else want = onKnown && now >= restUntil && now - onTargetSince >= ConfirmTime;
        if (want && !fireHeld) burstStart = now;
        if (want && onKnown) FirstFiredAt.TryAdd(under!, now);
        SetFire(world, input, want);
    }

    void SetFire(World world, ScriptedInputSource input, bool on)
    {
        fireHeld = on;
        HoldFire(world, input, on);
    }

    static Gun? CurrentGun(World world) =>
        world.FindWithTag(Tags.Player)?.GetComponent<GunHanddle>()?.CurrentGun;

    void Scope(World world, Camera cam, ScriptedInputSource input)
    {
        var gun = CurrentGun(world);
        if (gun == null || gun.ZoomFOVLists.Length == 0 || now - zoomToggledAt < 0.4f) return;
        bool zoomed = Gun.Zooming;
        if (target != null && known.TryGetValue(target, out var k))
        {
            float depth = Vector3.Distance(cam.Transform.Position, k.aim);
            float tallNow = ScreenHeightOf(cam, input.ScreenHeight, k.tall, depth);
            var e = ErrorTo(cam, k.aim);
            // Scope in once the view is near a far target, as a player raises the scope onto it.
            if (!zoomed && tallNow < ZoomBelowPixels && e.Length() < cam.SafeFieldOfView * 0.12f && !moving)
                Toggle(input);
        }
        else if (zoomed && now - noTargetSince > 0.5f) Toggle(input);
    }

    void Toggle(ScriptedInputSource input)
    {
        input.TapKey(Key.Z);
        zoomToggledAt = now;
        moving = false;
        settleUntil = now + random.Range(0.12f, 0.2f);
    }

    void Reload(World world, ScriptedInputSource input)
    {
        var gun = CurrentGun(world);
        if (gun == null || gun.state != GunState.Ready || fireHeld) return;
        bool empty = gun.SemiAuto ? gun.Clip < 1 : gun.AmmoIn < 1 && gun.Clip < 1;
        bool low = gun.SemiAuto && gun.Clip < gun.ClipSize / 4 && target == null && now - noTargetSince > 1.5f;
        if (empty || low) input.TapKey(Key.R);
    }
}
