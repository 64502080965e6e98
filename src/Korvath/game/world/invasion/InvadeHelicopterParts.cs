/*
 * Moves the hatch, the ropes and the invaders at both ends of an invasion. The cargo part opens
 * the hatch and then lowers the ropes; the spawner drops three invaders in turn, records where
 * each started and hands them to the InvadeGroupHandler. GetBackEnemies later walks them to those
 * recorded places, Climb raises them with their ropes, and ClimbDone shuts the hatch and has the
 * group destroy them. The closed hatch raises onRopeGotBack, on which the helicopter finishes the
 * invasion. The hatch sequence and the walk-back wait share one tween id, so killing it ends both.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The helicopter's hatch and ropes. The hatch opens as blend shape 0 of the body's mesh (0 closed, 100 open);
/// without such a mesh the same weight swings <see cref="hatch"/> open about its local x axis.
/// </summary>
[Serializable]
public class InvadeHelicopterCargoPart
{
    public const float OpenRopeScale = 9.9f;
    public const float RopeWidth = 0.1f;

    /// <summary>How far the hatch door swings down when fully open, in degrees.</summary>
    public const float HatchOpenDegrees = 100f;

    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public Transform? hatch;
    public Transform? rightRope;
    public Transform? leftRope;
    public Transform? midRope;

    /// <summary>Raised when the hatch has closed again.</summary>
    public event Action? onRopeGotBack;

    /// <summary>
    /// Written only through SetHatchWeight, so the number and the visible hatch stay in step.
    /// </summary>
    private float _hatchWeight;

    internal InvadeHelicopter? Owner { get; set; }

    /// <summary>The hatch's opening, 0 (closed) to 100 (open).</summary>
    public float HatchWeight => _hatchWeight;

    /// <summary>
    /// The small margin accepts a tween that ends a fraction below 100.
    /// </summary>
    public bool IsOpen => _hatchWeight >= 99.9f;

    public void SetCargo(bool state)
    {
        float ropeLength = state ? OpenRopeScale : 0f;
        // Stops a hatch movement under way; the new tween starts from the present weight, so a
        // half-open hatch does not jump.
        Tween.Kill(InvadeHelicopter.InvadeCopterCargoId);
        Sequence sequence = Tween.Sequence()
            .Append(Tween.To(() => _hatchWeight, SetHatchWeight, state ? 100f : 0f, state ? 1f : 0.5f));
        if (state)
        {
            sequence.AppendCallback(() =>
            {
                // The ropes start one after another once the hatch is open: the last one is down 1
                // + 0.4 + 0.8 = 2.2 s after the call.
                HandleRope(ThreeDirections.Left, ropeLength, 0f, 0.8f, true);
                HandleRope(ThreeDirections.Right, ropeLength, 0.2f, 0.8f, true);
                HandleRope(ThreeDirections.Mid, ropeLength, 0.4f, 0.8f, true);
            });
        }
        else
        {
            // Closing leaves the ropes alone, since Climb draws them up with the invaders. The
            // event comes after the 0.5 s of closing and not when the sequence is killed earlier.
            sequence.AppendCallback(() => onRopeGotBack?.Invoke());
        }
        sequence.SetId(InvadeHelicopter.InvadeCopterCargoId);
        if (Owner)
            sequence.SetLink(Owner!.gameObject);
    }

    public void HandleRope(ThreeDirections directions, float endRopeScale, float delay, float duration, bool fireSfx)
    {
        // The sound starts with the call and does not wait for the delay.
        if (fireSfx)
            SoundManager.Instance?.PlaySound(SoundType.Rope);
        Transform? rope = GetRopeTransFromDirection(directions);
        if (!rope)
            return;
        Transform r = rope!;
        // Only the y scale is animated, from whatever length the rope has now; the width is set to
        // RopeWidth at each step.
        Tween.To(() => r.localScale.Y, v => r.localScale = new Vector3(RopeWidth, v, RopeWidth), endRopeScale, duration)
            .SetDelay(delay).SetEase(Ease.Linear).SetLink(r.gameObject);
    }

    public Transform? GetRopeTransFromDirection(ThreeDirections directions) => directions switch
    {
        ThreeDirections.Right => rightRope,
        ThreeDirections.Left => leftRope,
        _ => midRope,
    };

    /// <summary>Hatch shut and ropes up at once, no event.</summary>
    public void ResetClosed()
    {
        // Killed first, or a running hatch tween would write its own weight over the closed one.
        KillTweens();
        SetHatchWeight(0f);
        SetRopeLength(leftRope, 0f);
        SetRopeLength(rightRope, 0f);
        SetRopeLength(midRope, 0f);
    }

    internal void KillTweens() => Tween.Kill(InvadeHelicopter.InvadeCopterCargoId);

    private static void SetRopeLength(Transform? rope, float length)
    {
        if (rope)
            rope!.localScale = new Vector3(RopeWidth, length, RopeWidth);
    }

    private void SetHatchWeight(float weight)
    {
        // Mesh and hatch are both driven when both are set. A weight of 50 gives blend shape 50
        // and a swing of 50 / 100 * 100 = 50 degrees.
        _hatchWeight = weight;
        if (skinnedMeshRenderer)
            skinnedMeshRenderer!.SetBlendShapeWeight(0, weight);
        if (hatch)
            hatch!.localRotation = Quat.Euler(weight / 100f * HatchOpenDegrees, 0f, 0f);
    }
}

/// <summary>
/// Drops the three invaders down the ropes and collects them again. Every wait ends: an invader that does
/// not reach its rope within <see cref="WalkBackTimeoutSeconds"/> is put under it, and one that is gone
/// (destroyed) is skipped.
/// </summary>
[Serializable]
public class InvadeHelicopterEnemySpawner
{
    public const float SlideDelay = 0.35f;
    public const float SlideSeconds = 2f;
    public const float ClimbSeconds = 1.5f;

    /// <summary>Seconds of game time the invaders get to walk back to their ropes.</summary>
    public const float WalkBackTimeoutSeconds = 12f;

    public Transform? leftEnemyPos;
    public Transform? rightEnemyPos;
    public Transform? bossEnemyPos;
    public Enemy? leftEnemyTemplate;
    public Enemy? rightEnemyTemplate;
    public Enemy? bossEnemyTemplate;

    /// <summary>Parent of the dropped invaders; the enemy manager's object when unset.</summary>
    public Transform? enemyParent;

    /// <summary>Raised when the three invaders are on the ground.</summary>
    public event Action? onEnemiesReleased;

    /// <summary>
    /// Runs parallel to _arrived: DropEnemy adds to both, ClimbDone and Clear empty both, and one
    /// index means the same invader in each.
    /// </summary>
    private readonly List<EnemyStartPositionContainer> _enemyStartPositionContainers = [];
    private readonly List<bool> _arrived = [];
    private int _backCount;
    /// <summary>
    /// True from GetBackEnemies until ClimbDone or Clear; it lets ClimbDone act only once for each
    /// collection.
    /// </summary>
    private bool _collecting;
    /// <summary>
    /// Stays true after the climb has ended, until the next release, collection or Clear, so late
    /// arrivals cannot start a second climb.
    /// </summary>
    private bool _climbing;
    /// <summary>
    /// Goes up with each collection and with Clear. Arrival, time-out and climb callbacks carry the
    /// number they were made with and are ignored when it differs.
    /// </summary>
    private int _generation;

    internal InvadeHelicopter? Owner { get; set; }

    public IReadOnlyList<EnemyStartPositionContainer> Records => _enemyStartPositionContainers;

    public bool IsCollecting => _collecting;

    public void ReleaseEnemies()
    {
        _collecting = false;
        _climbing = false;
        // Looked up once at the call; if there is no group, the invaders are still dropped but not
        // handed over.
        InvadeGroupHandler? group = InvadeController.Current is { } controller && controller ? controller.invadeGroupHandler : null;
        Sequence sequence = Tween.Sequence()
            .AppendCallback(() =>
            {
                Enemy? e = DropEnemy(leftEnemyTemplate, leftEnemyPos, ThreeDirections.Left);
                if (e && group)
                    group!.AddInvader1(e!);
            })
            .AppendInterval(0.3f)
            .AppendCallback(() =>
            {
                Enemy? e = DropEnemy(rightEnemyTemplate, rightEnemyPos, ThreeDirections.Right);
                if (e && group)
                    group!.AddInvader2(e!);
            })
            .AppendInterval(0.6f)
            .AppendCallback(() =>
            {
                // The leader drops at 0.3 + 0.6 = 0.9 s and lands at 0.9 + 0.35 + 2 = 3.25 s. The
                // event at 3.9 s therefore finds all three slides over.
                Enemy? e = DropEnemy(bossEnemyTemplate, bossEnemyPos, ThreeDirections.Mid);
                if (e && group)
                    group!.AddBossInvader(e!);
            })
            .AppendInterval(3f)
            .AppendCallback(() => onEnemiesReleased?.Invoke());
        if (Owner)
            sequence.SetLink(Owner!.gameObject);
    }

    /// <summary>A new invader from <paramref name="template"/> at <paramref name="pos"/>, sliding down its rope to the ground.</summary>
    public Enemy? DropEnemy(Enemy? template, Transform? pos, ThreeDirections direction)
    {
        if (!template || !pos)
        {
            Log.Warning("Invasion: the helicopter has no " + direction + " invader or drop point; it drops none there.");
            return null;
        }
        Transform? parent = enemyParent;
        if (!parent && EngineObject.FindFirstObjectByType<EnemyManager>() is { } manager && manager)
            parent = manager.transform;
        Enemy enemy = parent ? EngineObject.Instantiate(template!, parent!, false) : EngineObject.Instantiate(template!);
        // The template may be kept inactive, and its copy would then be inactive too.
        if (!enemy.gameObject.activeSelf)
            enemy.gameObject.SetActive(true);
        // Switches the agent off before the invader is set in the air, so that it does not steer
        // the transform during the slide.
        SetRopePose(enemy, true);
        enemy.transform.SetPositionAndRotation(pos!.position, pos.rotation);
        // The drop point is stored as plain values, since the helicopter's transforms may move
        // before the invaders return.
        _enemyStartPositionContainers.Add(new EnemyStartPositionContainer
        {
            startPosRot = (pos.position, Quat.ToEuler(pos.rotation)),
            enemy = enemy,
            direction = direction,
        });
        _arrived.Add(false);
        Enemy slid = enemy;
        enemy.transform.TweenMoveY(0f, SlideSeconds).SetDelay(SlideDelay).SetEase(Ease.Linear).SetLink(enemy.gameObject)
            .OnComplete(() =>
            {
                if (!slid)
                    return;
                if (slid.characterAnimatorController is { } animator && animator)
                    animator.SetRopeState(false);
                // The agent comes back on only now, at ground height 0; before this the invader
                // cannot walk to a shop.
                SetAgent(slid, true);
                // Invaders are on a mission: they walk at their fight pace.
                if (slid.characterMovement is { } movement && movement)
                    movement.BoostSpeed(true);
            });
        return enemy;
    }

    /// <summary>Sends every invader back under its rope; when all are there (or the time-out ends the wait) they climb.</summary>
    public void GetBackEnemies()
    {
        // A repeated call would raise the generation and void the arrivals already counted.
        if (_collecting)
            return;
        _collecting = true;
        _climbing = false;
        _backCount = 0;
        int generation = ++_generation;
        for (int i = 0; i < _enemyStartPositionContainers.Count; i++)
        {
            EnemyStartPositionContainer record = _enemyStartPositionContainers[i];
            Enemy? enemy = record.enemy;
            int index = i;
            if (!enemy || !enemy!.enemyBrain)
            {
                // An invader that is gone or has no brain cannot walk, so it counts as arrived at
                // once; otherwise the count would never be full.
                MarkArrived(index, generation);
                continue;
            }
            EnemyBrain brain = enemy.enemyBrain!;
            // The recorded point lies up at the hatch; the walk goes to the spot below it, at
            // height 0.
            Vector3 ground = new(record.startPosRot.Position.X, 0f, record.startPosRot.Position.Z);
            Action? handler = null;
            handler = () =>
            {
                brain.onDestinationReached -= handler;
                OnArrivedUnderRope(index, generation);
            };
            // Subscribed before Move, so an arrival reported during that call counts as well.
            brain.onDestinationReached += handler;
            brain.Move(ground);
        }
        // Also reached when all recorded invaders were gone: the last MarkArrived ran Climb and
        // ClimbDone, which emptied the lists and so ended the loop. Climb then returns on
        // _climbing, and no wait is started.
        if (_enemyStartPositionContainers.Count == 0)
        {
            Climb(generation);
            return;
        }
        float wait = WalkBackTimeoutSeconds;
        for (int i = 0; i < _enemyStartPositionContainers.Count; i++)
        {
            EnemyStartPositionContainer record = _enemyStartPositionContainers[i];
            // All share one wait, set by the slowest: needs of 12, 18 and 12 s give 18 s.
            if (record.enemy is { } enemy && enemy)
                wait = MathF.Max(wait, InvadeGroupHandler.WalkTimeout(enemy, record.startPosRot.Position));
        }
        // The shared id lets ClimbDone, SetCargo and KillTweens cancel this wait.
        Tween.DelayedCall(wait, () => WalkBackTimedOut(generation), unscaled: false)
            .SetId(InvadeHelicopter.InvadeCopterCargoId);
    }

    private void OnArrivedUnderRope(int index, int generation)
    {
        if (generation != _generation || index >= _enemyStartPositionContainers.Count)
            return;
        EnemyStartPositionContainer record = _enemyStartPositionContainers[index];
        Enemy? enemy = record.enemy;
        if (!enemy)
        {
            MarkArrived(index, generation);
            return;
        }
        enemy!.transform.TweenRotate(record.startPosRot.Euler, 0.35f).SetLink(enemy.gameObject);
        // Longer than the 0.35 s turn, so the invader hangs straight on its rope before it counts
        // as back.
        CoroutineExecuter.InvokeDelayed(enemy, 0.5f, () => MarkArrived(index, generation));
    }

    private void MarkArrived(int index, int generation)
    {
        // The _arrived check lets an invader count once, so a double report cannot start the climb
        // while another is still walking.
        if (generation != _generation || _climbing || index >= _arrived.Count || _arrived[index])
            return;
        _arrived[index] = true;
        _backCount++;
        if (_backCount >= _enemyStartPositionContainers.Count)
            Climb(generation);
    }

    // The wait for the walk back ends here at the latest: whoever is not under its rope is put there.
    private void WalkBackTimedOut(int generation)
    {
        if (generation != _generation || _climbing || !_collecting)
            return;
        for (int i = 0; i < _enemyStartPositionContainers.Count; i++)
        {
            // Invaders already counted stand under their ropes and are left as they are.
            if (_arrived[i])
                continue;
            EnemyStartPositionContainer record = _enemyStartPositionContainers[i];
            if (record.enemy is { } enemy && enemy)
            {
                Log.Warning("Invasion: '" + enemy.name + "' did not get back to its rope in time; it is put there.");
                // Off before the position is written, so the agent does not pull the invader back
                // to its path.
                SetAgent(enemy, false);
                enemy.transform.position = new Vector3(record.startPosRot.Position.X, 0f, record.startPosRot.Position.Z);
            }
        }
        Climb(generation);
    }

    private void Climb(int generation)
    {
        if (generation != _generation || _climbing)
            return;
        _climbing = true;
        int count = _enemyStartPositionContainers.Count;
        // Index of the last invader still alive, whose rise ends the climb. With the third gone
        // and the second alive it is 1; it stays -1 when none is left.
        int last = -1;
        for (int i = 0; i < count; i++)
        {
            if (_enemyStartPositionContainers[i].enemy is { } e && e)
                last = i;
        }
        if (last < 0)
        {
            // With nobody to raise there is no tween to wait for, so the climb is closed directly.
            ClimbDone(generation);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            EnemyStartPositionContainer record = _enemyStartPositionContainers[i];
            if (record.enemy is not { } enemy || !enemy)
                continue;
            SetAgent(enemy, false);
            if (enemy.attackRangeController is { } range && range)
                range.enabled = false;
            if (enemy.characterAnimatorController is { } animator && animator)
                animator.SetRopeState(true);
            // Delays of 0.35, 0.7 and 1.05 s by index; with 1.5 s of climbing the third is up at
            // 2.55 s. The rope gets the same delay and duration, so it shortens along with its
            // invader.
            float delay = (i + 1) * SlideDelay;
            if (Owner && Owner!.invadeHelicopterCargoPart is { } cargo)
                cargo.HandleRope(record.direction, 0f, delay, ClimbSeconds, false);
            Tween rise = enemy.transform.TweenMoveY(record.startPosRot.Position.Y, ClimbSeconds).SetDelay(delay).SetEase(Ease.Linear).SetLink(enemy.gameObject);
            // Equal durations and growing delays make this rise the last to finish. OnKill is
            // bound too, so a tween cut short still ends the collection; if both fire, ClimbDone
            // ignores the second.
            if (i == last)
                rise.OnComplete(() => ClimbDone(generation)).OnKill(() => ClimbDone(generation));
        }
    }

    private void ClimbDone(int generation)
    {
        if (generation != _generation || !_collecting)
            return;
        // Cleared before the kill and the destroying below, as those may kill a rise and call this
        // method again.
        _collecting = false;
        Tween.Kill(InvadeHelicopter.InvadeCopterCargoId);
        _enemyStartPositionContainers.Clear();
        _arrived.Clear();
        // Closing the hatch leads on to onRopeGotBack and with it to the end of the invasion.
        if (Owner)
            Owner!.invadeHelicopterCargoPart.SetCargo(false);
        if (InvadeController.Current is { } controller && controller && controller.invadeGroupHandler)
            controller.invadeGroupHandler!.DestroyInvaders();
    }

    /// <summary>Forgets every dropped invader and any wait (the invasion's watchdog; the group destroys the invaders).</summary>
    public void Clear()
    {
        // Raised so that callbacks still under way find another number and leave the emptied lists
        // alone.
        _generation++;
        _collecting = false;
        _climbing = false;
        _enemyStartPositionContainers.Clear();
        _arrived.Clear();
    }

    private static void SetRopePose(Enemy enemy, bool state)
    {
        if (enemy.characterAnimatorController is { } animator && animator)
            animator.SetRopeState(state);
        // The range controller is only switched off here; a state of false leaves it as it is.
        if (state && enemy.attackRangeController is { } range && range)
            range.enabled = false;
        SetAgent(enemy, !state);
    }

    private static void SetAgent(Enemy enemy, bool state)
    {
        // Invaders with another kind of movement, or without an agent, are left unchanged.
        if (enemy.characterMovement is ArmoredCharacterMovement movement && movement.agent)
            movement.agent!.enabled = state;
    }
}
