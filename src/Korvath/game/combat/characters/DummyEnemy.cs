/*
 * Lets a stand-alone object be targeted, marked and killed without any character behind it. Start
 * subscribes to the health controller's death event and only then opens the object to locking, so
 * the controller must be assigned by that time. SetTargetable drives the ring through Lock and
 * UnLock, while OnDeath closes locking, hides the ring through the same path and starts the sink
 * that ends in destruction.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A stand-alone target dummy (not a character): a lock-on target with health and a ring that shows grey when
/// seen and red when chosen. When its health runs out it can no longer be locked, sinks and is removed.
/// </summary>
public class DummyEnemy : Behaviour, ITargetable
{
    public Transform? circleParent;
    public Renderer? circle;
    public HealthController? healthController;
    public TargetAbleStates CurrentTargetAbleState { get; set; }
    public Transform? bulletPoint;
    public bool CanBeLocked { get; set; }

    private static readonly Color ActiveColor = new(1f, 0f, 0f, 1f);
    private static readonly Color PassiveColor = new(0.5f, 0.5f, 0.5f, 1f);
    private MaterialPropertyBlock? _block;
    private Action? _onDeath;
    private Action? _removeLater;

    protected override void Start()
    {
        if (healthController)
        {
            _onDeath ??= OnDeath;
            healthController!.onDeath.AddListener(_onDeath);
        }
        CanBeLocked = true;
    }

    protected override void OnDestroy()
    {
        // The cached delegate is still null if Start never subscribed, and then there is nothing
        // to remove.
        if (healthController && _onDeath is not null)
            healthController!.onDeath.RemoveListener(_onDeath);
    }

    public void SetTargetable(TargetAbleStates state)
    {
        // Repeating a state must not replay the pop: Passive to Active turns the ring red and pops
        // it, a second Active does nothing.
        if (state == CurrentTargetAbleState)
            return;
        CurrentTargetAbleState = state;
        switch (state)
        {
            case TargetAbleStates.Passive:
                Lock(false);
                break;
            case TargetAbleStates.Active:
                Lock(true);
                break;
            default:
                UnLock();
                break;
        }
    }

    public void Lock(bool active)
    {
        if (circle)
        {
            // The property block tints this renderer alone, leaving the shared material untouched.
            _block ??= new MaterialPropertyBlock();
            _block.SetColor(EnemyTargetable.BaseColor, active ? ActiveColor : PassiveColor);
            circle!.SetPropertyBlock(_block);
        }
        if (!circleParent)
            return;
        circleParent!.gameObject.SetActive(true);
        // A pop still running would keep writing the scale and fight the new one.
        Tween.KillTarget(circleParent);
        circleParent.localScale = new Vector3(EnemyTargetable.LockPopScale, EnemyTargetable.LockPopScale, EnemyTargetable.LockPopScale);
        circleParent.TweenScale(1f, EnemyTargetable.LockPopSeconds).SetEase(Ease.OutQuad).SetLink(gameObject);
    }

    public void UnLock()
    {
        if (circleParent)
            circleParent!.gameObject.SetActive(false);
    }

    public Vector3 GetPosition() => transform.position;

    public CharacterType GetCharacterType() => CharacterType.Enemy;

    public Transform GetTransform() => transform;

    /// <summary>
    /// Falls back to the root when no bullet point is set.
    /// </summary>
    public Transform GetBulletPointTransform() => bulletPoint ? bulletPoint! : transform;

    private void OnDeath()
    {
        CanBeLocked = false;
        // An enabled agent would keep placing the transform on the navigation mesh and work
        // against the sink.
        if (TryGetComponent(out NavAgent? agent))
            agent.enabled = false;
        SetTargetable(TargetAbleStates.None);
        // Runs when the sink completes, so the removal delay is added to the sink time.
        _removeLater ??= () => Destroy(gameObject, EnemyTargetable.DeathRemoveSeconds);
        transform.TweenLocalMoveY(EnemyTargetable.DeathSinkHeight, EnemyTargetable.DeathSinkSeconds).OnComplete(_removeLater).SetLink(gameObject);
    }
}
