/*
 * Exercises a state machine base class whose states are the values of an enum and whose handlers
 * are methods named after them, such as EnterOpen or UpdateClosed. DoorMachine opens the base
 * operations to the tests and records what its handlers did; TwinMachine uses an enum the base
 * must reject. A machine has to be initialised first, then given its permitted transitions, and
 * then moved; a move outside those is refused unless forced. The engine host supplies the frames
 * that drive the update handlers and the log in which refusals are looked up.
 */
using Korvath.Engine;
using OlvoStudio.FiniteStateMachineSystem;

namespace Korvath.Tests.framework.FiniteStateMachineSystem;

public sealed class FiniteStateMachineTests
{
    public enum Door
    {
        Closed = 0,
        Open = 1,
        Locked = 2,
    }

    /// <summary>
    /// Second and Alias share the value 1, so a pass over the members meets the same state twice.
    /// The expected message says Second, as the value alone cannot tell its two names apart.
    /// </summary>
    public enum Twins
    {
        First = 0,
        Second = 1,
        Alias = 1,
    }

    [Fact]
    public void Initialisation_enters_the_initial_state_with_itself()
    {
        using var host = EngineHost.Create();
        var door = new GameObject("door").AddComponent<DoorMachine>();
        door.Init(Door.Closed, debug: true);
        // There is no earlier state to name, so the initial one is passed as its own source, and
        // no exit handler runs.
        Assert.Equal(["enter Closed from Closed"], door.Calls);
        Assert.Equal(Door.Closed, door.CurrentState);
        Assert.True(host.Log.Contains("FiniteStateMachine : " + typeof(DoorMachine).FullName + " initialized with Closed state."));
    }

    [Fact]
    public void Declared_transitions_run_exit_then_enter_and_undeclared_ones_are_refused()
    {
        using var host = EngineHost.Create();
        var door = new GameObject("door").AddComponent<DoorMachine>();
        door.Init(Door.Closed, debug: true);
        Assert.True(door.Declare(Door.Closed, [Door.Open], force: false));
        door.Calls.Clear();

        Assert.True(door.Move(Door.Open));
        Assert.Equal(["exit Closed to Open", "enter Open from Closed"], door.Calls);
        Assert.True(host.Log.Contains(typeof(DoorMachine).FullName + " transition: Closed -> Open."));

        host.Log.ExpectError("requests transition: Open -> Locked is not a defined transition.");
        // Nothing was declared for Open, which makes the plain move fail and leaves the state
        // alone; force skips that check.
        Assert.False(door.Move(Door.Locked));
        Assert.Equal(Door.Open, door.CurrentState);
        Assert.True(door.Move(Door.Locked, force: true));
        Assert.Equal(Door.Locked, door.CurrentState);
    }

    [Fact]
    public void A_source_that_allows_any_transition_reaches_every_state()
    {
        using var host = EngineHost.Create();
        var door = new GameObject("door").AddComponent<DoorMachine>();
        door.Init(Door.Open, debug: false);
        // With force set, an empty target list opens the way from Open to states that were not
        // listed, itself included. Locked names Open, so the way back is an ordinary declared
        // move.
        door.Declare(Door.Open, [], force: true);
        door.Declare(Door.Locked, [Door.Open], force: false);
        Assert.True(door.Move(Door.Locked));
        Assert.True(door.Move(Door.Open));
        Assert.True(door.Move(Door.Open));
        Assert.Equal(Door.Open, door.CurrentState);
    }

    [Fact]
    public void A_duplicate_target_is_kept_once_and_reported_once()
    {
        using var host = EngineHost.Create();
        var door = new GameObject("door").AddComponent<DoorMachine>();
        door.Init(Door.Closed, debug: false);
        host.Log.ExpectError("State: Closed already contains a transition for Open in");
        // A repeated target is no failure: the call still returns true and the transition works.
        // The error is logged even with debug off.
        Assert.True(door.Declare(Door.Closed, [Door.Open, Door.Open], force: false));
        Assert.Equal(1, host.Log.Count("already contains a transition", LogLevel.Error));
        Assert.True(door.Move(Door.Open));
    }

    [Fact]
    public void Only_the_current_states_update_runs_each_frame()
    {
        using var host = EngineHost.Create();
        var door = new GameObject("door").AddComponent<DoorMachine>();
        door.Init(Door.Closed, debug: false);
        door.Declare(Door.Closed, [Door.Open], force: false);
        host.StepFrames(3);
        // The counters advance by one per frame: three frames in Closed, then two in Open, during
        // which the closed count stays at 3.
        Assert.Equal(3, door.ClosedUpdates);
        door.Move(Door.Open);
        host.StepFrames(2);
        Assert.Equal(3, door.ClosedUpdates);
        Assert.Equal(2, door.OpenLateUpdates);
    }

    [Fact]
    public void A_transition_requested_inside_enter_is_refused()
    {
        using var host = EngineHost.Create();
        var door = new GameObject("door").AddComponent<DoorMachine>();
        door.Init(Door.Closed, debug: true);
        door.Declare(Door.Closed, [Door.Locked], force: false);
        // This transition is declared, so the refusal below stems from its timing, while the move
        // to Locked is still under way.
        door.Declare(Door.Locked, [Door.Open], force: false);
        Assert.True(door.Move(Door.Locked));
        // An enter handler that never ran would leave null here, and null fails this check just as
        // true does.
        Assert.False(door.NestedResult);
        Assert.Equal(Door.Locked, door.CurrentState);
        Assert.True(host.Log.Contains("requests transition to state Open when still transitioning.", LogLevel.Warning));
    }

    [Fact]
    public void An_uninitialised_machine_refuses_operations_with_an_error()
    {
        using var host = EngineHost.Create();
        var door = new GameObject("door").AddComponent<DoorMachine>();
        host.Log.ExpectError(": FiniteStateMachine is not initialized. You need to call InitializeFiniteStateMachine().");
        Assert.False(door.Move(Door.Open, force: true));
        Assert.False(door.Declare(Door.Closed, [Door.Open], force: false));
        host.StepFrames(2);
        Assert.Equal(0, door.ClosedUpdates);
    }

    [Fact]
    public void A_second_initialisation_is_refused()
    {
        using var host = EngineHost.Create();
        var door = new GameObject("door").AddComponent<DoorMachine>();
        door.Init(Door.Closed, debug: false);
        host.Log.ExpectError("The FiniteStateMachine component on " + typeof(DoorMachine).FullName + " is already initialized.");
        door.Init(Door.Open, debug: false);
        Assert.Equal(Door.Closed, door.CurrentState);
    }

    [Fact]
    public void An_enumeration_with_two_names_for_one_value_leaves_the_machine_uninitialised()
    {
        using var host = EngineHost.Create();
        var machine = new GameObject("twins").AddComponent<TwinMachine>();
        host.Log.ExpectError("FiniteStateMachine is not initialized");
        machine.Init();
        Assert.True(host.Log.Contains("State Second is already registered in " + typeof(TwinMachine).FullName + "."));
        Assert.Null(machine.State);
    }

    public sealed class DoorMachine : FiniteStateMachine
    {
        public List<string> Calls { get; } = [];

        public int ClosedUpdates { get; private set; }

        public int OpenLateUpdates { get; private set; }

        public bool? NestedResult { get; private set; }

        public void Init(Door initial, bool debug) => InitializeFiniteStateMachine(initial, debug);

        /// <summary>
        /// An array of a value type cannot be cast to Enum[], so the targets are boxed one at a
        /// time.
        /// </summary>
        public bool Declare(Door source, Door[] targets, bool force) => AddTransitionsToState(source, Array.ConvertAll(targets, t => (Enum)t), force);

        public bool Move(Door target, bool force = false) => ChangeCurrentState(target, force);

        /// <summary>
        /// The handlers from here on are private and not called in this class; the base reaches
        /// them by name, so renaming one, or its enum member, cuts the link.
        /// </summary>
        private void EnterClosed(Door from) => Calls.Add("enter Closed from " + from);

        private void ExitClosed(Door to) => Calls.Add("exit Closed to " + to);

        private void UpdateClosed() => ClosedUpdates++;

        private void EnterOpen(Door from) => Calls.Add("enter Open from " + from);

        private void LateUpdateOpen() => OpenLateUpdates++;

        /// <summary>
        /// Runs on entry to Locked in the other tests too, even where NestedResult is not looked
        /// at; the request is refused and Locked stays current.
        /// </summary>
        private void EnterLocked(Door from) => NestedResult = ChangeCurrentState(Door.Open, false);
    }

    public sealed class TwinMachine : FiniteStateMachine
    {
        public Enum? State => CurrentState;

        public void Init() => InitializeFiniteStateMachine(Twins.First, false);
    }
}
