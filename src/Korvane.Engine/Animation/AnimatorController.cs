/*
 * Turns a JSON document, or lists built in code, into a checked state machine whose names are
 * resolved to array positions. Load reads the text, Parse checks its shape and builds the plain
 * parts, and the AnimatorController constructor checks how the parts refer to each other and links
 * them. The links are written into the parts themselves, so parts handed to a second controller
 * are relinked to that one. Animator then walks the linked arrays by index and keeps parameter
 * values and the current state per object.
 */
using System.Text.Json;

namespace Korvane.Engine.Animation;

/// <summary>
/// Animator stores all four kinds in one float array: bools and triggers as 0 or 1, ints converted,
/// so whole numbers are exact only up to 16777216 in size.
/// </summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>
/// Animator.ConditionsHold evaluates these, and its last case treats whatever it does not list as
/// NotEqual. A new mode therefore needs a case there, in the constructor's type check and in Parse.
/// </summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorParameter
{
    public string Name { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Default value; bools and triggers store 0 or 1.</summary>
    public float Default { get; }
    /// <summary>
    /// Position in the controller's parameter array, written by the AnimatorController constructor.
    /// </summary>
    internal int index;

    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Name = name; Type = type; Default = defaultValue;
    }
}

/// <summary>One state of the base layer. Length is the clip length in seconds at speed 1.</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    public string Tag { get; }
    /// <summary>
    /// Zero is allowed: Animator then reports a normalised time of 1 and treats an exit time as
    /// reached at the first evaluation.
    /// </summary>
    public float Length { get; }
    /// <summary>
    /// Multiplied with the Animator's own speed and, if named, the speed parameter: 2 here with a
    /// parameter at 0.5 plays at normal rate. Must be finite, but may be zero or negative.
    /// </summary>
    public float Speed { get; }
    public bool Loop { get; }
    /// <summary>Name of the pose a procedural figure takes while in this state.</summary>
    public string Pose { get; }
    /// <summary>Optional float parameter multiplied into Speed (walk cycles follow the mover's speed).</summary>
    public string SpeedParameter { get; }
    internal int index;
    /// <summary>
    /// Stays -1 when no speed parameter is named, because 0 is a valid position; Animator
    /// multiplies only when this is 0 or more.
    /// </summary>
    internal int speedParameterIndex = -1;
    /// <summary>
    /// Transitions leaving this state, in the order they were given. Animator takes the first one
    /// that may fire, so order is priority.
    /// </summary>
    internal AnimatorTransition[] outgoing = [];

    public AnimatorState(string name, string? tag = "", float length = 1f, float speed = 1f, bool loop = false, string? pose = "", string? speedParameter = "")
    {
        Name = name; Tag = tag ?? ""; Length = length; Speed = speed; Loop = loop; Pose = pose ?? ""; SpeedParameter = speedParameter ?? "";
    }
}

public readonly struct AnimatorCondition
{
    public string Parameter { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }
    /// <summary>
    /// Position of the parameter, or -1 until a controller resolves the name. Animator indexes its
    /// value array with it directly, without a check.
    /// </summary>
    internal readonly int parameterIndex;

    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0f) : this(parameter, mode, threshold, -1) { }
    internal AnimatorCondition(string parameter, ConditionMode mode, float threshold, int index)
    {
        Parameter = parameter; Mode = mode; Threshold = threshold; parameterIndex = index;
    }
    /// <summary>
    /// The struct is read-only, so resolving yields a copy that the caller has to store back.
    /// </summary>
    internal AnimatorCondition WithIndex(int i) => new(Parameter, Mode, Threshold, i);
}

/// <summary>
/// A transition fires when all its conditions hold and, with HasExitTime, once the source state's
/// normalised time has reached ExitTime. Duration is the blend in seconds; the destination is the
/// current state from the moment the transition fires.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Source state name, or null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    /// <summary>
    /// The array passed in is kept, not copied, and the controller constructor replaces its
    /// elements with resolved ones.
    /// </summary>
    public AnimatorCondition[] Conditions { get; internal set; }
    public bool HasExitTime { get; }
    /// <summary>
    /// Measured in state lengths, not seconds: 0.75 in a state of length 2 is reached after 1.5
    /// seconds at speed 1. In a looping state a value below 1 is offered once per loop; otherwise
    /// the exit stays open once reached.
    /// </summary>
    public float ExitTime { get; }
    /// <summary>
    /// Zero makes a cut: Animator drops the previous state at once instead of blending.
    /// </summary>
    public float Duration { get; }
    /// <summary>Only for transitions from any state: may fire while already in the destination.</summary>
    public bool CanTransitionToSelf { get; }
    /// <summary>
    /// Written by the controller constructor from To; it is meaningless before that.
    /// </summary>
    internal int toIndex;

    public AnimatorTransition(string? from, string to, AnimatorCondition[]? conditions = null, bool hasExitTime = false,
        float exitTime = 1f, float duration = 0.1f, bool canTransitionToSelf = false)
    {
        From = from; To = to; Conditions = conditions ?? []; HasExitTime = hasExitTime; ExitTime = exitTime;
        Duration = duration; CanTransitionToSelf = canTransitionToSelf;
    }
}

/// <summary>A bad controller document: names the file, the place inside it and what was expected.</summary>
public sealed class AnimatorControllerException(string file, string path, string message)
    : FormatException($"{file}: {path}: {message}")
{
    public string File { get; } = file;
    public string DocumentPath { get; } = path;
}

/// <summary>
/// A state machine shared by every <see cref="Animator"/> that uses it (an asset: never cloned).
/// Document (content/animation/NAME.json):
/// <code>
/// { "parameters": [ { "name": "speed", "type": "float|int|bool|trigger", "default": 0 } ],
///   "entry": "idle",
///   "states": [ { "name": "idle", "tag": "", "length": 1.0, "speed": 1, "loop": true, "pose": "idle",
///                 "speedParameter": "" } ],
///   "transitions": [ { "from": "idle" | "any", "to": "walk",
///                      "conditions": [ { "parameter": "speed", "mode": "if|ifnot|greater|less|equals|notequal", "threshold": 0.1 } ],
///                      "hasExitTime": false, "exitTime": 1.0, "duration": 0.1, "canTransitionToSelf": false } ] }
/// </code>
/// Transitions from "any" are tried before the current state's own, each group in document order.
/// </summary>
public sealed class AnimatorController : IAsset
{
    public string AssetName { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public AnimatorState EntryState => states[entry];

    readonly AnimatorParameter[] parameters;
    readonly AnimatorState[] states;
    readonly AnimatorTransition[] transitions;
    /// <summary>
    /// Kept apart from the per-state lists so that Animator can try them first, whatever the
    /// current state is.
    /// </summary>
    internal readonly AnimatorTransition[] anyTransitions;
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Speed" and "speed" are two parameters.
    /// </summary>
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    readonly int entry;
    // Names already reported as missing, so a per-frame setter logs once.
    internal readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>
    /// Works in dependency order: parameters first, since states and conditions name them, then
    /// states, since the entry and the transitions name them. The first problem found throws, which
    /// may leave parts already visited with their indices set.
    /// </summary>
    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorState> states,
        IEnumerable<AnimatorTransition> transitions, string? entryState = null, string file = "<code>")
    {
        AssetName = name;
        // ToArray copies the lists, so later changes to the caller's collections have no effect,
        // but the elements stay shared and are modified below.
        this.parameters = parameters.ToArray();
        this.states = states.ToArray();
        this.transitions = transitions.ToArray();
        if (this.states.Length == 0) throw new AnimatorControllerException(file, "states", "expected at least one state");

        for (int i = 0; i < this.parameters.Length; i++)
        {
            var p = this.parameters[i];
            if (string.IsNullOrEmpty(p.Name)) throw new AnimatorControllerException(file, $"parameters[{i}].name", "expected a non-empty name");
            if (!parameterIndex.TryAdd(p.Name, i)) throw new AnimatorControllerException(file, $"parameters[{i}].name", $"parameter '{p.Name}' is declared twice");
            p.index = i;
        }
        for (int i = 0; i < this.states.Length; i++)
        {
            var s = this.states[i];
            if (string.IsNullOrEmpty(s.Name)) throw new AnimatorControllerException(file, $"states[{i}].name", "expected a non-empty name");
            if (!stateIndex.TryAdd(s.Name, i)) throw new AnimatorControllerException(file, $"states[{i}].name", $"state '{s.Name}' is declared twice");
            // The negated comparison also rejects NaN, for which every ordering test is false;
            // IsFinite then rules out infinity.
            if (!(s.Length >= 0f) || !float.IsFinite(s.Length)) throw new AnimatorControllerException(file, $"states[{i}].length", "expected a length of 0 seconds or more");
            if (!float.IsFinite(s.Speed)) throw new AnimatorControllerException(file, $"states[{i}].speed", "expected a finite speed");
            s.index = i;
            if (s.SpeedParameter.Length > 0)
            {
                // Only a float parameter may scale speed. The index is stored so that Animator
                // need not look up the name on each evaluation.
                if (!parameterIndex.TryGetValue(s.SpeedParameter, out var spi) || this.parameters[spi].Type != AnimatorParameterType.Float)
                    throw new AnimatorControllerException(file, $"states[{i}].speedParameter", $"expected the name of a float parameter, got '{s.SpeedParameter}'");
                s.speedParameterIndex = spi;
            }
        }
        // Without an entry name the first state is the entry; the check above guarantees that it
        // exists.
        if (entryState == null) entry = 0;
        else if (!stateIndex.TryGetValue(entryState, out entry))
            throw new AnimatorControllerException(file, "entry", $"expected the name of a state, got '{entryState}'");

        var any = new List<AnimatorTransition>();
        // A slot stays null until its state gets a first transition; the final loop turns the
        // remaining nulls into empty arrays.
        var outgoing = new List<AnimatorTransition>[this.states.Length];
        for (int i = 0; i < this.transitions.Length; i++)
        {
            var t = this.transitions[i];
            string at = $"transitions[{i}]";
            // A null key would make the lookup throw ArgumentNullException. The empty string
            // cannot match, since empty state names were refused above, so a null target ends in
            // the error that names its place.
            if (!stateIndex.TryGetValue(t.To ?? "", out t.toIndex))
                throw new AnimatorControllerException(file, at + ".to", $"expected the name of a state, got '{t.To}'");
            // Written as a negation so that NaN is rejected along with negative durations.
            if (!(t.Duration >= 0f)) throw new AnimatorControllerException(file, at + ".duration", "expected 0 seconds or more");
            // This is the transition's own array, so storing into conds below updates the
            // transition.
            var conds = t.Conditions;
            if (conds.Length == 0 && !t.HasExitTime)
                throw new AnimatorControllerException(file, at, "expected conditions or an exit time (it would fire every frame)");
            for (int c = 0; c < conds.Length; c++)
            {
                string cat = $"{at}.conditions[{c}]";
                if (!parameterIndex.TryGetValue(conds[c].Parameter ?? "", out var pi))
                    throw new AnimatorControllerException(file, cat + ".parameter", $"expected the name of a parameter, got '{conds[c].Parameter}'");
                var type = this.parameters[pi].Type;
                bool boolish = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
                // Equality is limited to ints because Animator compares after truncating: for a
                // float, 2.9 would count as equal to 2. Likewise "greater" on a bool and "if" on
                // an int are refused here, so evaluation needs no type check.
                bool ok = conds[c].Mode switch
                {
                    ConditionMode.If or ConditionMode.IfNot => boolish,
                    ConditionMode.Greater or ConditionMode.Less => !boolish,
                    _ => type == AnimatorParameterType.Int,
                };
                if (!ok) throw new AnimatorControllerException(file, cat + ".mode",
                    $"mode '{conds[c].Mode.ToString().ToLowerInvariant()}' does not apply to {type.ToString().ToLowerInvariant()} parameter '{conds[c].Parameter}'");
                // Stores the resolved copy; without this the index would stay -1 and Animator
                // would read outside its value array.
                conds[c] = conds[c].WithIndex(pi);
            }
            // Null alone marks a transition from any state at this level; the word "any" is
            // translated in Parse, and here it would be looked up as a state name.
            if (t.From == null) { any.Add(t); continue; }
            if (!stateIndex.TryGetValue(t.From, out var from))
                throw new AnimatorControllerException(file, at + ".from", $"expected the name of a state or \"any\", got '{t.From}'");
            (outgoing[from] ??= new()).Add(t);
        }
        anyTransitions = any.ToArray();
        // Assigned for every state, including those without transitions, so links from an earlier
        // controller are replaced and Animator can loop without a null test.
        for (int i = 0; i < this.states.Length; i++) this.states[i].outgoing = outgoing[i]?.ToArray() ?? [];
    }

    /// <summary>
    /// Returns -1 for an unknown name, which Animator turns into a log entry and an ignored write
    /// or a default value.
    /// </summary>
    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;
    public AnimatorParameter? FindParameter(string name) => parameterIndex.TryGetValue(name, out var i) ? parameters[i] : null;
    public AnimatorState? FindState(string name) => stateIndex.TryGetValue(name, out var i) ? states[i] : null;
    internal int StateIndex(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;
    /// <summary>
    /// Takes an index this controller handed out; no translation of -1 happens here, so callers
    /// test for it first.
    /// </summary>
    internal AnimatorParameter ParameterAt(int i) => parameters[i];
    internal AnimatorState StateAt(int i) => states[i];
    internal int ParameterCount => parameters.Length;

    /// <summary>Loader for the asset library: reads content/animation/NAME.json.</summary>
    public static AnimatorController Load(string name, string path)
    {
        string text;
        // Missing files and folders are covered, as their exceptions derive from IOException.
        // Other exception types pass through unchanged.
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimatorControllerException(path, "(file)", $"cannot be read: {e.Message}");
        }
        return Parse(name, text, path);
    }

    /// <summary>
    /// Checks JSON kinds and keywords only; references between parts are left to the constructor.
    /// The file argument serves just to label errors.
    /// </summary>
    public static AnimatorController Parse(string name, string json, string file = "<memory>")
    {
        JsonDocument doc;
        // Hand-edited documents may contain comments and trailing commas. The reader counts lines
        // from 0, so 1 is added for the error text.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new AnimatorControllerException(file, $"line {e.LineNumber + 1}", $"expected JSON: {e.Message}"); }
        // The elements read from the document are valid only until it is disposed, so everything
        // is converted to strings, numbers and parts inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new AnimatorControllerException(file, "(root)", "expected an object");
            var ps = new List<AnimatorParameter>();
            // An absent array gives no items: parameters and transitions may be left out, while
            // absent states are refused by the constructor.
            foreach (var (e, at) in Items(root, "parameters", file))
            {
                // Lower-casing lets "Float" pass as "float". The null fallback makes the key
                // required, so the result is not null.
                var type = Str(e, "type", at, file, null)!.ToLowerInvariant() switch
                {
                    "float" => AnimatorParameterType.Float,
                    "int" => AnimatorParameterType.Int,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    var other => throw new AnimatorControllerException(file, at + ".type", $"expected float, int, bool or trigger, got '{other}'"),
                };
                float def = 0f;
                // True becomes 1 and false 0, a number is taken as it stands, and an absent
                // default leaves 0.
                if (e.TryGetProperty("default", out var d))
                {
                    if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) def = d.GetBoolean() ? 1f : 0f;
                    else if (d.ValueKind == JsonValueKind.Number) def = d.GetSingle();
                    else throw new AnimatorControllerException(file, at + ".default", "expected a number or a boolean");
                }
                ps.Add(new AnimatorParameter(Str(e, "name", at, file, null)!, type, def));
            }
            var ss = new List<AnimatorState>();
            foreach (var (e, at) in Items(root, "states", file))
                ss.Add(new AnimatorState(Str(e, "name", at, file, null)!, Str(e, "tag", at, file, ""), Num(e, "length", at, file, 1f),
                    Num(e, "speed", at, file, 1f), Bool(e, "loop", at, file, false), Str(e, "pose", at, file, ""),
                    Str(e, "speedParameter", at, file, "")));
            var ts = new List<AnimatorTransition>();
            foreach (var (e, at) in Items(root, "transitions", file))
            {
                var conds = new List<AnimatorCondition>();
                // The prefix carries the outer position into nested errors, giving paths such as
                // transitions[2].conditions[0].mode.
                foreach (var (c, cat) in Items(e, "conditions", file, at + "."))
                {
                    var mode = Str(c, "mode", cat, file, null)!.ToLowerInvariant() switch
                    {
                        "if" => ConditionMode.If,
                        "ifnot" => ConditionMode.IfNot,
                        "greater" => ConditionMode.Greater,
                        "less" => ConditionMode.Less,
                        "equals" => ConditionMode.Equals,
                        "notequal" => ConditionMode.NotEqual,
                        var other => throw new AnimatorControllerException(file, cat + ".mode", $"expected if, ifnot, greater, less, equals or notequal, got '{other}'"),
                    };
                    conds.Add(new AnimatorCondition(Str(c, "parameter", cat, file, null)!, mode, Num(c, "threshold", cat, file, 0f)));
                }
                var from = Str(e, "from", at, file, null)!;
                // "any" is reserved here: it becomes null, so a state with that name cannot be
                // given as the source in a document.
                ts.Add(new AnimatorTransition(from == "any" ? null : from, Str(e, "to", at, file, null)!, conds.ToArray(),
                    Bool(e, "hasExitTime", at, file, false), Num(e, "exitTime", at, file, 1f), Num(e, "duration", at, file, 0.1f),
                    Bool(e, "canTransitionToSelf", at, file, false)));
            }
            // Tested for presence first because Str with a null fallback treats the key as
            // required. Absent means the first state; present but not a string, JSON null
            // included, is an error.
            string? entryName = root.TryGetProperty("entry", out _) ? Str(root, "entry", "", file, null) : null;
            return new AnimatorController(name, ps, ss, ts, entryName, file);
        }
    }

    /// <summary>
    /// Runs lazily: each element is checked only when the caller's loop reaches it, so earlier
    /// items have already been handled when a later one throws.
    /// </summary>
    static IEnumerable<(JsonElement, string)> Items(JsonElement parent, string key, string file, string prefix = "")
    {
        if (!parent.TryGetProperty(key, out var arr)) yield break;
        if (arr.ValueKind != JsonValueKind.Array) throw new AnimatorControllerException(file, prefix + key, "expected an array");
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            string at = $"{prefix}{key}[{i}]";
            if (e.ValueKind != JsonValueKind.Object) throw new AnimatorControllerException(file, at, "expected an object");
            yield return (e, at);
            i++;
        }
    }

    /// <summary>
    /// Root keys have an empty position, so the path reads "entry" and not ".entry".
    /// </summary>
    static string Join(string at, string key) => at.Length == 0 ? key : at + "." + key;

    /// <summary>
    /// A null fallback means the key is required. An empty string is accepted here; the constructor
    /// rejects it where a name is needed.
    /// </summary>
    static string? Str(JsonElement e, string key, string at, string file, string? fallback)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback ?? throw new AnimatorControllerException(file, Join(at, key), "expected a string (required)");
        if (v.ValueKind != JsonValueKind.String) throw new AnimatorControllerException(file, Join(at, key), "expected a string");
        return v.GetString();
    }

    /// <summary>
    /// The fallback covers only an absent key. A value of another kind, such as the string "1.5",
    /// throws instead of being converted.
    /// </summary>
    static float Num(JsonElement e, string key, string at, string file, float fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new AnimatorControllerException(file, Join(at, key), "expected a number");
        return v.GetSingle();
    }

    /// <summary>
    /// Accepts only JSON true and false; 1 or "true" is an error, so a mistyped flag does not
    /// silently become the fallback.
    /// </summary>
    static bool Bool(JsonElement e, string key, string at, string file, bool fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new AnimatorControllerException(file, Join(at, key), "expected true or false");
        return v.GetBoolean();
    }
}
