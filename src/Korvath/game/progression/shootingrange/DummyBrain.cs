using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The shooting-range dummy's brain: per level it waits <see cref="DummyBrainData.spawnDelay"/>, tips its model up,
/// runs its action (stand, slide between the slot's points or lean) through the dummy's movement, and goes down on
/// a kill or at the end of the action. It stands up again after <see cref="DummyBrainData.respawnDuration"/> until it
/// has gone down more often than <see cref="ActionParams.actionLoopTime"/>. The level's end locks it down.
/// </summary>
public class DummyBrain : CharacterBrain, IDummyCharacterAttachment
{
    /// <summary>Seconds of the tip up or down.</summary>
    public const float TipSeconds = 0.25f;

    /// <summary>Seconds of the return to neutral at the end of a move or lean action.</summary>
    public const float ReturnSeconds = 1f;

    /// <summary>Local rotation of a dummy lying down.</summary>
    public static readonly Vector3 DownRotation = new(270f, 0f, 0f);

    public DummyBrainData dummyBrainData = new();
    public DummyHealthController? dummyHealthController;

    /// <summary>The model that tips over and stands up (a pivot under the movement's leaning model).</summary>
    public Transform? model;

    public bool isActiveInThisStep;

    private int _currentDeathCount;
    private bool _getUpLock = true;
    private DummySlot? _slot;
    private bool _addCooldown;
    private bool _isStanding;

    // Bumped at every level start and end: a stand-up timer of an earlier level finds it changed and does nothing.
    private int _generation;
    private Action? _onStepOver;
    private Action? _onActionDone;
    private Action? _onStoodUp;

    public DummyCharacter? DummyCharacter { get; set; }

    /// <summary>How often the dummy went down in this level.</summary>
    public int DeathCount => _currentDeathCount;

    /// <summary>The dummy is up (or tipping up) and its action runs.</summary>
    public bool IsStanding => _isStanding;

    /// <summary>The dummy can be shot now.</summary>
    public bool CanBeHit => dummyHealthController && dummyHealthController!.CanTakeHit;

    public override void SetCharacterRef(Character character) => DummyCharacter = character as DummyCharacter;

    private DummyMovement? Movement => DummyCharacter && DummyCharacter!.characterMovement is DummyMovement movement && movement ? movement : null;

    protected override void Start()
    {
        if (dummyHealthController)
            dummyHealthController!.CanTakeHit = false;
        ShootingRangeManager.onStepOver += _onStepOver ??= OnStepOver;
    }

    protected override void OnDestroy()
    {
        if (_onStepOver is not null)
            ShootingRangeManager.onStepOver -= _onStepOver;
    }

    /// <summary>Starts a level: the slot, the data, full health, and the first stand-up after the spawn delay.</summary>
    public void Init(DummyBrainData data, DummySlot slot)
    {
        _slot = slot;
        isActiveInThisStep = true;
        _getUpLock = false;
        _generation++;
        Tween.Kill(GetInstanceID());
        if (Movement is { } movement)
            movement.ResetImmediately();
        dummyBrainData = data;
        if (dummyHealthController)
            dummyHealthController!.SetHealth(Math.Max(1, data.health));
        _currentDeathCount = 0;
        _addCooldown = false;
        StandUpAfter(data.spawnDelay);
    }

    /// <summary>True stands the dummy up; false puts it down and tries a respawn.</summary>
    public void SetCharacter(bool state)
    {
        if (state)
        {
            StandUp();
            return;
        }
        GoDown();
        TryRespawn();
    }

    private void StandUpAfter(float seconds)
    {
        int generation = _generation;
        CoroutineExecuter.InvokeDelayed(this, seconds, () =>
        {
            if (generation == _generation)
                StandUp();
        });
    }

    private void StandUp()
    {
        if (_getUpLock)
            return;
        ActionParams action = dummyBrainData.actionParams;
        action.ResetMovementQueues();
        _isStanding = true;
        SetGetUp(true);
        DummyMovement? movement = Movement;
        if (movement is not null && _slot)
            movement.Init(_slot!);
        if (_addCooldown)
        {
            float coolDown = dummyBrainData.coolDownAfterDeath;
            if (movement is not null)
            {
                movement.ResetAction(action.dummyActionType, coolDown);
                movement.AppendCoolDown(coolDown + TipSeconds);
            }
            _addCooldown = false;
        }
        RunAction(movement, action);
    }

    private void RunAction(DummyMovement? movement, ActionParams action)
    {
        if (action.dummyActionType == DummyActionType.StaticWait)
        {
            // A standing dummy goes down after its duration in every case, counted from the stand-up.
            Tween.DelayedCall(Math.Max(0f, action.actionDuration), _onActionDone ??= OnActionDone).SetId(GetInstanceID());
            return;
        }
        if (movement is null)
            return;
        bool move = action.dummyActionType == DummyActionType.Move;
        Queue<DummyDirection> queue = move ? action.dummyMoveDirectionsQueue : action.dummyRotateDirectionQueue;
        for (int i = 0; i < action.actionLoopTime && queue.Count > 0; i++)
        {
            // Taken and put back, so the list cycles.
            DummyDirection direction = queue.Dequeue();
            queue.Enqueue(direction);
            if (move)
                movement.AppendMove(direction, action.actionDuration, action.actionEase, action.waitAfterActionStepCompletedDuration);
            else
                movement.AppendRotate(direction, action.actionDuration, action.actionEase, action.waitAfterActionStepCompletedDuration);
        }
        movement.AppendReset(ReturnSeconds, action.actionEase, action.waitAfterActionDuration, _onActionDone ??= OnActionDone, action.dummyActionType);
    }

    private void OnActionDone()
    {
        if (!_isStanding)
            return;
        GoDown();
        TryRespawn();
    }

    /// <summary>Bound to the dummy health's death: the kill is paid and counted, the dummy goes down.</summary>
    public void OnCharacterDeath()
    {
        if (Movement is { } movement)
            movement.Stop();
        _addCooldown = true;
        if (ShootingRangeManager.Current is { } range)
        {
            range.IncreaseEarning(dummyBrainData.earningWhenKill, false);
            range.OnDummyKilled();
        }
        GoDown();
        TryRespawn();
    }

    private void GoDown()
    {
        Tween.Kill(GetInstanceID());
        _isStanding = false;
        if (dummyHealthController)
            dummyHealthController!.CanTakeHit = false;
        _currentDeathCount++;
        if (Movement is { } movement)
            movement.Stop();
        SetGetUp(false);
    }

    private void TryRespawn()
    {
        if (_getUpLock || dummyBrainData.actionParams.actionLoopTime < _currentDeathCount)
            return;
        StandUpAfter(dummyBrainData.respawnDuration);
    }

    // Tips the model up or down in 0.25 s; after a kill the tip-up waits the cool-down too. A finished stand-up
    // brings the health back and makes the dummy hittable.
    private void SetGetUp(bool state)
    {
        if (!model)
            return;
        Tween.KillTarget(model!);
        Tween tween = model!.TweenLocalRotate(state ? Vector3.Zero : DownRotation, TipSeconds);
        if (!state)
            return;
        if (_addCooldown)
            tween.SetDelay(dummyBrainData.coolDownAfterDeath + TipSeconds);
        tween.OnComplete(_onStoodUp ??= OnStoodUp);
    }

    private void OnStoodUp()
    {
        if (!_isStanding || _getUpLock || !dummyHealthController)
            return;
        dummyHealthController!.Reset();
        dummyHealthController.CanTakeHit = true;
    }

    private void OnStepOver()
    {
        if (!isActiveInThisStep)
            return;
        _addCooldown = false;
        isActiveInThisStep = false;
        _getUpLock = true;
        _isStanding = false;
        _generation++;
        Tween.Kill(GetInstanceID());
        if (Movement is { } movement)
            movement.Stop();
        if (dummyHealthController)
            dummyHealthController!.CanTakeHit = false;
        SetGetUp(false);
    }
}
