/*
 * Runs a one-layer state machine whose time is counted in state lengths, and calls methods on
 * sibling behaviours as that time passes event marks. While enabled, an animator sits in the
 * static Active list, and AnimationSystem calls FrameStep on each entry; Step then advances the
 * current state, fires its events, and either advances a running fade or looks for a transition to
 * take. Parameter values live in _slots, index for index with the controller's parameters, so
 * SyncSlots has to run before slots are indexed. Event handlers run in the middle of a step and
 * may play, fade, disable or destroy, so Step checks its state again after them.
 */
using System.Reflection;
using System.Text;

namespace Korvath.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on layer 0: holds the parameter values, runs the state machine
/// (at most one transition per update, any-state transitions first, then declaration order), cross-fades and
/// fires animation events on the behaviours of its object. Stepped by the animation phase of the frame, after
/// tweens and before LateUpdate. Disabling it (or deactivating its object) resets state and parameters.
/// </summary>
public sealed class Animator : Behaviour, IActiveSlot
{
    /// <summary>
    /// Bounds the event scan of a looping state when one update covers many passes; FireEvents
    /// skips the passes beyond it.
    /// </summary>
    private const int MaxPassesPerUpdate = 16;

    /// <summary>
    /// Reflection results per behaviour type and event name. Misses are stored as well, with a null
    /// Method, so a type is searched once per name.
    /// </summary>
    private static readonly Dictionary<(Type, string), EventReceiver> Receivers = [];
    /// <summary>
    /// Keys of warnings already logged: a name hash in the high 32 bits, an instance id in the low
    /// ones.
    /// </summary>
    private static readonly HashSet<long> Warned = [];
    /// <summary>
    /// Unordered, since ActiveSlots.Leave moves the last entry into the freed place; each member's
    /// _activeIndex is its position here.
    /// </summary>
    internal static readonly List<Animator> Active = new(256);

    private AnimatorController? _controller;
    /// <summary>
    /// Slot i belongs to parameter i of the controller. It may be shorter than the parameter list
    /// until SyncSlots runs.
    /// </summary>
    private ParameterSlot[] _slots = [];
    private float _speed = 1f;

    /// <summary>
    /// Null when there is no controller or it has no default state; Step then does nothing.
    /// </summary>
    [NotCloned] private AnimatorState? _current;
    /// <summary>
    /// In state lengths, not seconds: 2.25 is a quarter into the third pass of a loop. It is not
    /// wrapped back to 0..1.
    /// </summary>
    [NotCloned] private float _currentTime;
    /// <summary>
    /// The fade's target; null means no fade is running, and the fade fields below then hold 0.
    /// </summary>
    [NotCloned] private AnimatorState? _next;
    [NotCloned] private float _nextTime;
    /// <summary>
    /// Seconds, scaled by speed but not by the states' own speeds.
    /// </summary>
    [NotCloned] private float _fadeElapsed;
    [NotCloned] private float _fadeDuration;
    /// <summary>
    /// Position in Active, or -1 when not listed; ActiveSlots relies on -1 to tell the two apart.
    /// </summary>
    [NotCloned] internal int _activeIndex = -1;

    int IActiveSlot.ActiveSlot
    {
        get => _activeIndex;
        set => _activeIndex = value;
    }

    /// <summary>FNV-1a (32-bit) over the UTF-8 bytes of <paramref name="name"/>; stable across runs.</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name))
            return unchecked((int)2166136261u);
        // A UTF-16 char takes at most 3 bytes in UTF-8, so the stack buffer, at most 384 bytes,
        // always holds the result; longer names go to the heap.
        Span<byte> buffer = name.Length <= 128 ? stackalloc byte[name.Length * 3] : new byte[Encoding.UTF8.GetMaxByteCount(name.Length)];
        int n = Encoding.UTF8.GetBytes(name, buffer);
        uint hash = 2166136261u;
        for (int i = 0; i < n; i++)
        {
            // Xor before multiply is what makes this FNV-1a; swapping the two lines would change
            // the hash of names and break ids that were stored. The name "a" gives 0xE40C292C.
            hash ^= buffer[i];
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>The controller played. Setting it keeps float, int and bool values of same-named parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set => SetController(value, keepParameters: true);
    }

    /// <summary>Multiplies every state's playback speed (0 freezes time and events).</summary>
    public float speed
    {
        get => _speed;
        // NaN and infinity become 0, which keeps them out of the time sums. A negative value is
        // stored, but Step treats it as 0.
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// Read by FrameStep alone; Update uses the delta its caller passes.
    /// </summary>
    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>Accepted for compatibility; the engine has no root motion.</summary>
    public bool applyRootMotion { get; set; }

    public bool isInitialized => _controller is not null && _current is not null;

    public int parameterCount => _controller?.parameters.Count ?? 0;

    /// <summary>A fresh array of the controller's parameters.</summary>
    public AnimatorControllerParameter[] parameters
    {
        get
        {
            if (_controller is null)
                return [];
            var list = _controller.parameters;
            var result = new AnimatorControllerParameter[list.Count];
            for (int i = 0; i < result.Length; i++)
                result[i] = list[i];
            return result;
        }
    }

    public AnimatorControllerParameter GetParameter(int index) =>
        _controller is null ? throw new IndexOutOfRangeException("The animator has no controller.") : _controller.parameters[index];

    /// <summary>
    /// Swaps the controller. With <paramref name="keepParameters"/> the float, int and bool values of parameters
    /// that exist in both (by name) carry over; triggers always clear. The state machine restarts at the new
    /// default state.
    /// </summary>
    public void SetController(AnimatorController? controller, bool keepParameters = true)
    {
        // Works on a disabled animator too: the new default state is set at once and OnEnable then
        // leaves it in place.
        ThrowIfDestroyed();
        var oldController = _controller;
        var oldSlots = _slots;
        _controller = controller;
        _slots = CreateDefaultSlots(controller);
        if (keepParameters && oldController is not null && controller is not null)
        {
            var oldParams = oldController.parameters;
            // Parameters added to the old controller since the last SyncSlots have no slot yet,
            // hence the second bound.
            for (int i = 0; i < oldParams.Count && i < oldSlots.Length; i++)
            {
                var op = oldParams[i];
                if (op.type == AnimatorControllerParameterType.Trigger)
                    continue;
                int ni = controller.IndexOfParameter(op.nameHash);
                // A value carried into a trigger would leave it set, so triggers start cleared on
                // both sides.
                if (ni < 0 || controller.parameters[ni].type == AnimatorControllerParameterType.Trigger)
                    continue;
                // The raw float moves over even if the type differs: an int of 3 becomes a bool
                // that reads true. The damping velocity starts at 0.
                _slots[ni].Value = oldSlots[i].Value;
            }
        }
        ResetState();
    }

    // Parameters.

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    /// <summary>Moves the float towards <paramref name="value"/> with a critically damped spring (velocity kept per parameter).</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime, name);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloat(id, value, dampTime, deltaTime, null);

    public float GetFloat(string name) => GetValue(StringToHash(name), name);

    public float GetFloat(int id) => GetValue(id, null);

    /// <summary>
    /// Stored as a float, so integers are exact up to 16777216; 16777217 reads back as 16777216.
    /// </summary>
    public void SetInteger(string name, int value) => SetValue(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetValue(id, value, null);

    /// <summary>
    /// The cast drops the fraction: a float parameter at 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)GetValue(StringToHash(name), name);

    public int GetInteger(int id) => (int)GetValue(id, null);

    public void SetBool(string name, bool value) => SetValue(StringToHash(name), value ? 1f : 0f, name);

    public void SetBool(int id, bool value) => SetValue(id, value ? 1f : 0f, null);

    public bool GetBool(string name) => GetValue(StringToHash(name), name) != 0f;

    public bool GetBool(int id) => GetValue(id, null) != 0f;

    /// <summary>Sets the trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(string name) => SetValue(StringToHash(name), 1f, name);

    /// <summary>
    /// A trigger is a slot holding 1, which the If condition reads as true; Take sets it back to 0.
    /// </summary>
    public void SetTrigger(int id) => SetValue(id, 1f, null);

    public void ResetTrigger(string name) => SetValue(StringToHash(name), 0f, name);

    public void ResetTrigger(int id) => SetValue(id, 0f, null);

    // States.

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), normalizedTime, stateName);

    /// <summary>Switches to the state at once (ending any cross-fade); the default time restarts a different state and keeps the same one.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, normalizedTime, null);

    /// <summary>
    /// Shared by both public overloads, which drop their layer argument; the name serves the
    /// warning text.
    /// </summary>
    private void Play(int stateNameHash, float normalizedTime, string? name)
    {
        ThrowIfDestroyed();
        var state = FindStateOrWarn(stateNameHash, name);
        if (state is null)
            return;
        // Negative infinity is the "not given" mark. With the current state at 0.4, a plain Play
        // of it stays at 0.4, while an explicit 0 restarts it.
        float t = float.IsNegativeInfinity(normalizedTime)
            ? (ReferenceEquals(state, _current) ? _currentTime : 0f)
            : normalizedTime;
        _current = state;
        // No events fire for the time jumped over. One that lies exactly at the new time fires on
        // the next advancing step, as event ranges include their start.
        _currentTime = float.IsFinite(t) ? t : 0f;
        EndFade();
    }

    /// <summary>
    /// Goes through the hash overload, so an unknown state is logged by its hash and not by its
    /// name.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    /// <summary>Cross-fades to the state over a fraction of the current state's length.</summary>
    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        // A fraction of 0.25 on a state of 0.8 seconds fades for 0.2 seconds. Without a current
        // state the length is 0 and the switch is immediate.
        float length = _current?.SafeDuration ?? 0f;
        CrossFadeInFixedTime(stateNameHash, normalizedTransitionDuration * length, layer, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), fixedTransitionDuration, normalizedTimeOffset, stateName);

    /// <summary>Cross-fades to the state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(stateNameHash, fixedTransitionDuration, normalizedTimeOffset, null);

    private void CrossFade(int stateNameHash, float fixedTransitionDuration, float normalizedTimeOffset, string? name)
    {
        ThrowIfDestroyed();
        var state = FindStateOrWarn(stateNameHash, name);
        if (state is null)
            return;
        // The default offset means 0 here, so unlike Play, a fade to the state already playing
        // starts it from the beginning.
        float offset = float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f;
        // Nothing to fade from, or no time to do it in: switch at once, dropping any running fade.
        if (_current is null || fixedTransitionDuration <= 0f)
        {
            _current = state;
            _currentTime = offset;
            EndFade();
            return;
        }
        BeginFade(state, offset, fixedTransitionDuration);
    }

    /// <summary>
    /// Asks the controller directly, so an unknown id is not logged, unlike in Play and CrossFade.
    /// The layer is ignored.
    /// </summary>
    public bool HasState(int layer, int stateId) => _controller?.FindState(stateId) is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Info(_current, _currentTime);

    /// <summary>The state being faded to (default when not in a transition).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => Info(_next, _nextTime);

    public bool IsInTransition(int layer) => _next is not null;

    /// <summary>Progress of the running cross-fade, 0..1 (0 when none).</summary>
    public float transitionProgress => _next is null || _fadeDuration <= 0f ? 0f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    /// <summary>Back to the controller's defaults: default state at time 0, every parameter at its default.</summary>
    public void Rebind()
    {
        // Fresh slots also clear the damping velocities, and ResetState ends a running fade.
        _slots = CreateDefaultSlots(_controller);
        ResetState();
    }

    /// <summary>Kept for rigs that rebuild; the engine binds nothing to scene objects.</summary>
    public void UnbindAllSceneHandles()
    {
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now (normally the frame does it).</summary>
    public void Update(float deltaTime)
    {
        // Does not test enabled, so a disabled animator can be stepped by hand; for an enabled one
        // this comes on top of the frame's own step.
        ThrowIfDestroyed();
        Step(deltaTime);
    }

    // Lifecycle: registered while enabled and active; reset when switched off so the next enable starts clean.

    protected internal override void OnEnable()
    {
        // A state chosen by Play while disabled is kept; the default is set just when there is
        // none.
        if (_current is null && _controller is not null)
            ResetState();
        ActiveSlots.Join(Active, this);
    }

    protected internal override void OnDisable()
    {
        // This can happen inside the animator's own event, during the loop over Active. The last
        // animator then moves into this place, and AnimationSystem goes back one index to reach
        // it.
        RemoveFromActive();
        _slots = CreateDefaultSlots(_controller);
        ResetState();
    }

    internal override void EngineAfterClone(Component source)
    {
        // The copy is in no list yet. With the source's index, Join would take it as listed and
        // never add it, and Leave would free another animator's place.
        _activeIndex = -1;
        ResetState();
    }

    /// <summary>
    /// Does nothing if OnDisable has already taken it out, since Leave returns on -1.
    /// </summary>
    internal override void EngineDestroy() => RemoveFromActive();

    private void RemoveFromActive() => ActiveSlots.Leave(Active, this);

    internal void FrameStep() =>
        Step(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    private void Step(float dt)
    {
        if (_controller is null || _current is null || _destroyed)
            return;
        // Comes before StateSpeed, Passes and Take, which index _slots by the controller's
        // parameter index.
        SyncSlots();
        float scaled = dt * _speed;
        if (scaled < 0f)
            scaled = 0f; // reverse playback is not supported

        // Kept in locals because an event handler may change the fields; the comparison further
        // down shows whether the state was switched.
        var current = _current;
        float prev = _currentTime;
        // Seconds to state lengths: 0.1 seconds at state speed 2 in a state of 0.5 seconds is 0.4
        // of its length.
        float advance = scaled * StateSpeed(current) / current.SafeDuration;
        _currentTime = prev + advance;
        // Frozen time fires nothing. The time is stored first, so a handler that reads or sets it
        // works on the new value.
        if (advance > 0f)
            FireEvents(current, prev, _currentTime);

        // Also entered in the same step when an event just fired has started a fade. Both states
        // go on playing and firing events until the fade ends.
        if (_next is { } next)
        {
            float nextPrev = _nextTime;
            float nextAdvance = scaled * StateSpeed(next) / next.SafeDuration;
            _nextTime = nextPrev + nextAdvance;
            // The current state's events may have destroyed this object.
            if (nextAdvance > 0f && !_destroyed)
                FireEvents(next, nextPrev, _nextTime);
            _fadeElapsed += scaled;
            // A handler of the target's events may have ended or replaced the fade; the target is
            // then not promoted.
            if (_fadeElapsed >= _fadeDuration && ReferenceEquals(_next, next))
            {
                _current = next;
                // The target has been playing during the fade, so its time carries over. This must
                // come before EndFade, which zeroes _nextTime.
                _currentTime = _nextTime;
                EndFade();
            }
            return; // transitions do not interrupt a running cross-fade
        }

        // If a handler switched state, prev belongs to the old one, and transitions wait for the
        // next step.
        if (ReferenceEquals(_current, current))
            EvaluateTransitions(current, prev, _currentTime);
    }

    /// <summary>
    /// Takes the first transition that passes, so declaration order is priority, and any-state
    /// transitions come before the state's own.
    /// </summary>
    private void EvaluateTransitions(AnimatorState current, float prev, float now)
    {
        var c = _controller!;
        var any = c.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, an any-state transition whose conditions stay true would restart its
            // own target again and again.
            if (ReferenceEquals(t.destination, current) && !t.canTransitionToSelf)
                continue;
            if (Passes(t, current, prev, now))
            {
                Take(t);
                return;
            }
        }
        var from = c.TransitionsFrom(current);
        for (int i = 0; i < from.Length; i++)
        {
            if (Passes(from[i], current, prev, now))
            {
                Take(from[i]);
                return;
            }
        }
    }

    private bool Passes(AnimatorStateTransition t, AnimatorState source, float prev, float now)
    {
        // Without an exit time, the conditions alone decide.
        if (t.exitTime is float exit)
        {
            if (source.loop && exit < 1f)
            {
                // Each pass crosses the exit time once: is some k + exit inside [prev, now)?
                float k = MathF.Ceiling(prev - exit);
                // With exit 0.75, a step from 1.7 to 1.8 gives k = 1 and 1.75 < 1.8, so it passes;
                // from 1.8 to 1.9 gives k = 2 and 2.75, so it waits for the next pass. Conditions
                // that turn true at 1.8 therefore wait as well.
                if (!(k + exit < now))
                    return false;
            }
            else if (now < exit)
            {
                // In a state that does not loop, or with an exit of 1 or more, the exit time is a
                // threshold: once reached, it stays met and the conditions may turn true later.
                return false;
            }
        }
        // All conditions must hold; an empty list passes.
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var cond = conditions[i];
            int index = _controller!.IndexOfParameter(cond.parameterHash);
            if (index < 0)
            {
                WarnUnknown(cond.parameterHash, cond.parameter);
                // An unknown parameter blocks the transition instead of counting as 0, which could
                // satisfy IfNot or Less.
                return false;
            }
            float v = _slots[index].Value;
            // Ints, bools and triggers are compared as floats too, hence the small tolerance on
            // equality.
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - cond.threshold) < 1e-5f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - cond.threshold) >= 1e-5f,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private void Take(AnimatorStateTransition t)
    {
        // Triggers the transition tested are consumed by it.
        var conditions = t.conditions;
        // Consumed when the transition starts, not when its fade ends. Triggers it does not test
        // stay set for others.
        var parameters = _controller!.parameters;
        for (int i = 0; i < conditions.Count; i++)
        {
            int index = _controller.IndexOfParameter(conditions[i].parameterHash);
            if (index >= 0 && parameters[index].type == AnimatorControllerParameterType.Trigger)
                _slots[index].Value = 0f;
        }
        // Transition durations are seconds, while the offset is in lengths of the destination
        // state.
        if (t.duration <= 0f)
        {
            _current = t.destination;
            _currentTime = t.offset;
            EndFade();
        }
        else
        {
            BeginFade(t.destination, t.offset, t.duration);
        }
    }

    /// <summary>
    /// Leaves _current playing. When CrossFade calls this during a fade, the earlier target is
    /// dropped and the new fade starts from _current.
    /// </summary>
    private void BeginFade(AnimatorState state, float offset, float seconds)
    {
        _next = state;
        _nextTime = offset;
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
    }

    /// <summary>
    /// Does not promote the target: callers set _current themselves.
    /// </summary>
    private void EndFade()
    {
        _next = null;
        _nextTime = 0f;
        _fadeElapsed = 0f;
        _fadeDuration = 0f;
    }

    /// <summary>
    /// Leaves the parameters alone; callers that want defaults replace _slots first.
    /// </summary>
    private void ResetState()
    {
        _current = _controller?.defaultState;
        _currentTime = 0f;
        EndFade();
    }

    private float StateSpeed(AnimatorState s)
    {
        float v = s.speed;
        // A hash of 0 means the state has no speed parameter. One the controller lacks is logged
        // and leaves the state's own speed.
        if (s.speedParameterHash != 0)
        {
            int index = _controller!.IndexOfParameter(s.speedParameterHash);
            if (index >= 0)
                v *= _slots[index].Value;
            else
                WarnUnknown(s.speedParameterHash, s.speedParameter);
        }
        return v;
    }

    // Events.

    private void FireEvents(AnimatorState state, float from, float to)
    {
        // The range is from <= e < to. Consecutive steps share an edge, so an event on it fires in
        // the later step and not twice. A handler that switches state does not stop the remaining
        // events of this range.
        var events = state.events;
        if (events.Count == 0)
            return;
        if (!state.loop)
        {
            // Time runs on past 1 without wrapping, so an event at 1 fires on the step that goes
            // beyond the end.
            for (int i = 0; i < events.Count && !_destroyed; i++)
            {
                float e = events[i].time;
                if (e >= from && e < to)
                    Dispatch(events[i]);
            }
            return;
        }
        // From 0.9 to 2.1 scans passes 0, 1 and 2: an event at 0.95 fires for 0.95 and 1.95, one
        // at 0.05 for 1.05 and 2.05.
        int firstPass = (int)MathF.Floor(from);
        // From 0.5 to 40 scans passes 0 to 16; later events are dropped, though the state's time
        // still reaches 40.
        int lastPass = Math.Min((int)MathF.Floor(to), firstPass + MaxPassesPerUpdate);
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count && !_destroyed; i++)
            {
                float e = pass + events[i].time;
                if (e >= from && e < to)
                    Dispatch(events[i]);
            }
        }
    }

    private void Dispatch(AnimatorStateEvent e)
    {
        var components = _gameObject!._components;
        bool received = false;
        // Count is read again on each turn, as a receiver may add or remove components.
        for (int i = 0; i < components.Count; i++)
        {
            // Disabled behaviours still receive events; destroyed ones do not.
            if (components[i] is not Behaviour b || b._destroyed)
                continue;
            var receiver = ReceiverFor(b.GetType(), e.functionName);
            if (receiver.Method is null)
                continue;
            received = true;
            // Kind was settled from the method's parameter, so the array chosen here matches its
            // signature in number; null suits a method without parameters.
            object?[]? args = receiver.Kind switch
            {
                ArgumentKind.None => null,
                ArgumentKind.Event => e.EventArgs,
                ArgumentKind.String => e.StringArgs,
                ArgumentKind.Int => e.IntArgs,
                ArgumentKind.Float => e.FloatArgs,
                _ => e.ObjectArgs,
            };
            try
            {
                receiver.Method.Invoke(b, args);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the receiver threw, so the inner exception is logged. The
                // loop goes on to the other behaviours.
                Log.Exception($"Animator: event {e.functionName} threw in {b.GetType().Name}.", ex.InnerException ?? ex, b);
            }
        }
        // Logged once per function name and animator. The uint cast keeps a negative id from
        // spreading its sign over the hash half.
        if (!received && Warned.Add(((long)StringToHash(e.functionName) << 32) | (uint)GetInstanceID()))
            Log.Warning($"Animator: event '{e.functionName}' on '{NameCore}' has no receiver.", this);
    }

    private static EventReceiver ReceiverFor(Type type, string name)
    {
        if (Receivers.TryGetValue((type, name), out var r))
            return r;
        r = default;
        // Goes from the most derived class up and stops before Behaviour. DeclaredOnly lets the
        // nearest class win over its bases, private methods included.
        for (var t = type; t is not null && t != typeof(Behaviour) && r.Method is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var p = m.GetParameters();
                // An overload with any other signature gives null and is passed over, so a usable
                // one in the same class or a base can still be found.
                ArgumentKind? kind = p.Length switch
                {
                    0 => ArgumentKind.None,
                    1 when p[0].ParameterType == typeof(AnimationEvent) => ArgumentKind.Event,
                    1 when p[0].ParameterType == typeof(string) => ArgumentKind.String,
                    1 when p[0].ParameterType == typeof(int) => ArgumentKind.Int,
                    1 when p[0].ParameterType == typeof(float) => ArgumentKind.Float,
                    1 when p[0].ParameterType == typeof(object) || typeof(EngineObject).IsAssignableFrom(p[0].ParameterType) => ArgumentKind.Object,
                    _ => null,
                };
                if (kind is { } k)
                {
                    r = new EventReceiver(m, k);
                    break;
                }
            }
        }
        // Stored for a miss too; r is then default, with a null Method.
        Receivers[(type, name)] = r;
        return r;
    }

    // Parameter storage.

    private void SetFloat(int id, float value, string? name)
    {
        // An index of -1 means the problem was logged and the write is dropped. The velocity is
        // kept, unlike in SetValue.
        int i = IndexOrWarn(id, name);
        if (i >= 0)
            _slots[i].Value = value;
    }

    private void SetFloat(int id, float value, float dampTime, float deltaTime, string? name)
    {
        int i = IndexOrWarn(id, name);
        if (i < 0)
            return;
        // A ref into the array, so that SmoothDamp's new value and velocity land in the slot and
        // not in a copy.
        ref var slot = ref _slots[i];
        slot.Value = Mathf.SmoothDamp(slot.Value, value, ref slot.Velocity, dampTime, float.PositiveInfinity, deltaTime);
    }

    private void SetValue(int id, float value, string? name)
    {
        int i = IndexOrWarn(id, name);
        if (i >= 0)
        {
            _slots[i].Value = value;
            // A later damped SetFloat starts from rest.
            _slots[i].Velocity = 0f;
        }
    }

    private float GetValue(int id, string? name)
    {
        int i = IndexOrWarn(id, name);
        // Unknown parameters read as 0, hence false for bools.
        return i >= 0 ? _slots[i].Value : 0f;
    }

    private int IndexOrWarn(int id, string? name)
    {
        ThrowIfDestroyed();
        if (_controller is null)
        {
            WarnUnknown(id, name);
            return -1;
        }
        // Done before the lookup, so that an index the controller returns has a slot.
        SyncSlots();
        int i = _controller.IndexOfParameter(id);
        if (i < 0)
            WarnUnknown(id, name);
        return i;
    }

    private AnimatorState? FindStateOrWarn(int hash, string? name)
    {
        var s = _controller?.FindState(hash);
        if (s is null)
            WarnUnknown(hash, name, "state");
        return s;
    }

    private void WarnUnknown(int hash, string? name, string what = "parameter")
    {
        // Keyed by controller, so animators sharing one log a missing name once between them;
        // without a controller the id part is 0.
        long key = ((long)hash << 32) | (uint)(_controller?.GetInstanceID() ?? 0);
        if (!Warned.Add(key))
            return;
        string shown = name ?? "#" + hash;
        Log.Warning(_controller is null
            ? $"Animator: '{NameCore}' has no controller; {what} {shown} ignored."
            : $"Animator: controller '{_controller.NameCore}' has no {what} {shown}.", this);
    }

    /// <summary>Parameters added to the controller after it was assigned get their defaults here.</summary>
    private void SyncSlots()
    {
        int count = _controller!.parameters.Count;
        // Relies on new parameters going to the end of the controller's list, so that existing
        // indexes keep their meaning.
        if (_slots.Length >= count)
            return;
        var defaults = CreateDefaultSlots(_controller);
        // With two slots and three parameters, slots 0 and 1 keep their value and velocity, and
        // slot 2 keeps the default.
        Array.Copy(_slots, defaults, _slots.Length);
        _slots = defaults;
    }

    private static ParameterSlot[] CreateDefaultSlots(AnimatorController? controller)
    {
        if (controller is null)
            return [];
        var ps = controller.parameters;
        var slots = new ParameterSlot[ps.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            // Triggers fall to the last case and start cleared.
            slots[i].Value = ps[i].type switch
            {
                AnimatorControllerParameterType.Float => ps[i].defaultFloat,
                AnimatorControllerParameterType.Int => ps[i].defaultInt,
                AnimatorControllerParameterType.Bool => ps[i].defaultBool ? 1f : 0f,
                _ => 0f,
            };
        }
        return slots;
    }

    /// <summary>
    /// The speed reported leaves out the state's speed parameter, which StateSpeed applies during a
    /// step.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s is null ? default : new AnimatorStateInfo(s.nameHash, time, s.duration, s.speed * _speed, s.loop);

    internal static void ResetStatics()
    {
        // Receivers stays, as its entries depend on types and names and not on live objects.
        Active.Clear();
        Warned.Clear();
    }

    /// <summary>One parameter's value (ints and bools as floats) and its damping velocity.</summary>
    private struct ParameterSlot
    {
        public float Value;
        /// <summary>
        /// Changed by the damped SetFloat through SmoothDamp, and needed from one call to the next.
        /// </summary>
        public float Velocity;
    }

    /// <summary>
    /// Which of the event's argument arrays fits the receiver's parameter; ReceiverFor decides it
    /// and Dispatch uses it.
    /// </summary>
    private enum ArgumentKind
    {
        None,
        Event,
        String,
        Int,
        Float,
        Object,
    }

    /// <summary>
    /// The default value, with a null Method, stands for "no receiver".
    /// </summary>
    private readonly record struct EventReceiver(MethodInfo? Method, ArgumentKind Kind);
}
