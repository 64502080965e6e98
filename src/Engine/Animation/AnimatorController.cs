/*
 * Holds the data of an animation state machine and finds its parameters and states by name hash.
 * Parameters and states are kept in lists in the order they were added, beside dictionaries keyed
 * by the hash from Animator.StringToHash, and the add methods keep both in step. Transitions are
 * stored flat and grouped by source state only when first asked for. The JSON reader builds
 * through the same add methods, so both routes share the duplicate checks. States must exist
 * before the transitions that join them.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Engine.Animation;

/// <summary>
/// A state machine asset shared by every animator that plays it: parameters with defaults, states, transitions
/// and the default state. Built in code (<see cref="AddParameter"/>, <see cref="AddState"/>,
/// <see cref="AddTransition"/>) or from JSON (<see cref="FromJson"/>). Changing a controller while animators
/// play it is not supported; build it completely first.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    private readonly List<AnimatorControllerParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorStateTransition> _anyStateTransitions = [];
    private readonly List<AnimatorStateTransition> _transitions = [];
    /// <summary>
    /// Maps a name hash to the parameter's position in _parameters. Parameters are only ever
    /// appended, so a stored position stays valid.
    /// </summary>
    private readonly Dictionary<int, int> _parameterIndex = [];
    private readonly Dictionary<int, AnimatorState> _stateByHash = [];
    /// <summary>
    /// Cache filled by TransitionsFrom. AddTransition drops the source's entry, so a new way of
    /// changing _transitions must do the same or lookups return a stale array.
    /// </summary>
    private readonly Dictionary<AnimatorState, AnimatorStateTransition[]> _fromState = [];
    private AnimatorState? _defaultState;
    /// <summary>
    /// Grows by one with each parameter, state or transition added; assigning defaultState leaves
    /// it unchanged.
    /// </summary>
    private int _version;

    public AnimatorController(string name = "AnimatorController")
    {
        this.name = name;
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>Transitions from any state, checked first, in declaration order.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyStateTransitions;

    /// <summary>Transitions from a given state, in declaration order.</summary>
    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    /// <summary>The state animators start in (the first state added unless set).</summary>
    public AnimatorState? defaultState
    {
        get => _defaultState;
        set => _defaultState = value;
    }

    internal int Version => _version;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        int hash = Animator.StringToHash(name);
        // Uniqueness is judged on the hash, not the text, because every later lookup has only the
        // hash to go by.
        if (_parameterIndex.ContainsKey(hash))
            throw new ArgumentException($"Animator controller '{NameCore}' already has a parameter '{name}'.", nameof(name));
        // One float seeds all three typed defaults, whatever the type: 0.5 gives defaultFloat 0.5,
        // defaultInt 0 (the cast truncates) and defaultBool true.
        var p = new AnimatorControllerParameter(name, type)
        {
            defaultFloat = defaultValue,
            defaultInt = (int)defaultValue,
            defaultBool = defaultValue != 0f,
        };
        // Count is read before the Add below, so it equals the index the new parameter is about to
        // take.
        _parameterIndex[hash] = _parameters.Count;
        _parameters.Add(p);
        _version++;
        return p;
    }

    public AnimatorState AddState(string name, float durationSeconds = 1f, bool loop = true)
    {
        int hash = Animator.StringToHash(name);
        if (_stateByHash.ContainsKey(hash))
            throw new ArgumentException($"Animator controller '{NameCore}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, durationSeconds, loop);
        _states.Add(s);
        _stateByHash[hash] = s;
        // Only fills an empty slot: later states leave the default alone, unless it was set back
        // to null.
        _defaultState ??= s;
        _version++;
        return s;
    }

    public AnimatorStateTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        // A null source would turn this into an any-state transition, so it is refused here.
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var t = new AnimatorStateTransition(from, to);
        _transitions.Add(t);
        // The cached array for this source lacks the new transition; removing it makes the next
        // TransitionsFrom call rebuild it.
        _fromState.Remove(from);
        _version++;
        return t;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        // The null source is what marks an any-state transition. It goes into its own list, which
        // TransitionsFrom does not read, so no cache entry needs dropping.
        var t = new AnimatorStateTransition(null, to);
        _anyStateTransitions.Add(t);
        _version++;
        return t;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>
    /// Returns null for an unknown hash; FromJson turns that into a FormatException and
    /// ProceduralRig skips posing.
    /// </summary>
    public AnimatorState? FindState(int nameHash) => _stateByHash.GetValueOrDefault(nameHash);

    /// <summary>
    /// Returns −1 for an unknown hash, so callers test for &gt;= 0 before using the parameter.
    /// </summary>
    internal int IndexOfParameter(int hash) => _parameterIndex.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Transitions leaving <paramref name="state"/>, cached as an array (no allocation per frame).</summary>
    internal AnimatorStateTransition[] TransitionsFrom(AnimatorState state)
    {
        if (_fromState.TryGetValue(state, out var list))
            return list;
        // First request for this state: scan all transitions, matching the source by reference and
        // keeping declaration order. A state with none gets an empty array, cached too, so the
        // scan is not repeated. Callers receive the cached array itself and must not write to it.
        var found = new List<AnimatorStateTransition>();
        foreach (var t in _transitions)
            if (ReferenceEquals(t.source, state))
                found.Add(t);
        list = [.. found];
        _fromState[state] = list;
        return list;
    }

    /// <summary>
    /// Reads a controller from JSON:
    /// <c>{"name", "parameters": [{"name", "type": "Float|Int|Bool|Trigger", "default"}],
    /// "states": [{"name", "duration", "loop", "speed", "speedParameter", "events": [{"time", "function",
    /// "string", "int", "float"}]}], "transitions": [{"from": "state|Any", "to", "conditions": [{"mode",
    /// "parameter", "threshold"}], "exitTime", "duration", "offset", "canTransitionToSelf"}], "defaultState"}</c>.
    /// Throws <see cref="FormatException"/> for malformed input (unknown state, parameter type, mode).
    /// </summary>
    public static AnimatorController FromJson(string json)
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException("Animator controller JSON is not valid: " + e.Message, e);
        }
        var c = new AnimatorController((string?)root["name"] ?? "AnimatorController");
        // A section that is absent or not an array is skipped without error. A repeated name
        // surfaces as the ArgumentException thrown by AddParameter or AddState.
        if (root["parameters"] is JArray ps)
            foreach (var p in ps)
            {
                var type = ParseEnum<AnimatorControllerParameterType>((string?)p["type"], "parameter type");
                c.AddParameter(Required(p, "name"), type, (float?)p["default"] ?? 0f);
            }
        if (root["states"] is JArray ss)
            foreach (var s in ss)
            {
                var state = c.AddState(Required(s, "name"), (float?)s["duration"] ?? 1f, (bool?)s["loop"] ?? true);
                state.speed = (float?)s["speed"] ?? 1f;
                state.speedParameter = (string?)s["speedParameter"];
                if (s["events"] is JArray es)
                    foreach (var e in es)
                        state.AddEvent(new AnimatorStateEvent((float?)e["time"] ?? 0f, Required(e, "function"))
                        {
                            stringParameter = (string?)e["string"],
                            intParameter = (int?)e["int"] ?? 0,
                            floatParameter = (float?)e["float"] ?? 0f,
                        });
            }
        // Read after the states, because both ends are resolved by name through FindState.
        if (root["transitions"] is JArray ts)
            foreach (var t in ts)
            {
                var from = (string?)t["from"];
                var to = c.FindState(Required(t, "to")) ?? throw new FormatException($"Transition to unknown state '{t["to"]}'.");
                AnimatorStateTransition tr;
                // A missing or empty "from" also means any state. The two keywords are matched
                // case-sensitively and before any lookup, so a state named "Any" cannot be a
                // source in JSON.
                if (string.IsNullOrEmpty(from) || from == "Any" || from == "Any State")
                {
                    tr = c.AddAnyStateTransition(to);
                }
                else
                {
                    var fromState = c.FindState(from) ?? throw new FormatException($"Transition from unknown state '{from}'.");
                    tr = c.AddTransition(fromState, to);
                }
                tr.exitTime = (float?)t["exitTime"];
                tr.duration = (float?)t["duration"] ?? 0f;
                tr.offset = (float?)t["offset"] ?? 0f;
                tr.canTransitionToSelf = (bool?)t["canTransitionToSelf"] ?? false;
                if (t["conditions"] is JArray cs)
                    foreach (var cond in cs)
                        tr.AddCondition(ParseEnum<AnimatorConditionMode>((string?)cond["mode"], "condition mode"),
                            Required(cond, "parameter"), (float?)cond["threshold"] ?? 0f);
            }
        // Without this key the first state in the array stays the default, as set by AddState.
        if ((string?)root["defaultState"] is { } def)
            c.defaultState = c.FindState(def) ?? throw new FormatException($"Default state '{def}' does not exist.");
        return c;
    }

    /// <summary>
    /// Missing, null and empty values are all rejected alike.
    /// </summary>
    private static string Required(JToken token, string key) =>
        (string?)token[key] is { Length: > 0 } s ? s : throw new FormatException($"Animator controller JSON: '{key}' is missing.");

    /// <summary>
    /// TryParse also accepts numeric text, so IsDefined is needed to reject numbers without a
    /// member: condition mode "6" gives Equals, while "5" parses but throws. Null text fails
    /// TryParse and throws as well.
    /// </summary>
    private static T ParseEnum<T>(string? text, string what) where T : struct, Enum =>
        Enum.TryParse<T>(text, ignoreCase: true, out var v) && Enum.IsDefined(v)
            ? v
            : throw new FormatException($"Animator controller JSON: unknown {what} '{text}'.");
}
