/*
 * Drives Animator through small controllers built in code or read from JSON, advancing an
 * EngineHost by simulated frames and checking state, parameters and fired events. A test builds a
 * controller, hands it to Make, which puts an EventRecorder and an Animator on one object, then
 * steps the host and reads the results. Time moves when the host is stepped, so expected values
 * follow from frame counts: 60 default frames are one second. Calls such as Play, SetTrigger or a
 * controller swap are often checked before a step, because their effect must be visible at once.
 */
using Korvath.Engine.Animation;

namespace Korvath.Engine.Tests.Animation;

/// <summary>Receives animation events and records them with the animator time they arrived at.</summary>
internal sealed class EventRecorder : Behaviour
{
    /// <summary>
    /// Holds calls in arrival order, so comparing the whole list checks order and count as well as
    /// content.
    /// </summary>
    public readonly List<string> Calls = [];

    /// <summary>
    /// The once-per-pass test splits this entry at '@' and parses the rest back to a float, so the
    /// separator and the plain number after it must stay.
    /// </summary>
    public void OnStep() => Calls.Add($"OnStep@{Time.time:0.000}");

    public void WithString(string s) => Calls.Add("string:" + s);

    public void WithInt(int i) => Calls.Add("int:" + i);

    /// <summary>
    /// The invariant culture keeps the decimal point, so 2.5f is recorded as "float:2.5" under any
    /// machine locale.
    /// </summary>
    public void WithFloat(float f) => Calls.Add("float:" + f.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Takes the whole event object, so the entry can show both the function name and the string it
    /// carried.
    /// </summary>
    public void WithEvent(AnimationEvent e) => Calls.Add("event:" + e.functionName + ":" + e.stringParameter);

    public void OnA() => Calls.Add("A");

    public void OnB() => Calls.Add("B");
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every test case, so the host exists before the
    /// test body runs and Dispose ends it afterwards. The objects the tests create are not handed a
    /// host, so this field has to be set first.
    /// </summary>
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the recorder on the animator's own object, where the events it fires are received. The
    /// controller is assigned last, and the default state can be read from then on, without a step.
    /// </summary>
    private static (Animator Animator, EventRecorder Recorder) Make(AnimatorController controller)
    {
        var go = new GameObject("character");
        var recorder = go.AddComponent<EventRecorder>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, recorder);
    }

    /// <summary>Idle (loop, 1 s) and Attack (once, 0.5 s); Attack on trigger "Attack" after Idle passes 0.9.</summary>
    private static AnimatorController Locomotion()
    {
        var c = new AnimatorController("locomotion");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        // A default of 2 lets the reset tests tell "back to the default" apart from "cleared to
        // zero".
        c.AddParameter("Level", AnimatorControllerParameterType.Int, 2);
        c.AddParameter("IsMoving", AnimatorControllerParameterType.Bool);
        c.AddParameter("Attack", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle", 1f, loop: true);
        var run = c.AddState("Run", 1f, loop: true);
        var attack = c.AddState("Attack", 0.5f, loop: false);
        // The two IsMoving transitions have no exit time, so they can run at any point of the
        // loop; a test that sets the flag finds Run within a few frames.
        c.AddTransition(idle, run).AddCondition(AnimatorConditionMode.If, "IsMoving");
        c.AddTransition(run, idle).AddCondition(AnimatorConditionMode.IfNot, "IsMoving");
        // Needs both the trigger and the exit time, so a trigger set early in the loop waits. With
        // a 1 s state, 0.9 is reached 0.9 s after entry.
        c.AddTransition(idle, attack).AddCondition(AnimatorConditionMode.If, "Attack").WithExitTime(0.9f);
        // Has no condition, so the exit time alone sends Attack back to Idle, 0.5 s after a start
        // from zero.
        c.AddTransition(attack, idle).WithExitTime(1f);
        return c;
    }

    /// <summary>
    /// The hex constants are larger than int.MaxValue, so unchecked is needed to reuse their bits
    /// as a signed int: 0xe40c292c becomes -468965076. Callers may pass either a name or this hash,
    /// so a changed result would break stored hashes.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", unchecked((int)0xe40c292c))]
    [InlineData("foobar", unchecked((int)0xbf9cf968))]
    public void StringToHash_is_32_bit_FNV_1a_over_UTF_8(string name, int expected) =>
        Assert.Equal(expected, Animator.StringToHash(name));

    [Fact]
    public void An_event_fires_once_per_pass_at_its_normalised_time()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 1f, loop: true).AddEvent(0.5f, "OnStep");
        var (_, recorder) = Make(c);

        _host.StepFrames(180, 1f / 60f); // three passes

        // The count is checked before the times are indexed, so a missing event fails here with a
        // clear message and not as an index error below.
        Assert.Equal(3, recorder.Calls.Count);
        // The animator runs from its first frame: pass k reaches 0.5 at k + 0.5 s of play.
        var times = recorder.Calls.Select(s => float.Parse(s.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // An event is reported on the frame that reaches it, so it may arrive up to one frame
        // (1/60 s) late. The extra 1 ms covers rounding to three decimals and float error. For k =
        // 1 the window is about 1.5 to 1.518 s.
        for (int k = 0; k < 3; k++)
            Assert.InRange(times[k], k + 0.5f, k + 0.5f + 1f / 60f + 1e-3f);
    }

    /// <summary>
    /// 90 frames are 1.5 s, which is three passes of a 0.5 s loop, so normalizedTime is near 3 and
    /// is not wrapped back into 0 to 1. The tolerance of 0.1 equals 0.05 s, or three frames.
    /// </summary>
    [Fact]
    public void Looping_state_time_grows_past_one()
    {
        var c = new AnimatorController();
        c.AddState("Idle", 0.5f, loop: true);
        var (animator, _) = Make(c);

        _host.StepFrames(90);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.InRange(info.normalizedTime, 2.9f, 3.1f);
        Assert.Equal(0.5f, info.length);
    }

    /// <summary>
    /// The event carries a string, an int and a float at once, so the receiver's parameter type
    /// alone decides which value is delivered. The AnimationEvent receiver gets the function name
    /// along with the string.
    /// </summary>
    [Theory]
    [InlineData("WithString", "string:hello")]
    [InlineData("WithInt", "int:7")]
    [InlineData("WithFloat", "float:2.5")]
    [InlineData("WithEvent", "event:WithEvent:hello")]
    public void Event_receivers_get_the_argument_their_signature_asks_for(string method, string expected)
    {
        var c = new AnimatorController();
        c.AddState("S", 1f, loop: false).AddEvent(new AnimatorStateEvent(0.25f, method)
        {
            stringParameter = "hello",
            intParameter = 7,
            floatParameter = 2.5f,
        });
        var (_, recorder) = Make(c);

        // Two seconds run well past the end of the 1 s state. Since it does not loop, the event at
        // 0.25 must still appear once.
        _host.StepSeconds(2f);

        Assert.Equal([expected], recorder.Calls);
    }

    [Fact]
    public void No_events_fire_while_disabled_or_at_speed_zero()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 1f, loop: true).AddEvent(0.5f, "OnStep");
        var (animator, recorder) = Make(c);

        // Speed zero is set before the first step, so the state must stay at exactly 0 and never
        // come near the event at 0.5.
        animator.speed = 0f;
        _host.StepSeconds(2f);
        Assert.Empty(recorder.Calls);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        // Speed goes back to 1 first, so in the second half nothing but the disabled component can
        // hold the event back.
        animator.speed = 1f;
        animator.enabled = false;
        _host.StepSeconds(2f);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void Both_states_fire_their_events_during_a_cross_fade()
    {
        var c = new AnimatorController();
        c.AddState("A", 1f, loop: true).AddEvent(0.5f, "OnA");
        c.AddState("B", 1f, loop: true).AddEvent(0.1f, "OnB");
        var (animator, recorder) = Make(c);
        _host.StepSeconds(0.3f);

        // A is at 0.3 when the fade starts and B starts from 0. During the next 0.3 s B passes 0.1
        // after about 0.1 s and A passes 0.5 after about 0.2 s, which gives the order B, A.
        animator.CrossFadeInFixedTime("B", 0.5f);
        _host.StepSeconds(0.3f);

        Assert.True(animator.IsInTransition(0));
        Assert.Equal(["B", "A"], recorder.Calls);

        // The fade has now had 0.6 s, more than its 0.5 s, so B is the current state and the
        // transition is over.
        _host.StepSeconds(0.3f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it()
    {
        var (animator, _) = Make(Locomotion());
        _host.StepSeconds(0.1f);

        animator.SetTrigger("Attack");
        _host.StepSeconds(0.5f); // Idle has not reached its exit time 0.9 yet

        // GetBool also reads a trigger, and reading does not consume it: the transition is still
        // able to use it below.
        Assert.True(animator.GetBool("Attack"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Play time is now 1.0 s, past the exit time at 0.9. Attack has run for about 0.1 s of its
        // 0.5 s, so it is still current when checked.
        _host.StepSeconds(0.4f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.False(animator.GetBool("Attack"));
    }

    [Fact]
    public void ResetTrigger_clears_a_pending_trigger()
    {
        var (animator, _) = Make(Locomotion());
        animator.SetTrigger("Attack");
        animator.ResetTrigger("Attack");

        // The length matters: a trigger left set would start Attack at 0.9 s and hold it until
        // about 1.4 s, so at 1.2 s the check would find Attack and not Idle.
        _host.StepSeconds(1.2f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Go stays true throughout, so both A to B and B to C are open from the start. If an update
    /// could run two transitions, the first step would already show C.
    /// </summary>
    [Fact]
    public void Any_state_transitions_win_and_only_one_transition_runs_per_update()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        c.AddParameter("Die", AnimatorControllerParameterType.Trigger);
        var a = c.AddState("A");
        var b = c.AddState("B");
        var bb = c.AddState("C");
        var dead = c.AddState("Dead", 1f, loop: false);
        c.AddTransition(a, b).AddCondition(AnimatorConditionMode.If, "Go");
        c.AddTransition(b, bb).AddCondition(AnimatorConditionMode.If, "Go");
        c.AddAnyStateTransition(dead).AddCondition(AnimatorConditionMode.If, "Die");
        var (animator, _) = Make(c);

        animator.SetBool("Go", true);
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));

        // Back in A with Go still true, the next step can choose A to B or the any-state
        // transition to Dead. Ending in Dead shows that the any-state one is tried first.
        animator.Play("A", 0, 0f);
        animator.SetTrigger("Die");
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
    }

    [Fact]
    public void Speed_parameter_scales_state_playback()
    {
        var c = new AnimatorController();
        c.AddParameter("AnimSpeed", AnimatorControllerParameterType.Float, 1f);
        c.AddState("Walk", 1f).speedParameter = "AnimSpeed";
        var (animator, _) = Make(c);

        animator.SetFloat("AnimSpeed", 2f);
        // 30 frames are 0.5 s; at speed 2 they cover a whole 1 s state, so the result is near 1.
        // Ignoring the parameter would give 0.5.
        _host.StepFrames(30);

        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.99f, 1.01f);
    }

    [Fact]
    public void Damped_SetFloat_follows_SmoothDamp_with_a_velocity_per_parameter()
    {
        var c = new AnimatorController();
        c.AddParameter("X", AnimatorControllerParameterType.Float);
        c.AddParameter("Z", AnimatorControllerParameterType.Float);
        c.AddState("Idle");
        var (animator, _) = Make(c);
        int x = Animator.StringToHash("X");

        // This pair repeats the damping outside the animator, so it must be fed the same target,
        // smooth time and delta as the call for X. The delta is passed in explicitly, which is why
        // the loop needs no host step.
        float expected = 0f, velocity = 0f;
        for (int i = 0; i < 20; i++)
        {
            animator.SetFloat(x, 1f, 0.2f, 1f / 60f);
            animator.SetFloat("Z", -1f, 0.5f, 1f / 60f); // a second parameter must not disturb X's velocity
            expected = Mathf.SmoothDamp(expected, 1f, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            Assert.Equal(expected, animator.GetFloat(x), 5);
        }
        Assert.InRange(animator.GetFloat(x), 0.3f, 0.99f);
        Assert.InRange(animator.GetFloat("Z"), -0.99f, -0.05f);
        // Z is negative, so this compares distances moved: with a smooth time of 0.5 against 0.2,
        // Z must have covered less ground than X.
        Assert.True(animator.GetFloat("Z") > -animator.GetFloat(x), "the slower damp moves less");
    }

    /// <summary>
    /// Runs the same check for both ways of switching off: deactivating the object and disabling
    /// the component.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_animator_off_resets_state_and_parameters_on_re_enable(bool deactivateObject)
    {
        var (animator, _) = Make(Locomotion());
        // Each value differs from its default, so the checks at the end cannot pass by accident.
        // Attack stays pending too, because Idle is left for Run long before its exit time and Run
        // has no transition that uses the trigger.
        animator.SetFloat("Speed", 3f);
        animator.SetInteger("Level", 9);
        animator.SetBool("IsMoving", true);
        animator.SetTrigger("Attack");
        _host.StepFrames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));

        if (deactivateObject)
            animator.gameObject.SetActive(false);
        else
            animator.enabled = false;
        _host.Step();
        if (deactivateObject)
            animator.gameObject.SetActive(true);
        else
            animator.enabled = true;

        // Read before any further step, so the default state must be in place as soon as the
        // animator is on again, with a time of exactly 0.
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(0f, info.normalizedTime);
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal(2, animator.GetInteger("Level"));
        Assert.False(animator.GetBool("IsMoving"));
        Assert.False(animator.GetBool("Attack"));
    }

    [Fact]
    public void A_controller_swap_keeps_float_int_and_bool_values_and_clears_triggers()
    {
        var (animator, _) = Make(Locomotion());
        animator.SetFloat("Speed", 0.75f);
        animator.SetInteger("Level", 4);
        animator.SetBool("IsMoving", true);
        animator.SetTrigger("Attack");
        // One step moves the animator to Run, so finding Idle after the swap shows that the state
        // was restarted although the parameter values were kept.
        _host.Step();

        // The second controller declares the same parameter names and types, which gives the old
        // values a place to be carried over to.
        var other = Locomotion();
        other.name = "other";
        animator.runtimeAnimatorController = other;

        Assert.Same(other, animator.runtimeAnimatorController);
        Assert.Equal(0.75f, animator.GetFloat("Speed"));
        Assert.Equal(4, animator.GetInteger("Level"));
        Assert.True(animator.GetBool("IsMoving"));
        Assert.False(animator.GetBool("Attack"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Without keepParameters the defaults come back: 0.75 becomes 0 and Level goes from 4 to
        // 2.
        animator.SetController(Locomotion(), keepParameters: false);
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal(2, animator.GetInteger("Level"));
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once_and_never_throw()
    {
        var (animator, _) = Make(Locomotion());

        // Three setters and one getter use the unknown name, yet one warning is expected, so the
        // warning is tied to the name and not to the call. An unknown float reads as 0.
        animator.SetFloat("Nope", 1f);
        animator.SetFloat("Nope", 2f);
        animator.SetTrigger("Nope");
        Assert.Equal(0f, animator.GetFloat("Nope"));
        animator.Play("Missing");
        animator.Play("Missing");

        Assert.Equal(1, _host.Log.Count("Nope", LogLevel.Warning));
        Assert.Equal(1, _host.Log.Count("Missing", LogLevel.Warning));
        // A Play call for a missing state must leave the current state alone.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_time()
    {
        var (animator, _) = Make(Locomotion());

        // The third argument is normalised time, so 0.5 means 0.25 s into the 0.5 s state. The
        // result is checked before any step.
        animator.Play(Animator.StringToHash("Attack"), 0, 0.5f);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Attack"));
        Assert.Equal(0.5f, info.normalizedTime);
        Assert.Equal(Animator.StringToHash("Attack"), info.shortNameHash);
        // Attack needs another 0.25 s to reach its exit time. The rest of this half second is
        // spent in Idle, which cannot leave again because no trigger is set.
        _host.StepSeconds(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "attack returns to idle at its exit time");
    }

    [Fact]
    public void Unscaled_update_mode_runs_at_time_scale_zero()
    {
        var c = new AnimatorController();
        c.AddState("Idle");
        var (scaled, _) = Make(c);
        // Both animators share one controller, so the update mode is the one setting that differs,
        // and each must still keep its own play time.
        var (unscaled, _) = Make(c);
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;

        Time.timeScale = 0f;
        _host.StepFrames(30);

        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.InRange(unscaled.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.49f, 0.51f);
    }

    [Fact]
    public void A_controller_read_from_JSON_plays_like_one_built_in_code()
    {
        const string json = """
        {
          "name": "boss",
          "parameters": [ { "name": "HeavyAttack", "type": "Trigger" }, { "name": "AttackSpeed", "type": "Float", "default": 1 } ],
          "states": [
            { "name": "Idle", "duration": 1, "loop": true },
            { "name": "Heavy", "duration": 1, "loop": false, "speedParameter": "AttackSpeed",
              "events": [ { "time": 0.5, "function": "WithString", "string": "hit" } ] }
          ],
          "transitions": [
            { "from": "Any", "to": "Heavy", "conditions": [ { "mode": "If", "parameter": "HeavyAttack" } ] },
            { "from": "Heavy", "to": "Idle", "exitTime": 1, "duration": 0.1 }
          ],
          "defaultState": "Idle"
        }
        """;
        var (animator, recorder) = Make(AnimatorController.FromJson(json));

        animator.SetTrigger("HeavyAttack");
        // Heavy lasts 1 s and its blend to Idle ends about 0.1 s later, so 1.5 s is enough to be
        // back in Idle. AttackSpeed is left at its default of 1; a lower default would make this
        // wait too short.
        _host.StepSeconds(1.5f);

        Assert.Equal(["string:hit"], recorder.Calls);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // A default state that is not in the state list is rejected while loading, so the mistake
        // shows up before an animator uses the controller.
        Assert.Throws<FormatException>(() => AnimatorController.FromJson("""{ "states": [ { "name": "A" } ], "defaultState": "B" }"""));
    }

    [Fact]
    public void Parameters_added_to_a_controller_after_assignment_start_at_their_defaults()
    {
        var c = Locomotion();
        var (animator, _) = Make(c);
        animator.SetFloat("Speed", 2f);

        // The animator already holds values for this controller, so the new parameter must appear
        // with its default of 4 without resetting Speed.
        c.AddParameter("Late", AnimatorControllerParameterType.Float, 4f);

        Assert.Equal(4f, animator.GetFloat("Late"));
        Assert.Equal(2f, animator.GetFloat("Speed"));
        // Nothing is checked afterwards; the step passes if an update with the added parameter
        // does not throw.
        _host.Step();
    }
}
