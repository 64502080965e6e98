/*
 * Tests tweens by building them through the static Tween API or the transform extensions,
 * advancing an engine host by whole frames, and checking values, callbacks and handle state. The
 * expected numbers rest on a default step of 1/60 s, so 30 frames are half of a one-second tween.
 * Each test creates its own host first, then tweens, then steps, because tweens move only while
 * the host steps. Where only the end state matters, tests step a few frames past the nominal end,
 * so that rounding in the frame sum cannot decide the result. Two tolerance comparers at the
 * bottom serve the vector asserts.
 */
using System.Numerics;
using Korvath.Engine.Tweening;
using Korvath.Testing;

namespace Korvath.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Tween, Time and GameObject calls take no host argument, so a test must create the host
    /// before using them and hold it in a using declaration until its last assert.
    /// </summary>
    private static EngineHost NewHost() => EngineHost.Create(new EngineOptions());

    /// <summary>
    /// The kill comes at frame 10 of 60. The 100 frames after it run well past the old end, so a
    /// completion that survived the kill would show up in the list.
    /// </summary>
    [Fact]
    public void Killed_tween_calls_OnKill_but_never_OnComplete()
    {
        using var host = NewHost();
        var calls = new List<string>();
        var t = Tween.To(() => 0f, _ => { }, 1f, 1f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        host.StepFrames(10);
        t.Kill();
        host.StepFrames(100);
        Assert.Equal(["kill"], calls);
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// Both ways to the end must look the same from outside. With false the tween runs 5 + 70
    /// frames, past its 60; with true it is cut short at frame 5 and must still write the end value
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Finishing_or_Complete_calls_OnComplete_then_OnKill_once(bool callComplete)
    {
        using var host = NewHost();
        var calls = new List<string>();
        float value = 0f;
        var t = Tween.To(() => value, v => value = v, 10f, 1f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        host.StepFrames(5);
        if (callComplete)
            t.Complete();
        else
            host.StepFrames(70);
        // More frames after the end give a repeated callback the chance to appear in the list.
        host.StepFrames(5);
        Assert.Equal(["complete", "kill"], calls);
        Assert.Equal(10f, value);
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// At scale zero, 30 frames bring the unscaled tween to 0.5 and leave the scaled one at 0.
    /// After the scale returns to 1, 15 frames give the scaled tween 0.25, which shows that it
    /// waited and did not catch up on the lost half second.
    /// </summary>
    [Fact]
    public void Unscaled_tween_runs_at_time_scale_zero_while_a_scaled_one_waits()
    {
        using var host = NewHost();
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        Time.timeScale = 0f;
        host.StepFrames(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
        Time.timeScale = 1f;
        host.StepFrames(15);
        Assert.Equal(0.25f, scaled, 3);
    }

    /// <summary>
    /// Both calls wait 0.5 s, which is 30 frames; 32 leave a small margin. The first call passes no
    /// clock and fires while time scale is zero, and the second needs another 32 frames at scale 1.
    /// </summary>
    [Fact]
    public void Delays_run_on_the_tween_clock_and_delayed_calls_default_to_real_time()
    {
        using var host = NewHost();
        bool realFired = false, scaledFired = false;
        Tween.DelayedCall(0.5f, () => realFired = true);
        Tween.DelayedCall(0.5f, () => scaledFired = true, unscaled: false);
        Time.timeScale = 0f;
        host.StepFrames(32);
        Assert.True(realFired);
        Assert.False(scaledFired);
        Time.timeScale = 1f;
        host.StepFrames(32);
        Assert.True(scaledFired);
    }

    /// <summary>
    /// The three frames stepped first separate creation time from host start. A delay counted from
    /// host start would fire about 27 frames after creation, outside the accepted 30 to 31.
    /// </summary>
    [Fact]
    public void Delayed_call_fires_after_its_delay_measured_from_creation()
    {
        using var host = NewHost();
        host.StepFrames(3);
        int firedFrame = -1;
        Tween.DelayedCall(0.5f, () => firedFrame = Time.frameCount);
        int created = Time.frameCount;
        host.StepFrames(40);
        Assert.InRange(firedFrame - created, 30, 31);
    }

    /// <summary>
    /// Append puts a part at the current end, Join at the start of the part appended before it, and
    /// Insert at an absolute time. The inserted scale ends at 0.75 s, before the sequence's end, so
    /// it does not push the final callback beyond 2 s.
    /// </summary>
    [Fact]
    public void Sequence_runs_appended_joined_and_inserted_parts_at_their_times()
    {
        using var host = NewHost();
        var go = new GameObject("seq");
        var t = go.transform;
        var log = new List<(string What, float At)>();
        float startTime = Time.unscaledTime;
        float Elapsed() => Time.unscaledTime - startTime;
        var seq = Tween.Sequence();
        seq.Append(t.TweenMoveX(1f, 1f).SetEase(Ease.Linear))                 // 0 .. 1
           .Join(t.TweenMoveY(1f, 0.5f).SetEase(Ease.Linear))                 // 0 .. 0.5
           .Append(t.TweenMoveZ(1f, 1f).SetEase(Ease.Linear).OnStart(() => log.Add(("z", Elapsed()))))   // 1 .. 2
           .Insert(0.25f, t.TweenScaleX(2f, 0.5f).SetEase(Ease.Linear))       // 0.25 .. 0.75
           .AppendCallback(() => log.Add(("end", Elapsed())));                // 2

        host.StepFrames(15); // 0.25 s
        // A quarter second is a quarter of the X move but half of the 0.5 s Y move. The inserted
        // scale is only just starting, so it still reads 1.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0f), t.position, new Vec3Comparer(1e-3f));
        Assert.Equal(1f, t.localScale.X, 3);
        host.StepFrames(15); // 0.5 s
        Assert.Equal(new Vector3(0.5f, 1f, 0f), t.position, new Vec3Comparer(1e-3f));
        // At 0.5 s the scale is 0.25 s into its 0.5 s run from 1 to 2, hence 1.5.
        Assert.Equal(1.5f, t.localScale.X, 3);
        host.StepFrames(30); // 1.0 s
        Assert.Equal(2f, t.localScale.X, 3);
        host.StepFrames(30); // 1.5 s
        Assert.Equal(new Vector3(1f, 1f, 0.5f), t.position, new Vec3Comparer(1e-2f));
        // This brings the total to 125 frames, or 2.08 s, just past the end at 2 s, so the last
        // callback has fired and the sequence has been released.
        host.StepFrames(35);
        Assert.Equal(new Vector3(1f, 1f, 1f), t.position, new Vec3Comparer(1e-4f));
        Assert.Equal(2, log.Count);
        Assert.Equal("z", log[0].What);
        // The logged times may be up to about two frames late, since a callback can run only when
        // a frame is stepped.
        Assert.InRange(log[0].At, 0.99f, 1.04f);
        Assert.Equal("end", log[1].What);
        Assert.InRange(log[1].At, 1.99f, 2.04f);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// The second child starts from the 1 that the first one left behind, so each new loop has to
    /// begin from the recorded values of both children and not from wherever the dot stands.
    /// </summary>
    [Fact]
    public void Looping_sequence_replays_its_children_from_their_start_values()
    {
        using var host = NewHost();
        var t = new GameObject("dot").transform;
        var seq = Tween.Sequence();
        seq.Append(t.TweenLocalMoveY(1f, 0.5f).SetEase(Ease.Linear))
           .Append(t.TweenLocalMoveY(0f, 0.5f).SetEase(Ease.Linear))
           .SetLoops(-1);
        host.StepFrames(15);
        Assert.Equal(0.5f, t.localPosition.Y, 2);
        host.StepFrames(15 + 60); // 1.5 s: a quarter... half way through the first leg of loop 2
        // One loop lasts 1 s, so 1.5 s is 0.5 s into the second loop, where the upward leg ends
        // and the downward one begins: Y is 1. A quarter second later it is half way down, at 0.5.
        Assert.Equal(1f, t.localPosition.Y, 2);
        host.StepFrames(15); // 1.75 s
        Assert.Equal(0.5f, t.localPosition.Y, 2);
        Assert.True(seq.IsPlaying());
    }

    /// <summary>
    /// The setting on the sequence wins in both directions. The scaled child of the unscaled
    /// sequence moves half way in 15 of its 30 frames, while the unscaled child of the default
    /// sequence holds at scale 1 because its parent's clock stands still.
    /// </summary>
    [Fact]
    public void Sequence_imposes_its_clock_on_its_children()
    {
        using var host = NewHost();
        var t = new GameObject("paused ui").transform;
        Tween.Sequence().Append(t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).SetUpdate(false)).SetUpdate(unscaled: true);
        var scaledSeq = Tween.Sequence().Append(t.TweenScaleX(3f, 0.5f).SetUpdate(true));
        Time.timeScale = 0f;
        host.StepFrames(15);
        Assert.Equal(0.5f, t.position.X, 2);
        Assert.Equal(1f, t.localScale.X);
        Assert.True(scaledSeq.IsPlaying());
    }

    /// <summary>
    /// The yoyo child takes 2 x 0.25 s and the nested sequence 0.25 s, hence 0.75 s in total. X
    /// peaks at frame 15 and is back at frame 30, when Y starts; 8 frames later Y is 8/15 of the
    /// way from 1 to 2, about 1.53.
    /// </summary>
    [Fact]
    public void Looping_children_and_nested_sequences_play_inside_a_sequence()
    {
        using var host = NewHost();
        var t = new GameObject("crit").transform;
        int shakeLoops = 0;
        var inner = Tween.Sequence().Append(t.TweenScaleY(2f, 0.25f).SetEase(Ease.Linear));
        var seq = Tween.Sequence()
            .Append(t.TweenMoveX(1f, 0.25f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnStepComplete(() => shakeLoops++))
            .Append(inner);
        Assert.Equal(0.75f, seq.Duration(), 4);
        host.StepFrames(15);
        Assert.Equal(1f, t.position.X, 2);
        host.StepFrames(15);
        Assert.Equal(0f, t.position.X, 2);
        Assert.Equal(1f, t.localScale.Y, 2);
        host.StepFrames(8);
        Assert.InRange(t.localScale.Y, 1.4f, 1.6f);
        host.StepFrames(10);
        Assert.Equal(2f, t.localScale.Y, 4);
        Assert.Equal(2, shakeLoops);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// The forward pass takes 1 s, so at 1.25 s the return pass has undone half of the Y move and
    /// has not reached the X move yet. The total of 135 frames runs past the end at 120 and leaves
    /// both axes at zero.
    /// </summary>
    [Fact]
    public void Yoyo_sequence_plays_its_children_backwards()
    {
        using var host = NewHost();
        var t = new GameObject("bar").transform;
        Tween.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        host.StepFrames(75); // 1.25 s: back through the second child
        Assert.Equal(1f, t.position.X, 2);
        Assert.Equal(0.5f, t.position.Y, 2);
        host.StepFrames(60);
        Assert.Equal(Vector3.Zero, t.position, new Vec3Comparer(1e-4f));
    }

    /// <summary>
    /// Complete is called from OnUpdate, and Complete and Kill are called again from OnComplete
    /// while the first completion is still running. The counters show that this re-entry ends the
    /// tween once and runs each ending callback once.
    /// </summary>
    [Fact]
    public void Complete_from_inside_callbacks_finishes_the_tween_once()
    {
        using var host = NewHost();
        // The lambdas capture the variable, not its value, so they see the handle assigned below
        // by the time the first step runs them. It needs an initial value for the compiler to
        // accept the capture.
        Tween self = default;
        int completes = 0, kills = 0;
        float value = 0f;
        self = Tween.To(() => value, v => value = v, 4f, 1f)
            .OnUpdate(() => { if (value > 0f) self.Complete(); })
            .OnComplete(() => { completes++; self.Complete(); self.Kill(); })
            .OnKill(() => kills++);
        host.StepFrames(5);
        Assert.Equal(4f, value);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
    }

    /// <summary>
    /// An int id and a long id with the same number must match each other whichever type is passed
    /// to Kill. Plain object equality would not do this, since a boxed int 5 does not equal a boxed
    /// long 5. The four matches are the int tween, the long tween, the sequence and the delayed
    /// call; the string "5", the id 6 and the untagged tween stay alive.
    /// </summary>
    [Theory]
    [InlineData(5L)]
    [InlineData(5)]
    public void Kill_by_id_stops_every_tween_with_that_id_and_only_those(object killId)
    {
        using var host = NewHost();
        var intTween = Tween.To(() => 0f, _ => { }, 1f, 5f).SetId(5);
        var longTween = Tween.To(() => 0f, _ => { }, 1f, 5f).SetId(5L);
        var seq = Tween.Sequence().AppendInterval(5f).SetId(5);
        var delayed = Tween.DelayedCall(5f, () => { }).SetId(5L);
        var text = Tween.To(() => 0f, _ => { }, 1f, 5f).SetId("5");
        var other = Tween.To(() => 0f, _ => { }, 1f, 5f).SetId(6);
        var untagged = Tween.To(() => 0f, _ => { }, 1f, 5f);
        host.Step();

        int killed = Tween.Kill(killId);

        Assert.Equal(4, killed);
        Assert.False(intTween.IsActive());
        Assert.False(longTween.IsActive());
        Assert.False(seq.IsActive());
        Assert.False(delayed.IsActive());
        Assert.True(text.IsActive());
        Assert.True(other.IsActive());
        Assert.True(untagged.IsActive());
        Assert.True(Tween.IsTweening("5"));
        Assert.False(Tween.IsTweening(5));
    }

    /// <summary>
    /// The two ids are separate instances of the same type, so killing by one must leave the tween
    /// tagged with the other running.
    /// </summary>
    [Fact]
    public void Object_ids_compare_by_reference()
    {
        using var host = NewHost();
        var owner = new object();
        var a = Tween.To(() => 0f, _ => { }, 1f, 5f).SetId(owner);
        var b = Tween.To(() => 0f, _ => { }, 1f, 5f).SetId(new object());
        Tween.Kill(owner);
        Assert.False(a.IsActive());
        Assert.True(b.IsActive());
    }

    /// <summary>
    /// An even number of yoyo passes ends back at 0 and an odd number at 10. Restart ends at 10
    /// whatever the count, and Incremental adds the distance on each pass: 3 x 10 = 30. Each loop
    /// is 30 frames long, with 5 to spare, and OnStepComplete counts the last loop too.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(4, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    [InlineData(3, LoopType.Incremental, 30f)]
    public void Loops_end_where_their_type_says(int loops, LoopType type, float expected)
    {
        using var host = NewHost();
        float value = 0f;
        int steps = 0;
        bool completed = false;
        Tween.To(() => value, v => value = v, 10f, 0.5f).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed = true);
        host.StepFrames(30 * loops + 5);
        Assert.True(completed);
        Assert.Equal(loops, steps);
        Assert.Equal(expected, value, 4);
    }

    /// <summary>
    /// One pass of 0.2 s is 12 frames, so the first check lands on the turning point at 1.2. Frame
    /// 27 is past the end of the return pass at frame 24.
    /// </summary>
    [Fact]
    public void Yoyo_round_trip_passes_the_end_value_half_way()
    {
        using var host = NewHost();
        var t = new GameObject("pulse").transform;
        t.TweenScale(1.2f, 0.2f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        host.StepFrames(12);
        Assert.Equal(1.2f, t.localScale.X, 2);
        host.StepFrames(15);
        Assert.Equal(1f, t.localScale.X, 4);
    }

    /// <summary>
    /// The object is moved during the delay. Read at 0.5 s, the start is 4, and half way to 10 is
    /// 7; a start read at creation would give 5. Y stays at the 2 set meanwhile, because the X
    /// tween writes only its own axis.
    /// </summary>
    [Fact]
    public void Start_value_is_read_when_the_tween_starts_after_its_delay()
    {
        using var host = NewHost();
        var t = new GameObject("mover").transform;
        bool started = false;
        var tween = t.TweenMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started = true);
        host.StepFrames(15);
        Assert.False(started);
        Assert.Equal(0f, t.position.X);
        t.position = new Vector3(4f, 2f, 0f);
        host.StepFrames(15 + 30); // start at 0.5 s, then half of the tween
        Assert.True(started);
        Assert.Equal(7f, t.position.X, 2);
        Assert.Equal(2f, t.position.Y);
        Assert.True(tween.IsPlaying());
    }

    /// <summary>
    /// Five loops of 0.1 s take 30 frames, so 60 cover all the loop changes at which OnStart might
    /// fire again.
    /// </summary>
    [Fact]
    public void OnStart_fires_once_even_with_loops()
    {
        using var host = NewHost();
        int starts = 0;
        Tween.To(() => 0f, _ => { }, 1f, 0.1f).SetLoops(5).OnStart(() => starts++);
        host.StepFrames(60);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// From swaps the ends: the scale held at the call, 1, becomes the end value and the given 0
    /// the start. The first assert comes before any step, so the start value has to be written by
    /// From itself, which spares the popup one frame at full size.
    /// </summary>
    [Fact]
    public void From_applies_the_from_value_at_once_and_ends_on_the_original_value()
    {
        using var host = NewHost();
        var t = new GameObject("popup").transform;
        t.localScale = Vector3.One;
        t.TweenScale(0f, 0.5f).From().SetEase(Ease.Linear);
        Assert.Equal(Vector3.Zero, t.localScale);
        host.StepFrames(15);
        Assert.Equal(0.5f, t.localScale.X, 2);
        host.StepFrames(20);
        Assert.Equal(Vector3.One, t.localScale);
    }

    /// <summary>
    /// Starting from 3, an end value of 1 taken as an offset gives 4; taken as absolute it would
    /// give 1.
    /// </summary>
    [Fact]
    public void Relative_tween_adds_its_end_value_to_the_start_value()
    {
        using var host = NewHost();
        var t = new GameObject("r").transform;
        t.position = new Vector3(0f, 3f, 0f);
        t.TweenMoveY(1f, 0.25f).SetRelative();
        host.StepFrames(20);
        Assert.Equal(4f, t.position.Y, 4);
    }

    /// <summary>
    /// A handle must stop working once its tween has ended, even if the pooled object behind it now
    /// serves another tween. Otherwise old code holding a handle could stop or alter a tween it
    /// never created.
    /// </summary>
    [Fact]
    public void Stale_handle_of_a_killed_and_reused_tween_does_nothing()
    {
        using var host = NewHost();
        var old = Tween.To(() => 0f, _ => { }, 1f, 5f);
        old.Kill();
        host.Step(); // returns the killed tween to the pool
        bool newCompleted = false;
        var fresh = Tween.To(() => 0f, _ => { }, 1f, 5f).OnComplete(() => newCompleted = true);

        // Each of these calls would leave a mark if it reached the new tween: Kill or Complete
        // would end it, SetLoops(-1) would make its duration infinite instead of 5, and the id 1
        // would let the Tween.Kill below find it.
        old.Kill();
        old.Complete();
        old.SetLoops(-1).SetId(1);
        Tween.Kill(1);

        Assert.False(old.IsActive());
        Assert.True(fresh.IsActive());
        Assert.False(newCompleted);
        Assert.Equal(5f, fresh.Duration());
        Assert.NotEqual(old, fresh);
        // A default handle belongs to no tween; it must report inactive and accept Kill without
        // throwing.
        Assert.False(default(Tween).IsActive());
        default(Tween).Kill();
    }

    /// <summary>
    /// Destroying the target ends the tween without either ending callback, unlike an explicit
    /// Kill, which does run OnKill. Code that must clean up after a destroyed target cannot count
    /// on these callbacks.
    /// </summary>
    [Fact]
    public void Tween_whose_target_is_destroyed_dies_silently()
    {
        using var host = NewHost();
        var go = new GameObject("doomed");
        var transform = go.transform;
        bool killed = false, completed = false;
        var tween = transform.TweenMove(new Vector3(5f, 0f, 0f), 1f).OnKill(() => killed = true).OnComplete(() => completed = true);
        host.StepFrames(10);
        EngineObject.Destroy(go);
        host.StepFrames(80);
        Assert.False(tween.IsActive());
        Assert.False(killed);
        Assert.False(completed);
        Assert.False(Tween.IsTweening(transform));
    }

    /// <summary>
    /// This tween is built from delegates alone, so the link is what ties it to the object. The
    /// value is sampled two frames after the destroy and must not change over the next 30.
    /// </summary>
    [Fact]
    public void Linked_tween_dies_with_its_game_object()
    {
        using var host = NewHost();
        var owner = new GameObject("owner");
        float value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetLink(owner);
        host.StepFrames(10);
        EngineObject.Destroy(owner);
        host.StepFrames(2);
        float frozen = value;
        host.StepFrames(30);
        Assert.False(tween.IsActive());
        Assert.Equal(frozen, value);
    }

    /// <summary>
    /// One tween kills itself in its third update, while the host is stepping it. The other, in its
    /// own OnComplete, kills the target's tweens and starts a new one on the same target. The two
    /// moves take 6 and 12 frames, so 40 are enough for the second to run from 1 to -1.
    /// </summary>
    [Fact]
    public void Killing_from_callbacks_is_safe_and_a_new_tween_on_the_target_starts_cleanly()
    {
        using var host = NewHost();
        var t = new GameObject("btn").transform;
        Tween self = default;
        int updates = 0;
        self = t.TweenScale(2f, 1f).OnUpdate(() =>
        {
            updates++;
            if (updates == 3)
                self.Kill();
        });
        bool secondDone = false;
        t.TweenMoveX(1f, 0.1f).OnComplete(() =>
        {
            Tween.KillTarget(t);
            t.TweenMoveX(-1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => secondDone = true);
        });
        host.StepFrames(40);
        Assert.Equal(3, updates);
        Assert.True(secondDone);
        Assert.Equal(-1f, t.position.X, 4);
    }

    /// <summary>
    /// An endless tween has no final state to jump to, so Complete leaves it playing and its
    /// duration reads as positive infinity. The 120 frames cover about 20 loops of 0.1 s.
    /// </summary>
    [Fact]
    public void Endless_loops_never_complete()
    {
        using var host = NewHost();
        bool completed = false;
        var tween = Tween.To(() => 0f, _ => { }, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        host.StepFrames(120);
        tween.Complete();
        Tween.CompleteTarget(this);
        host.Step();
        Assert.False(completed);
        Assert.True(tween.IsPlaying());
        Assert.True(float.IsPositiveInfinity(tween.Duration()));
    }

    /// <summary>
    /// The returned numbers are counts of affected tweens. The 1 from killing b's tweens also shows
    /// that completing a's two had left that tween running.
    /// </summary>
    [Fact]
    public void Kill_and_complete_by_target_touch_only_that_targets_tweens()
    {
        using var host = NewHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.TweenMoveX(3f, 1f);
        a.TweenScale(2f, 1f);
        var other = b.TweenMoveX(3f, 1f);
        host.Step();
        Assert.Equal(2, Tween.CompleteTarget(a));
        Assert.Equal(3f, a.position.X);
        Assert.Equal(2f, a.localScale.X);
        Assert.Equal(1, Tween.KillTarget(b));
        Assert.False(other.IsActive());
    }

    /// <summary>
    /// The 30 paused frames must not count: the value is 0.25 before and after them, and 15 more
    /// frames after Play bring it to 0.5.
    /// </summary>
    [Fact]
    public void Paused_tween_holds_and_resumes()
    {
        using var host = NewHost();
        float value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        host.StepFrames(15);
        tween.Pause();
        host.StepFrames(30);
        Assert.Equal(0.25f, value, 3);
        Assert.False(tween.IsPlaying());
        tween.Play();
        host.StepFrames(15);
        Assert.Equal(0.5f, value, 3);
    }

    /// <summary>
    /// A kept tween stays active and reports itself complete, long after its 6 frames are over. Its
    /// owner has to call Kill to let it go.
    /// </summary>
    [Fact]
    public void Auto_kill_off_keeps_a_finished_tween_until_killed()
    {
        using var host = NewHost();
        var tween = Tween.To(() => 0f, _ => { }, 1f, 0.1f).SetAutoKill(false);
        host.StepFrames(20);
        Assert.True(tween.IsActive());
        Assert.True(tween.IsComplete());
        tween.Kill();
        Assert.False(tween.IsActive());
    }

    /// <summary>
    /// Auto-kill is off so that the handle still works after the first run. Rewind writes the start
    /// value at once and leaves the tween stopped, as the 10 idle frames show; Restart plays it
    /// again, and OnComplete fires a second time.
    /// </summary>
    [Fact]
    public void Rewind_returns_to_the_start_and_Restart_plays_a_kept_tween_again()
    {
        using var host = NewHost();
        var t = new GameObject("slide").transform;
        int completes = 0;
        var tween = t.TweenMoveX(2f, 0.25f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        host.StepFrames(20);
        Assert.Equal(2f, t.position.X);
        tween.Rewind();
        Assert.Equal(0f, t.position.X);
        host.StepFrames(10);
        Assert.Equal(0f, t.position.X);
        tween.Restart();
        host.StepFrames(20);
        Assert.Equal(2f, t.position.X);
        Assert.Equal(2, completes);
    }

    /// <summary>
    /// Reads the cases from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    /// <summary>
    /// The getter returns a constant 2 and the variable starts at -1, so a result of 2 proves that
    /// the setter ran. The step of zero length starts the tween and writes progress 0; Complete
    /// then has to write 12 for each curve.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_the_start_and_ends_at_the_end(Ease ease)
    {
        using var host = NewHost();
        float value = -1f;
        var tween = Tween.To(() => 2f, v => value = v, 12f, 1f).SetEase(ease);
        host.Step(0f);
        Assert.Equal(2f, value, 3);
        tween.Complete();
        Assert.Equal(12f, value, 3);
    }

    /// <summary>
    /// The values are the curves at p = 0.5: OutQuad is 1 - 0.5 x 0.5 = 0.75, InCubic is 0.5 cubed
    /// = 0.125, and OutBounce is in its second arc, 7.5625 x (0.5 - 1.5/2.75) squared + 0.75 =
    /// 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Eases_shape_the_middle_of_the_tween(Ease ease, float expectedAtHalf)
    {
        using var host = NewHost();
        float value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f).SetEase(ease);
        host.StepFrames(30);
        Assert.Equal(expectedAtHalf, value, 2);
    }

    /// <summary>
    /// With no ease set, half way reads 0.75 as OutQuad does. The custom curve jumps from 0 to 1 at
    /// p = 0.5, so an exact 1 shows that its output is used as it is, without the default ease on
    /// top.
    /// </summary>
    [Fact]
    public void Default_ease_is_out_quad_and_curves_replace_it()
    {
        using var host = NewHost();
        float plain = 0f, curved = 0f;
        Tween.To(() => plain, v => plain = v, 1f, 1f);
        Tween.To(() => curved, v => curved = v, 1f, 1f).SetEase(p => p < 0.5f ? 0f : 1f);
        host.StepFrames(30);
        Assert.Equal(0.75f, plain, 2);
        Assert.Equal(1f, curved);
    }

    [Fact]
    public void Int_vector_and_colour_tweens_write_through_their_setters()
    {
        using var host = NewHost();
        int count = 0;
        Vector2 v2 = Vector2.Zero;
        Vector3 v3 = Vector3.Zero;
        Color colour = Color.clear;
        Tween.To(() => colour, v => colour = v, Color.white, 1f).SetEase(Ease.Linear);
        Tween.To(() => count, v => count = v, 10, 1f).SetEase(Ease.Linear);
        Tween.To(() => v2, v => v2 = v, new Vector2(2f, 4f), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3, v => v3 = v, new Vector3(2f, 4f, 6f), 1f).SetEase(Ease.Linear);
        host.StepFrames(30);
        Assert.Equal(5, count);
        Assert.Equal(new Vector2(1f, 2f), v2, new Vec2Comparer(1e-3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), v3, new Vec3Comparer(1e-3f));
        Assert.Equal(0.5f, colour.a, 3);
        Assert.Equal(0.5f, colour.r, 3);
    }

    /// <summary>
    /// The tweens last at most 0.5 s, or 30 frames: the loop checks 25 of them while moving, and 10
    /// more run past the end, where the rest pose must be restored.
    /// </summary>
    [Fact]
    public void Shakes_and_punches_stay_near_and_return_to_the_rest_pose()
    {
        using var host = NewHost();
        var shaken = new GameObject("shaken").transform;
        var punched = new GameObject("punched").transform;
        var turned = new GameObject("turned").transform;
        shaken.localPosition = new Vector3(1f, 1f, 1f);
        shaken.TweenShakePosition(0.5f, 0.3f);
        punched.TweenPunchScale(new Vector3(0.2f), 0.5f);
        turned.TweenShakeRotation(0.2f, new Vector3(0f, 0f, 15f), vibrato: 4, randomness: 1f);
        bool moved = false;
        for (int i = 0; i < 25; i++)
        {
            host.Step();
            var offset = shaken.localPosition - Vector3.One;
            Assert.True(MathF.Abs(offset.X) <= 0.3001f && MathF.Abs(offset.Y) <= 0.3001f && MathF.Abs(offset.Z) <= 0.3001f);
            // Without this flag, a shake that did nothing would pass the limit checks.
            moved |= offset.Length() > 0.01f;
            Assert.InRange(punched.localScale.X, 0.79f, 1.21f);
            var e = turned.localEulerAngles;
            // Only Z may turn. A tiny negative X angle can read as just under 360, so both ends of
            // the circle count as zero.
            Assert.True(e.X < 0.01f || e.X > 359.99f);
        }
        Assert.True(moved);
        host.StepFrames(10);
        Assert.Equal(Vector3.One, shaken.localPosition, new Vec3Comparer(1e-5f));
        Assert.Equal(Vector3.One, punched.localScale, new Vec3Comparer(1e-5f));
        Assert.Equal(Quaternion.Identity, turned.localRotation);
    }

    /// <summary>
    /// Half way along, X is 2 of 4 and the single jump is at its peak height of 2. The landing is
    /// compared exactly, so the end value must be written as given.
    /// </summary>
    [Fact]
    public void Jump_arcs_above_the_line_and_lands_on_the_end()
    {
        using var host = NewHost();
        var t = new GameObject("coin").transform;
        t.TweenLocalJump(new Vector3(4f, 0f, 0f), 2f, 1, 1f).SetEase(Ease.Linear);
        host.StepFrames(30);
        Assert.Equal(2f, t.localPosition.X, 2);
        Assert.Equal(2f, t.localPosition.Y, 2);
        host.StepFrames(32);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.localPosition);
    }

    /// <summary>
    /// Fast treats 350 degrees as -10 and is at -5 half way, while FullTurn passes through all 350
    /// and is at 175.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 350f, -5f)]
    [InlineData(RotateMode.FullTurn, 350f, 175f)]
    public void Rotate_modes_take_the_short_way_or_turn_through_the_angles(RotateMode mode, float target, float halfWay)
    {
        using var host = NewHost();
        var t = new GameObject("spin").transform;
        t.TweenLocalRotate(new Vector3(0f, 0f, target), 1f, mode).SetEase(Ease.Linear);
        host.StepFrames(30);
        float z = t.localEulerAngles.Z;
        // Brings the expected angle into 0 to 360, like the angle read back: -5 becomes 355 and
        // 175 stays 175.
        float expected = (halfWay + 360f) % 360f;
        Assert.True(MathF.Abs(Mathf360(z - expected)) < 0.5f, $"z = {z}, expected {expected}");
    }

    /// <summary>
    /// From (1, 0, 1) the point (6, 0, 1) lies straight along +X, so the forward vector must end as
    /// the X unit vector.
    /// </summary>
    [Fact]
    public void Look_at_turns_to_face_the_point_seen_at_start()
    {
        using var host = NewHost();
        var t = new GameObject("turret").transform;
        t.position = new Vector3(1f, 0f, 1f);
        t.TweenLookAt(new Vector3(6f, 0f, 1f), 0.5f);
        host.StepFrames(40);
        Assert.Equal(Vector3.UnitX, t.forward, new Vec3Comparer(1e-4f));
    }

    /// <summary>
    /// Wraps an angle difference into -180 to 180, so that angles on either side of zero compare as
    /// close: -359.8 becomes 0.2. The remainder keeps the sign of its input and stays within one
    /// turn, so one correction is enough.
    /// </summary>
    private static float Mathf360(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// The loops are endless, so no tween ends or is created during measurement. The getter and
    /// setter are made once outside the loop and shared, and names, objects and tweens are all
    /// created before the window opens.
    /// </summary>
    [Fact]
    public void Steady_state_of_running_tweens_allocates_nothing()
    {
        using var host = NewHost();
        float sink = 0f;
        Action<float> setter = v => sink += v;
        Func<float> getter = () => 0f;
        for (int i = 0; i < 50; i++)
        {
            var t = new GameObject("t" + i).transform;
            t.TweenMove(new Vector3(i, 1f, 2f), 1f).SetLoops(-1, LoopType.Yoyo);
            t.TweenLocalRotate(new Vector3(0f, 180f, 0f), 2f).SetLoops(-1);
            t.TweenShakeScale(0.5f).SetLoops(-1);
            Tween.To(getter, setter, 5f, 0.7f).SetLoops(-1, LoopType.Incremental);
        }
        var seq = Tween.Sequence();
        seq.Append(new GameObject("s").transform.TweenScale(2f, 0.3f)).AppendInterval(0.2f).SetLoops(-1);
        // Two seconds of warm-up let the 2 s rotation, the shorter moves and the sequence pass a
        // loop boundary once before counting begins.
        host.StepFrames(120);
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result steady = AllocationWindow.Frames(host, 600);
        Assert.True(steady.Bytes == 0, "600 frames of running tweens: " + steady);
        // Shows that the setter ran, so the zero was not measured on idle tweens.
        Assert.True(sink != 0f);
    }

    /// <summary>
    /// Treats vectors within the tolerance as equal. Such equality is not transitive, so no real
    /// hash can agree with it; the constant hash keeps the comparer's contract.
    /// </summary>
    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
