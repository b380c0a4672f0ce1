namespace Korvane.Engine.Animation;

/// <summary>A named clip as the designer lists it: length in seconds, looping, the figure pose it shows.</summary>
public sealed class LegacyClip
{
    public string Name = "";
    public float Length = 1f;
    public bool Loop;
    public string Pose = "";
    /// <summary>Initial playback speed of the clip's state.</summary>
    public float Speed = 1f;

    public LegacyClip() { }
    public LegacyClip(string name, float length, bool loop = false, string pose = "", float speed = 1f)
    {
        Name = name; Length = length; Loop = loop; Pose = pose; Speed = speed;
    }
}

/// <summary>Playback state of one clip: time, speed and blend weight. Speed persists across plays.</summary>
public sealed class LegacyClipState
{
    public LegacyClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    public bool Loop => Clip.Loop;
    public string Pose => Clip.Pose;
    /// <summary>Seconds into the clip; for a looping clip it keeps counting past the length.</summary>
    public float Time { get; set; }
    public float Speed { get; set; }
    public float Weight { get; set; }
    /// <summary>Playing: time advances and the clip contributes its weight.</summary>
    public bool Enabled { get; set; }
    public float NormalizedTime
    {
        get => Clip.Length > 0f ? Time / Clip.Length : 1f;
        set => Time = value * Clip.Length;
    }
    internal float targetWeight, fadeRate;

    internal LegacyClipState(LegacyClip clip) { Clip = clip; Speed = clip.Speed; }
}

/// <summary>
/// Clip playback by name. Play starts a clip at full weight and stops the others; CrossFade
/// fades it in and every other playing clip out over the fade length. As with the usual clip
/// players, playing a clip that is already playing does not rewind it (see <see cref="Rewind(string)"/>).
/// A non-looping clip stops playing when its length has elapsed. Evaluated after Update in scaled time.
/// Designer fields: Clips, DefaultClip, PlayAutomatically.
/// </summary>
public sealed class LegacyAnimation : Component
{
    public LegacyClip[] Clips = [];
    /// <summary>Played when the component first runs if PlayAutomatically is set (empty: the first clip).</summary>
    public string DefaultClip = "";
    public bool PlayAutomatically = true;

    readonly List<LegacyClipState> states = new();
    readonly Dictionary<string, LegacyClipState> byName = new(StringComparer.Ordinal);
    LegacyClipState? lastPlayed;
    AnimationSystem? system;
    bool built;

    void Build()
    {
        if (built) return;
        built = true;
        foreach (var c in Clips) AddState(c);
    }

    LegacyClipState? AddState(LegacyClip c)
    {
        if (c == null || string.IsNullOrEmpty(c.Name)) return null;
        if (byName.TryGetValue(c.Name, out var existing)) return existing;
        var st = new LegacyClipState(c);
        states.Add(st);
        byName[c.Name] = st;
        return st;
    }

    protected internal override void Awake() => Build();

    protected internal override void OnEnable()
    {
        system = World.GetOrAddSystem<AnimationSystem>();
        system.Add(this);
    }

    protected internal override void Start()
    {
        if (!PlayAutomatically || IsPlaying()) return;
        var first = DefaultClip.Length > 0 ? DefaultClip : states.Count > 0 ? states[0].Name : null;
        if (first != null) Play(first);
    }

    protected internal override void OnDisable() => system?.Remove(this);

    public void AddClip(LegacyClip clip) { Build(); AddState(clip); }

    public bool HasClip(string name) { Build(); return byName.ContainsKey(name); }

    public int ClipCount { get { Build(); return states.Count; } }

    /// <summary>The state of a named clip, or null when there is no such clip.</summary>
    public LegacyClipState? this[string name] { get { Build(); return byName.TryGetValue(name, out var s) ? s : null; } }

    /// <summary>The playing clip of greatest weight, or the last one played once everything has stopped.</summary>
    public LegacyClipState? Dominant
    {
        get
        {
            LegacyClipState? best = null;
            foreach (var s in states) if (s.Enabled && (best == null || s.Weight > best.Weight)) best = s;
            return best ?? lastPlayed;
        }
    }

    /// <summary>The second playing clip by weight (the one being faded against), or null.</summary>
    public LegacyClipState? Secondary
    {
        get
        {
            var first = Dominant;
            LegacyClipState? best = null;
            foreach (var s in states) if (s.Enabled && s != first && (best == null || s.Weight > best.Weight)) best = s;
            return best;
        }
    }

    LegacyClipState? Find(string name)
    {
        Build();
        if (byName.TryGetValue(name, out var s)) return s;
        Log.Error($"LegacyAnimation on '{Name}': no clip named '{name}'");
        return null;
    }

    /// <summary>Play a clip at full weight at once, stopping every other clip.</summary>
    public bool Play(string name)
    {
        var s = Find(name);
        if (s == null) return false;
        foreach (var o in states) if (o != s) Halt(o);
        if (!s.Enabled) { s.Time = 0f; s.Enabled = true; }
        s.Weight = s.targetWeight = 1f;
        s.fadeRate = 0f;
        lastPlayed = s;
        return true;
    }

    /// <summary>Fade a clip in and every other playing clip out over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!(fadeLength > 0f)) return Play(name);
        var s = Find(name);
        if (s == null) return false;
        if (!s.Enabled) { s.Time = 0f; s.Weight = 0f; s.Enabled = true; }
        s.targetWeight = 1f;
        s.fadeRate = 1f / fadeLength;
        foreach (var o in states)
        {
            if (o == s || !o.Enabled) continue;
            o.targetWeight = 0f;
            o.fadeRate = 1f / fadeLength;
        }
        lastPlayed = s;
        return true;
    }

    public void Stop() { foreach (var s in states) Halt(s); }

    public void Stop(string name) { var s = Find(name); if (s != null) Halt(s); }

    public void Rewind(string name) { var s = Find(name); if (s != null) s.Time = 0f; }

    public void Rewind() { foreach (var s in states) s.Time = 0f; }

    /// <summary>Any clip is playing.</summary>
    public bool IsPlaying() { foreach (var s in states) if (s.Enabled) return true; return false; }

    public bool IsPlaying(string name) { Build(); return byName.TryGetValue(name, out var s) && s.Enabled; }

    static void Halt(LegacyClipState s)
    {
        s.Enabled = false;
        s.Weight = s.targetWeight = 0f;
        s.fadeRate = 0f;
        s.Time = 0f;
    }

    internal void Evaluate(float dt)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            s.Time += dt * s.Speed;
            if (s.fadeRate > 0f)
            {
                s.Weight = MathX.MoveTowards(s.Weight, s.targetWeight, s.fadeRate * dt);
                if (s.Weight == s.targetWeight) s.fadeRate = 0f;
                if (s.targetWeight == 0f && s.Weight <= 0f) { Halt(s); continue; }
            }
            // Small tolerance: a clip of exactly n frames ends on its n-th frame despite float sums.
            if (!s.Loop && s.Time >= s.Clip.Length - 1e-4f)
            {
                s.Time = s.Clip.Length;
                s.Enabled = false;
                s.Weight = s.targetWeight = 0f;
                s.fadeRate = 0f;
            }
        }
    }
}
