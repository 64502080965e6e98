/*
 * Drives a component through its states by looking up the subclass's handler methods by reflection
 * once and keeping them as delegates. A subclass calls InitializeFiniteStateMachine first, then
 * declares targets with AddTransitionsToState and moves with ChangeCurrentState; until that first
 * call, declaring, querying or changing a state logs an error and fails. A change runs the old
 * state's exit, then the new state's enter, and finally copies the new state's per-frame delegates
 * into the fields that Update, FixedUpdate and LateUpdate invoke.
 */
using System.Reflection;
using Korvath.Engine;

namespace OlvoStudio.FiniteStateMachineSystem;

/// <summary>
/// Base of components whose behaviour is a set of states named by an enumeration. At initialisation it
/// binds, per state, the subclass's methods "Enter"+name and "Exit"+name (one enumeration argument) and
/// "Update"+name, "FixedUpdate"+name, "LateUpdate"+name (none), then runs the current state's per-frame
/// methods and the enter/exit pair on each transition. Transitions are declared per source state unless
/// the source allows any.
/// </summary>
public abstract class FiniteStateMachine : Behaviour
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// No-op defaults keep the delegate fields non-null, so a state that lacks a handler needs no
    /// check where it is called.
    /// </summary>
    private static readonly Action Nothing = static () => { };
    private static readonly Action<Enum> NothingWith = static _ => { };

    /// <summary>
    /// Keys are boxed enumeration values, whose equality compares the type as well as the number,
    /// so a value of another enumeration with the same number is not found.
    /// </summary>
    private Dictionary<Enum, State> _states = [];
    private State? _currentState;
    private bool _inTransition;
    private bool _initialized;
    private bool _debugMode;
    private Action _onUpdate = Nothing;
    private Action _onFixedUpdate = Nothing;
    private Action _onLateUpdate = Nothing;

    protected FiniteStateMachine()
    {
    }

    /// <summary>The current state's value; null before initialisation.</summary>
    public Enum? CurrentState
    {
        get
        {
            // The check logs, so polling this property before initialisation writes an error on
            // each read.
            if (!CheckInitialized())
                return null;
            return _currentState?.name;
        }
    }

    private string TypeName => GetType().FullName ?? GetType().Name;

    /// <summary>Registers every value of <typeparamref name="T"/> as a state and enters <paramref name="initialState"/>.</summary>
    protected void InitializeFiniteStateMachine<T>(T initialState, bool debug)
        where T : struct, Enum
    {
        if (_initialized)
        {
            Log.Error("The FiniteStateMachine component on " + TypeName + " is already initialized.", this);
            return;
        }
        _initialized = true;
        _states = [];
        // GetValues returns one entry per name, not per number: for { A = 0, B = 0 } it yields 0
        // twice, and CreateState refuses the second.
        T[] values = Enum.GetValues<T>();
        for (int i = 0; i < values.Length; i++)
        {
            // A second name for a value already registered leaves the machine uninitialised.
            if (!CreateState(values[i]))
                _initialized = false;
        }

        _states.TryGetValue(initialState, out _currentState);
        _inTransition = false;
        _debugMode = debug;
        if (_currentState is null)
            return;
        // There is no previous state yet, so the enter handler receives the initial state itself.
        // The machine already counts as initialised here, so that handler may declare transitions.
        _currentState.enterMethod(initialState);
        // Reads the field again rather than a saved state: if the enter handler has itself moved
        // the machine on, the callbacks taken are those of the state it moved to.
        TakeCallbacks(_currentState);
        if (_debugMode)
            Log.Info("FiniteStateMachine : " + TypeName + " initialized with " + initialState + " state.", this);
    }

    /// <summary>Declares legal targets of <paramref name="sourceState"/> and sets whether it allows any transition.</summary>
    protected bool AddTransitionsToState(Enum sourceState, Enum[] transitions, bool forceTransition)
    {
        if (!CheckInitialized() || !_states.TryGetValue(sourceState, out State? source))
            return false;
        // The flag of the latest call replaces the earlier one, while targets from repeated calls
        // accumulate.
        source.forceTransition = forceTransition;
        for (int i = 0; i < transitions.Length; i++)
        {
            Enum target = transitions[i];
            if (source.transitions.Contains(target))
            {
                // A repeated target is logged and skipped, and the result stays true: [A, A] adds
                // A once and logs one error.
                Log.Error("State: " + sourceState + " already contains a transition for " + target + " in " + TypeName + ".", this);
                continue;
            }
            source.transitions.Add(target);
        }
        return true;
    }

    protected bool IsLegalTransition(Enum fromState, Enum toState)
    {
        if (!CheckInitialized())
            return false;
        // Both ends must be registered even when the source allows any transition; this is where
        // an unregistered target is caught, since AddTransitionsToState does not check its
        // targets.
        if (!_states.TryGetValue(fromState, out State? from) || !_states.ContainsKey(toState))
            return false;
        return from.forceTransition || from.transitions.Contains(toState);
    }

    /// <summary>Leaves the current state for <paramref name="newState"/> when the move is declared or forced.</summary>
    protected internal bool ChangeCurrentState(Enum newState, bool forceTransition)
    {
        if (!CheckInitialized())
            return false;
        if (_inTransition)
        {
            if (_debugMode)
                Log.Warning(TypeName + " requests transition to state " + newState + " when still transitioning.", this);
            return false;
        }
        State current = _currentState!;
        // Forcing skips the declared-transition check but not the lookup, so the target must still
        // be a registered state.
        if (_states.TryGetValue(newState, out State? next) && (forceTransition || IsLegalTransition(current.name, newState)))
        {
            if (_debugMode)
                Log.Info(TypeName + " transition: " + current.name + " -> " + newState + ".", this);
            // Makes a nested request from an exit or enter handler return false instead of
            // starting a second transition inside this one.
            _inTransition = true;
            try
            {
                // Exit receives the destination and enter receives the origin. The field changes
                // after both, so CurrentState still gives the old state inside either handler. If
                // one throws, the old state and its callbacks stay in place, even though exit may
                // already have run.
                current.exitMethod(newState);
                next.enterMethod(current.name);
                _currentState = next;
            }
            finally
            {
                _inTransition = false;
            }
            // Takes effect at once: when UpdateA moves the machine to B, the next LateUpdate call
            // already runs LateUpdateB.
            TakeCallbacks(next);
            return true;
        }
        Log.Error(TypeName + " requests transition: " + current.name + " -> " + newState + " is not a defined transition.", this);
        return false;
    }

    protected override void Update()
    {
        if (_initialized)
            _onUpdate();
    }

    protected override void FixedUpdate()
    {
        if (_initialized)
            _onFixedUpdate();
    }

    protected override void LateUpdate()
    {
        if (_initialized)
            _onLateUpdate();
    }

    private bool CheckInitialized()
    {
        if (_initialized)
            return true;
        Log.Error(TypeName + ": FiniteStateMachine is not initialized. You need to call InitializeFiniteStateMachine().", this);
        return false;
    }

    private bool CreateState(Enum value)
    {
        if (_states.ContainsKey(value))
        {
            Log.Info("State " + value + " is already registered in " + TypeName + ".", this);
            return false;
        }
        // The member name forms the handler names, so renaming a state means renaming its
        // handlers; a handler that is not found is replaced by a no-op without a log entry.
        string name = value.ToString();
        var state = new State(value)
        {
            updateMethod = BindPerFrame("Update" + name),
            fixedUpdateMethod = BindPerFrame("FixedUpdate" + name),
            lateUpdateMethod = BindPerFrame("LateUpdate" + name),
            enterMethod = BindWithState("Enter" + name, value.GetType()),
            exitMethod = BindWithState("Exit" + name, value.GetType()),
        };
        _states.Add(value, state);
        return true;
    }

    private Action BindPerFrame(string methodName)
    {
        // A per-frame handler must return void, because CreateDelegate throws when the method does
        // not fit Action.
        MethodInfo? method = FindMethod(methodName, Type.EmptyTypes);
        return method is null ? Nothing : (Action)method.CreateDelegate(typeof(Action), this);
    }

    private Action<Enum> BindWithState(string methodName, Type enumType)
    {
        // Prefers a handler that takes the concrete enumeration type to one that takes Enum.
        MethodInfo? method = FindMethod(methodName, [enumType]) ?? FindMethod(methodName, [typeof(Enum)]);
        if (method is null)
            return NothingWith;
        // One argument array per bound handler is reused for its calls. Because the call goes
        // through Invoke, an exception from the handler arrives wrapped in
        // TargetInvocationException.
        var args = new object?[1];
        return state =>
        {
            args[0] = state;
            method.Invoke(this, args);
        };
    }

    /// <summary>
    /// Handlers may be private, but reflection does not return private methods inherited from a
    /// base class; such a handler must be protected or public, or be declared on the concrete type.
    /// </summary>
    private MethodInfo? FindMethod(string name, Type[] parameters) =>
        GetType().GetMethod(name, InstanceMethods, binder: null, parameters, modifiers: null);

    private void TakeCallbacks(State state)
    {
        _onUpdate = state.updateMethod;
        _onFixedUpdate = state.fixedUpdateMethod;
        _onLateUpdate = state.lateUpdateMethod;
    }

    /// <summary>One registered state: its bound methods and the targets it may move to.</summary>
    private sealed class State(Enum name)
    {
        public readonly Enum name = name;
        public Action updateMethod = Nothing;
        public Action fixedUpdateMethod = Nothing;
        public Action lateUpdateMethod = Nothing;
        public Action<Enum> enterMethod = NothingWith;
        public Action<Enum> exitMethod = NothingWith;
        public bool forceTransition;
        public readonly List<Enum> transitions = [];
    }
}
