/*
 * Plays one pooled tween or sequence. Goto turns a clock position into a loop number and a
 * progress, Startup reads the start value once the delay has passed, and Render eases the progress
 * and hands it to Apply, or to RenderChildren for a sequence. RenderChildren calls Goto on the
 * children, so nested sequences run through the same path. Start, End and To change meaning with
 * Property, so Read, ResolveEnd, Apply and Write must agree on it. User code run on the way may
 * kill the tween, which is why Alive is checked again after it.
 */
using Korvath.Engine.Audio;

namespace Korvath.Engine.Tweening;

/// <summary>One entry of a sequence: a child tween, or a callback, at a time on the sequence's clock.</summary>
internal struct SequenceEntry
{
    /// <summary>
    /// Already includes the delay the child had when it was inserted.
    /// </summary>
    public float At;
    /// <summary>
    /// Null marks a callback entry.
    /// </summary>
    public TweenCore? Tween;
    public Action? Callback;
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Values are held in
/// <see cref="Vector4"/> slots and written through a property switch, so a running tween needs neither
/// boxing nor closures; custom getters and setters are kept in typed fields. <see cref="Version"/> grows at
/// every kill, which turns old handles into no-ops even after the object is reused.
/// </summary>
internal sealed class TweenCore
{
    public int Version;
    public bool Alive;
    public bool InPool;
    public TweenProperty Property;
    public TweenCore? Parent;
    public int CreatedFrame;

    // Timing. Position counts from creation and includes the delay; double so endless loops keep precision.
    public float Delay;
    public float Duration;
    public int Loops = 1;
    public LoopType LoopType;
    public double Position;
    public int CompletedLoops;
    /// <summary>
    /// Set when the delay is first passed. Goto does not clear it when moving back, so OnStart is
    /// not fired again by a replay.
    /// </summary>
    public bool Started;
    public bool Finished;
    public bool Paused;
    public bool Unscaled;
    public bool AutoKill = true;
    public bool Relative;
    /// <summary>
    /// True once Start and To are final, through Startup or ApplyFrom. Shakes and punches leave it
    /// false, because they only use Start and End.
    /// </summary>
    public bool StartResolved;
    public bool Updating;
    public bool PendingComplete;
    /// <summary>
    /// Marks a child whose target or link was destroyed; the parent sequence skips it from then on
    /// and plays the rest.
    /// </summary>
    public bool SilentDead;

    public Ease Ease = Ease.OutQuad;
    public float Overshoot = EaseFunctions.DefaultOvershoot;
    public float Period;
    public Func<float, float>? Curve;

    public TweenId Id;
    public object? Target;
    public GameObject? Link;
    public Transform? Transform;
    public AudioSource? Audio;

    // Values: Start is read when the tween starts (or set by From), End is the caller's end value, To the
    // resolved end (End, or Start + End when relative).
    public Vector4 Start;
    /// <summary>
    /// For a shake this is the strength per axis, for a punch the punch vector, and for a look-at
    /// the world point to face.
    /// </summary>
    public Vector4 End;
    public Vector4 To;
    public Vector3 Up;
    public float Power;
    /// <summary>
    /// Hops of a jump; for shakes and punches, the number of path segments, which Startup works
    /// out.
    /// </summary>
    public int Count;
    public float Vibrato;
    public float Randomness;
    public float Elasticity;
    public bool FadeOut;
    public RotateMode RotateMode;
    public uint Seed;

    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<int>? GetInt;
    public Action<int>? SetInt;
    public Func<Vector2>? GetVector2;
    public Action<Vector2>? SetVector2;
    public Func<Vector3>? GetVector3;
    public Action<Vector3>? SetVector3;
    public Func<Vector4>? GetVector4;
    public Action<Vector4>? SetVector4;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;

    public Action? Callback;
    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnComplete;
    public Action? OnKill;
    public Action? OnStepComplete;

    // Sequence state: children sorted by time, the time last rendered (-1 = nothing yet this loop).
    public readonly List<SequenceEntry> Children = [];
    public float SeqTime = -1f;
    public float LastInsertAt;

    public bool IsSequence => Property == TweenProperty.Sequence;

    /// <summary>Length in seconds including delay and loops; infinite for endless loops.</summary>
    public double Length => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>
    /// Only a destroyed link or engine object counts; a target of another type never ends the tween
    /// here.
    /// </summary>
    public bool TargetGone() =>
        (Link is not null && Link._destroyed) || (Target is EngineObject e && e._destroyed);

    /// <summary>
    /// Puts the state back to defaults so that nothing leaks into the next use; a new field that a
    /// tween can set needs a line here as well. Version is left alone on purpose, since old handles
    /// are recognised by it.
    /// </summary>
    public void ResetForPool()
    {
        Alive = false;
        Property = TweenProperty.None;
        Parent = null;
        Delay = Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Position = 0;
        CompletedLoops = 0;
        Started = Finished = Paused = Unscaled = Relative = StartResolved = Updating = PendingComplete = SilentDead = false;
        AutoKill = true;
        Ease = Ease.OutQuad;
        Overshoot = EaseFunctions.DefaultOvershoot;
        Period = 0f;
        Curve = null;
        Id = default;
        Target = null;
        Link = null;
        Transform = null;
        Audio = null;
        Start = End = To = default;
        Up = Vector3.UnitY;
        Power = Vibrato = Randomness = Elasticity = 0f;
        Count = 0;
        FadeOut = false;
        RotateMode = RotateMode.Fast;
        Seed = 0;
        GetFloat = null;
        SetFloat = null;
        GetInt = null;
        SetInt = null;
        GetVector2 = null;
        SetVector2 = null;
        GetVector3 = null;
        SetVector3 = null;
        GetVector4 = null;
        SetVector4 = null;
        GetColor = null;
        SetColor = null;
        Callback = OnStart = OnUpdate = OnComplete = OnKill = OnStepComplete = null;
        Children.Clear();
        SeqTime = -1f;
        LastInsertAt = 0f;
    }

    // ---- Playback ---------------------------------------------------------------------------------

    /// <summary>
    /// Moves the tween to <paramref name="to"/> seconds (delay included), starting it, rendering its value
    /// and firing callbacks on the way. Forward moves fire step and completion callbacks; backward moves
    /// (a sequence rewinding or playing a yoyo loop backwards) only render.
    /// </summary>
    public void Goto(double to)
    {
        // Position is kept within 0 and Length. With delay 0.5, duration 2 and 3 loops, Length is
        // 6.5 and a move to 9 stops at 6.5.
        double length = Length;
        if (to > length)
            to = length;
        if (to < 0)
            to = 0;
        double from = Position;
        Position = to;

        // Still inside the delay. Coming back from later, the value returns to the start of loop
        // 0; otherwise nothing is rendered.
        if (to < Delay)
        {
            if (Started && to < from)
            {
                CompletedLoops = 0;
                Finished = false;
                Render(0, 0f);
            }
            return;
        }

        if (!Started)
        {
            Started = true;
            // Runs before OnStart, so the start value is read before that callback can change it.
            // A custom getter may kill the tween, hence the check that follows.
            Startup();
            if (!Alive)
                return;
            Fire(OnStart);
            if (!Alive)
                return;
        }

        double local = to - Delay;
        bool finite = Loops >= 0;
        int loop;
        float progress;
        bool done;
        if (Duration <= 0f)
        {
            // A zero-length tween is done at once, on its last loop. An endless one sits at the
            // end of loop 0 and never completes a loop.
            done = finite;
            loop = finite ? Math.Max(0, Loops - 1) : 0;
            progress = 1f;
        }
        else
        {
            double whole = Math.Floor(local / Duration);
            // The cap keeps the cast to int in range when an endless tween has run for very many
            // loops.
            int completed = finite ? (int)Math.Min(whole, Loops) : (int)Math.Min(whole, int.MaxValue - 1);
            done = finite && completed >= Loops;
            if (done)
            {
                // The exact end belongs to the last loop at progress 1, not to the start of a loop
                // that does not exist. With duration 1 and 3 loops, local 2.5 gives loop 2 at 0.5,
                // and local 3 gives loop 2 at 1.
                loop = Loops - 1;
                progress = 1f;
            }
            else
            {
                loop = completed;
                progress = (float)((local - completed * (double)Duration) / Duration);
            }
        }

        if (to < from)
        {
            // Setting the counters back lets the step and completion callbacks fire again when the
            // tween next plays forwards over the same loops. OnUpdate fires here too.
            CompletedLoops = loop;
            Finished = false;
            Render(loop, progress);
            if (Alive)
                Fire(OnUpdate);
            return;
        }

        int targetCompleted = done ? Math.Max(Loops, 0) : (Duration <= 0f ? 0 : loop);
        int guard = 0;
        // One pass per loop boundary crossed since the last move, so a large step still fires
        // OnStepComplete for the loops in between.
        while (CompletedLoops < targetCompleted)
        {
            if (IsSequence)
            {
                // Finish the loop being left so its callbacks fire and its children reach their ends.
                Render(CompletedLoops, 1f);
                if (!Alive)
                    return;
            }
            CompletedLoops++;
            Fire(OnStepComplete);
            if (!Alive)
                return;
            bool another = !finite || CompletedLoops < Loops;
            // Yoyo children stay at their ends, because the next loop plays back from there. The
            // other loop types need the children at their start values again.
            if (IsSequence && another && LoopType != LoopType.Yoyo)
                RewindChildren();
            // A huge step over many short loops: skip to the last boundary instead of replaying each one.
            if (++guard > 64 && targetCompleted - CompletedLoops > 1)
                CompletedLoops = targetCompleted - 1;
        }

        Render(loop, progress);
        if (!Alive)
            return;
        Fire(OnUpdate);
        if (!Alive)
            return;
        if (done && !Finished)
        {
            // Set before the callbacks, so completion is reported once until a backward move
            // clears it.
            Finished = true;
            if (Property == TweenProperty.Callback)
            {
                Fire(Callback);
                if (!Alive)
                    return;
            }
            Fire(OnComplete);
            // A finished child is not killed here: its sequence may still play it backwards or
            // replay it in another loop.
            if (Alive && Parent is null && AutoKill)
                TweenRunner.Kill(this, callbacks: true);
        }
    }

    private void Fire(Action? action)
    {
        if (action is null)
            return;
        // An exception from user code is logged and swallowed, so one bad callback does not stop
        // the tween or its sequence.
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception("Tweening: a tween callback threw.", e);
        }
    }

    private void Startup()
    {
        switch (Property)
        {
            case TweenProperty.Callback:
                return;
            case TweenProperty.Sequence:
                // Being below 0 lets a callback placed at time 0 fire on the first render.
                SeqTime = -1f;
                return;
            case TweenProperty.ShakePosition:
            case TweenProperty.ShakeRotation:
            case TweenProperty.ShakeScale:
            case TweenProperty.PunchPosition:
            case TweenProperty.PunchRotation:
            case TweenProperty.PunchScale:
                Start = Read();
                // At least 2 segments, so there is one swing between the two rest points and Count
                // - 1 is never zero as a divisor. Vibrato 10 over 0.5 s gives 5 segments; over 0.1
                // s it gives 1, raised to 2.
                Count = Math.Max(2, (int)(Vibrato * Duration));
                Seed = TweenRunner.NextSeed();
                return;
        }
        // After From, Start and To are already set and must not be read again, as the target now
        // shows the from value.
        if (!StartResolved)
        {
            Start = Read();
            StartResolved = true;
            To = ResolveEnd(Start);
        }
    }

    /// <summary>The end value for a tween starting at <paramref name="start"/>.</summary>
    private Vector4 ResolveEnd(Vector4 start)
    {
        switch (Property)
        {
            case TweenProperty.Rotation:
            case TweenProperty.LocalRotation:
                // Start and To hold degrees in Euler mode and quaternion components otherwise, so
                // the end must be in the same form as Read returned.
                if (UsesEuler)
                    return Relative ? start + End : End;
                return AsVector4(Quat.Euler(AsVector3(End)));
            case TweenProperty.LookAt:
            {
                // Uses the position at start; moving the transform later does not change the
                // facing it turns to.
                var dir = AsVector3(End) - Transform!.position;
                return AsVector4(Quat.LookRotation(dir, Up));
            }
            default:
                return Relative ? start + End : End;
        }
    }

    /// <summary>Rotations interpolate Euler angles in full-turn mode or when relative; quaternions otherwise.</summary>
    private bool UsesEuler => RotateMode == RotateMode.FullTurn || Relative;

    /// <summary>Applies the from value now: the tween will run from it to the current value.</summary>
    public void ApplyFrom()
    {
        switch (Property)
        {
            case TweenProperty.Callback:
            case TweenProperty.Sequence:
            case TweenProperty.LookAt:
            // The range depends on the order of TweenProperty: a member added between Jump and
            // PunchScale is excluded here too.
            case >= TweenProperty.Jump and <= TweenProperty.PunchScale:
                return;
        }
        var current = Read();
        Vector4 fromValue;
        if (Relative)
            fromValue = current + End;
        else if ((Property == TweenProperty.Rotation || Property == TweenProperty.LocalRotation) && !UsesEuler)
            fromValue = AsVector4(Quat.Euler(AsVector3(End)));
        else
            fromValue = End;
        // Swaps the roles: with a current value of 5 and End 2, the tween runs from 2 to 5; when
        // relative, from 7 to 5.
        Start = fromValue;
        To = current;
        StartResolved = true;
        Write(fromValue);
    }

    private void Render(int loop, float progress)
    {
        // Odd loops of a yoyo run from 1 to 0, so loop 1 at progress 0.25 is eased from 0.75.
        // Reversing before the ease makes the way back mirror the way out.
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float p = backwards ? 1f - progress : progress;
        float e = Curve is not null ? Curve(p) : EaseFunctions.Evaluate(Ease, p, Overshoot, Period);
        if (IsSequence)
        {
            // The ease bends the sequence's clock, not the children's values; an e that falls
            // makes the children play backwards.
            RenderChildren(e * Duration);
            return;
        }
        if (Property == TweenProperty.Callback)
            return;
        Apply(e, LoopType == LoopType.Incremental ? loop : 0);
    }

    private void Apply(float e, int incrementalLoop)
    {
        switch (Property)
        {
            case TweenProperty.ShakePosition:
                Transform!.localPosition = AsVector3(Start) + ShakeOffset(e);
                return;
            case TweenProperty.ShakeScale:
                Transform!.localScale = AsVector3(Start) + ShakeOffset(e);
                return;
            case TweenProperty.ShakeRotation:
                Transform!.localRotation = AsQuaternion(Start) * Quat.Euler(ShakeOffset(e));
                return;
            case TweenProperty.PunchPosition:
                Transform!.localPosition = AsVector3(Start) + PunchOffset(e);
                return;
            case TweenProperty.PunchScale:
                Transform!.localScale = AsVector3(Start) + PunchOffset(e);
                return;
            case TweenProperty.PunchRotation:
                Transform!.localRotation = AsQuaternion(Start) * Quat.Euler(PunchOffset(e));
                return;
            case TweenProperty.Jump:
            case TweenProperty.LocalJump:
            {
                var flat = Vector3.Lerp(AsVector3(Start), AsVector3(To), e);
                // One parabola per hop: 4u(1-u) peaks at 1 halfway through each hop and lands on 0.
                float hops = e * Math.Max(1, Count);
                float u = hops - MathF.Floor(hops);
                // Beyond the ends, an ease that overshoots would begin another hop; here it
                // follows the straight line only. In between, with 2 jumps, e = 0.25 gives u = 0.5
                // and the full height Power.
                if (e >= 1f || e <= 0f)
                    u = 0f;
                flat.Y += Power * 4f * u * (1f - u);
                if (Property == TweenProperty.Jump)
                    Transform!.position = flat;
                else
                    Transform!.localPosition = flat;
                return;
            }
            case TweenProperty.Rotation:
            case TweenProperty.LocalRotation:
            case TweenProperty.LookAt:
                if (Property == TweenProperty.LookAt || !UsesEuler)
                {
                    // The slerp branch ignores incrementalLoop, so these rotations repeat the same
                    // turn in each loop.
                    var q = Quaternion.Normalize(Quaternion.Slerp(AsQuaternion(Start), AsQuaternion(To), e));
                    if (Property == TweenProperty.LocalRotation)
                        Transform!.localRotation = q;
                    else
                        Transform!.rotation = q;
                    return;
                }
                break;
        }
        var change = To - Start;
        // Adding the loop number carries each loop on from the last: from 2 to 5, loop 2 at e =
        // 0.5 gives 2 + 3 × 2.5 = 9.5.
        var value = Start + change * (e + incrementalLoop);
        Write(value);
    }

    private Vector3 ShakeOffset(float e)
    {
        // Keeps overshooting eases on the path. With 5 segments, e = 0.5 gives u = 2.5, halfway
        // between points 2 and 3.
        e = Math.Clamp(e, 0f, 1f);
        float u = e * Count;
        int i = (int)u;
        if (i >= Count)
            return Vector3.Zero;
        float f = u - i;
        return Vector3.Lerp(ShakePoint(i), ShakePoint(i + 1), f);
    }

    /// <summary>
    /// Point i of the shake path (0 and Count are the rest pose). Each axis swings to alternating sides;
    /// randomness (degrees, 0-180) shortens swings and now and then repeats a side. The path comes from a
    /// hash of the tween's seed, so it needs no buffer and replays identically for the same seed.
    /// </summary>
    private Vector3 ShakePoint(int i)
    {
        if (i <= 0 || i >= Count)
            return Vector3.Zero;
        // Fades in a straight line from full strength at point 1: with 5 segments, points 1 to 4
        // get 1, 0.75, 0.5 and 0.25.
        float amp = FadeOut ? (float)(Count - i) / (Count - 1) : 1f;
        float jitter = Math.Clamp(Randomness / 180f, 0f, 1f);
        var strength = AsVector3(End);
        return new Vector3(
            ShakeAxis(i, 0, jitter) * strength.X,
            ShakeAxis(i, 1, jitter) * strength.Y,
            ShakeAxis(i, 2, jitter) * strength.Z) * amp;
    }

    private float ShakeAxis(int i, int axis, float jitter)
    {
        // The first side is drawn once per axis, and odd points take it while even points take the
        // other. The salts 0, 10 and 20 plus the axis keep the three draws apart.
        float firstSign = Hash01(Seed, 0, axis + 10) < 0.5f ? -1f : 1f;
        float side = (i & 1) == 1 ? firstSign : -firstSign;
        // Randomness 90 gives jitter 0.5: a 12.5 % chance to change side and swings between 0.75
        // and 1 of full strength. At 0 the sides alternate strictly at full strength.
        if (Hash01(Seed, i, axis + 20) < jitter * 0.25f)
            side = -side;
        float magnitude = 1f - jitter * 0.5f * Hash01(Seed, i, axis);
        return side * magnitude;
    }

    /// <summary>
    /// Mixes its inputs into a number from 0 up to but not including 1. It keeps 24 bits, which a
    /// float holds exactly, so the result cannot round up to 1.
    /// </summary>
    private static float Hash01(uint seed, int i, int salt)
    {
        uint h = seed ^ (uint)(i * 0x27d4eb2d) ^ (uint)(salt * 0x165667b1);
        h ^= h >> 15;
        h *= 0x2c1b3c6d;
        h ^= h >> 12;
        h *= 0x297a2d39;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    private Vector3 PunchOffset(float e)
    {
        e = Math.Clamp(e, 0f, 1f);
        float u = e * Count;
        int i = (int)u;
        if (i >= Count)
            return Vector3.Zero;
        // Moves in straight lines between neighbouring punch points, starting and ending at zero
        // offset.
        return Vector3.Lerp(PunchPoint(i), PunchPoint(i + 1), u - i);
    }

    /// <summary>Point i of a punch: the full punch first, then ever smaller swings back past the rest pose.</summary>
    private Vector3 PunchPoint(int i)
    {
        if (i <= 0 || i >= Count)
            return Vector3.Zero;
        float amp = (float)(Count - i) / (Count - 1);
        // With 5 segments and elasticity 0.5, points 1 to 4 are 1, -0.375, 0.5 and -0.125 times
        // the punch. Elasticity 0 returns to the rest pose without passing it.
        float side = (i & 1) == 1 ? 1f : -Elasticity;
        return AsVector3(End) * (amp * side);
    }

    // ---- Reading and writing the animated value --------------------------------------------------

    private Vector4 Read()
    {
        switch (Property)
        {
            case TweenProperty.CustomFloat: return new Vector4(GetFloat!(), 0f, 0f, 0f);
            case TweenProperty.CustomInt: return new Vector4(GetInt!(), 0f, 0f, 0f);
            case TweenProperty.CustomVector2: { var v = GetVector2!(); return new Vector4(v.X, v.Y, 0f, 0f); }
            case TweenProperty.CustomVector3: return AsVector4(GetVector3!());
            case TweenProperty.CustomVector4: return GetVector4!();
            case TweenProperty.CustomColor: return GetColor!();
            case TweenProperty.Position:
            case TweenProperty.Jump:
                return AsVector4(Transform!.position);
            case TweenProperty.PositionX: return new Vector4(Transform!.position.X, 0f, 0f, 0f);
            case TweenProperty.PositionY: return new Vector4(Transform!.position.Y, 0f, 0f, 0f);
            case TweenProperty.PositionZ: return new Vector4(Transform!.position.Z, 0f, 0f, 0f);
            case TweenProperty.LocalPosition:
            case TweenProperty.LocalJump:
            case TweenProperty.ShakePosition:
            case TweenProperty.PunchPosition:
                return AsVector4(Transform!.localPosition);
            case TweenProperty.LocalPositionX: return new Vector4(Transform!.localPosition.X, 0f, 0f, 0f);
            case TweenProperty.LocalPositionY: return new Vector4(Transform!.localPosition.Y, 0f, 0f, 0f);
            case TweenProperty.LocalPositionZ: return new Vector4(Transform!.localPosition.Z, 0f, 0f, 0f);
            case TweenProperty.Scale:
            case TweenProperty.ShakeScale:
            case TweenProperty.PunchScale:
                return AsVector4(Transform!.localScale);
            case TweenProperty.ScaleX: return new Vector4(Transform!.localScale.X, 0f, 0f, 0f);
            case TweenProperty.ScaleY: return new Vector4(Transform!.localScale.Y, 0f, 0f, 0f);
            case TweenProperty.ScaleZ: return new Vector4(Transform!.localScale.Z, 0f, 0f, 0f);
            case TweenProperty.Rotation:
                return UsesEuler ? AsVector4(Transform!.eulerAngles) : AsVector4(Transform!.rotation);
            case TweenProperty.LocalRotation:
                return UsesEuler ? AsVector4(Transform!.localEulerAngles) : AsVector4(Transform!.localRotation);
            case TweenProperty.LookAt:
                return AsVector4(Transform!.rotation);
            case TweenProperty.ShakeRotation:
            case TweenProperty.PunchRotation:
                return AsVector4(Transform!.localRotation);
            case TweenProperty.AudioVolume: return new Vector4(Audio!.volume, 0f, 0f, 0f);
            default: return default;
        }
    }

    /// <summary>
    /// Jumps, look-ats, shakes and punches have no case here, because Apply writes those itself.
    /// </summary>
    private void Write(Vector4 v)
    {
        switch (Property)
        {
            case TweenProperty.CustomFloat: SetFloat!(v.X); return;
            case TweenProperty.CustomInt: SetInt!((int)MathF.Round(v.X)); return;
            case TweenProperty.CustomVector2: SetVector2!(new Vector2(v.X, v.Y)); return;
            case TweenProperty.CustomVector3: SetVector3!(AsVector3(v)); return;
            case TweenProperty.CustomVector4: SetVector4!(v); return;
            case TweenProperty.CustomColor: SetColor!(v); return;
            case TweenProperty.Position: Transform!.position = AsVector3(v); return;
            // Reads the live position first and changes one axis, so separate tweens can move X, Y
            // and Z at the same time.
            case TweenProperty.PositionX: { var p = Transform!.position; p.X = v.X; Transform.position = p; return; }
            case TweenProperty.PositionY: { var p = Transform!.position; p.Y = v.X; Transform.position = p; return; }
            case TweenProperty.PositionZ: { var p = Transform!.position; p.Z = v.X; Transform.position = p; return; }
            case TweenProperty.LocalPosition: Transform!.localPosition = AsVector3(v); return;
            case TweenProperty.LocalPositionX: { var p = Transform!.localPosition; p.X = v.X; Transform.localPosition = p; return; }
            case TweenProperty.LocalPositionY: { var p = Transform!.localPosition; p.Y = v.X; Transform.localPosition = p; return; }
            case TweenProperty.LocalPositionZ: { var p = Transform!.localPosition; p.Z = v.X; Transform.localPosition = p; return; }
            case TweenProperty.Scale: Transform!.localScale = AsVector3(v); return;
            case TweenProperty.ScaleX: { var s = Transform!.localScale; s.X = v.X; Transform.localScale = s; return; }
            case TweenProperty.ScaleY: { var s = Transform!.localScale; s.Y = v.X; Transform.localScale = s; return; }
            case TweenProperty.ScaleZ: { var s = Transform!.localScale; s.Z = v.X; Transform.localScale = s; return; }
            case TweenProperty.Rotation:
                Transform!.rotation = UsesEuler ? Quat.Euler(AsVector3(v)) : Quaternion.Normalize(AsQuaternion(v));
                return;
            case TweenProperty.LocalRotation:
                Transform!.localRotation = UsesEuler ? Quat.Euler(AsVector3(v)) : Quaternion.Normalize(AsQuaternion(v));
                return;
            case TweenProperty.AudioVolume: Audio!.volume = v.X; return;
        }
    }

    // ---- Sequences -------------------------------------------------------------------------------

    public void Insert(float at, TweenCore? child, Action? callback)
    {
        if (at < 0f)
            at = 0f;
        float end = at;
        if (child is not null)
        {
            // From here the child belongs to the sequence, and the control calls on its own handle
            // do nothing.
            child.Parent = this;
            // The delay moves into the entry's time and is cleared so it is not counted twice. A
            // child with delay 0.5, duration 2 and 2 loops inserted at 1 starts at 1.5 and ends at
            // 5.5.
            at += child.Delay;
            child.Delay = 0f;
            // Time it spent waiting as a root (a delayed tween adopted a frame later) does not count.
            child.Position = 0;
            // Endless children would make the sequence endless without ever reaching what follows.
            if (child.Loops < 0)
                child.Loops = 1;
            child.Paused = false;
            end = at + child.Duration * child.Loops;
        }
        int index = Children.Count;
        // Searches from the back to keep the list sorted, which RenderChildren relies on. Entries
        // at the same time keep the order they were inserted in.
        while (index > 0 && Children[index - 1].At > at)
            index--;
        Children.Insert(index, new SequenceEntry { At = at, Tween = child, Callback = callback });
        LastInsertAt = at;
        if (end > Duration)
            Duration = end;
    }

    public void AppendInterval(float seconds)
    {
        // The gap counts as the last insert: on a 2 s sequence, a 1 s interval makes a following
        // Join start at 2 and a following Append at 3.
        LastInsertAt = Duration;
        Duration += Math.Max(0f, seconds);
    }

    public void PrependInterval(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        for (int i = 0; i < Children.Count; i++)
        {
            // The entry is a struct, so the changed copy has to be written back. Shifting all
            // entries equally keeps them sorted.
            var entry = Children[i];
            entry.At += seconds;
            Children[i] = entry;
        }
        Duration += seconds;
        LastInsertAt += seconds;
    }

    private void RenderChildren(float seqTime)
    {
        var children = Children;
        if (seqTime >= SeqTime)
        {
            for (int i = 0; i < children.Count; i++)
            {
                var entry = children[i];
                // The list is sorted by time, so nothing after this entry is due yet.
                if (entry.At > seqTime)
                    break;
                if (entry.Tween is not { } child)
                {
                    // SeqTime is the time of the previous render and is only updated at the end,
                    // so a callback fires when the clock crosses it and not again on later frames.
                    if (entry.At > SeqTime)
                    {
                        Fire(entry.Callback);
                        if (!Alive)
                            return;
                    }
                    continue;
                }
                if (child.SilentDead)
                    continue;
                if (child.TargetGone())
                {
                    child.SilentDead = true;
                    continue;
                }
                double local = Math.Min(seqTime - entry.At, child.Length);
                // A child resting at its end is left alone and stops writing its value. The
                // Started test is needed because a new child's Position is already 0.
                if (!child.Started || local != child.Position)
                    child.Goto(local);
                if (!Alive)
                    return;
            }
        }
        else
        {
            // Goes from last to first, so when two children animate the same value, the earlier
            // one writes last and its value stays. Callbacks do not fire on the way back.
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var entry = children[i];
                if (entry.Tween is not { } child || !child.Started || child.SilentDead)
                    continue;
                if (child.TargetGone())
                {
                    child.SilentDead = true;
                    continue;
                }
                // A child that begins after the new time is clamped to 0 and so returns to its
                // start value.
                double local = Math.Clamp(seqTime - entry.At, 0, child.Length);
                if (local < child.Position)
                    child.Goto(local);
                if (!Alive)
                    return;
            }
        }
        SeqTime = seqTime;
    }

    /// <summary>Puts every started child back to its start value (latest first), for a restarting loop.</summary>
    private void RewindChildren()
    {
        var children = Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].Tween is { Started: true, SilentDead: false } child && !child.TargetGone())
                child.Goto(0);
            if (!Alive)
                return;
        }
        // Lets the callbacks, including one at time 0, fire again in the next loop.
        SeqTime = -1f;
    }

    // ---- Conversions -----------------------------------------------------------------------------

    public static Vector4 AsVector4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);

    public static Vector4 AsVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    public static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
