using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy's lock-on point with its ring on the ground: hidden when not chosen, grey when seen, red when it
/// is the current target (with a small pop). Every ring goes off when the player dies.
/// </summary>
public class EnemyTargetable : Targetable, IEnemyAttachment
{
    /// <summary>The ring's start scale of the lock pop, and its seconds.</summary>
    public const float LockPopScale = 1.5f;
    public const float LockPopSeconds = 0.3f;

    /// <summary>Local height a dead target sinks to, and the seconds it takes and waits before removal.</summary>
    public const float DeathSinkHeight = -10f;
    public const float DeathSinkSeconds = 6f;
    public const float DeathRemoveSeconds = 4f;

    public static readonly int BaseColor = Shader.PropertyToID("_BaseColor");
    private static readonly Color ActiveColor = new(1f, 0f, 0f, 1f);
    private static readonly Color PassiveColor = new(0.5f, 0.5f, 0.5f, 1f);

    public Transform? circleParent;
    public Renderer? circle;
    public Enemy? Enemy { get; set; }

    private MaterialPropertyBlock? _block;
    private Action? _release;
    private Action? _removeLater;

    public override void SetCharacterRef(Character character) => Enemy = character as Enemy;

    // The colour block is made with the target, not on its first lock, so a lock in a fight allocates nothing.
    protected override void Awake() => _block ??= new MaterialPropertyBlock();

    protected override void Start()
    {
        CanBeLocked = true;
        _release ??= ReleaseTargetable;
        Player.onPlayerDeath += _release;
    }

    protected override void OnDestroy()
    {
        if (_release is not null)
            Player.onPlayerDeath -= _release;
    }

    public override void SetTargetable(TargetAbleStates state)
    {
        if (!circleParent)
            return;
        circleParent!.gameObject.SetActive(state != TargetAbleStates.None);
        if (circle)
        {
            _block ??= new MaterialPropertyBlock();
            _block.SetColor(BaseColor, state == TargetAbleStates.Active ? ActiveColor : PassiveColor);
            circle!.SetPropertyBlock(_block);
        }
        base.SetTargetable(state);
    }

    public override void Lock()
    {
        base.Lock();
        if (!circleParent)
            return;
        Tween.KillTarget(circleParent!);
        circleParent!.localScale = new Vector3(LockPopScale, LockPopScale, LockPopScale);
        circleParent.TweenScale(1f, LockPopSeconds).SetEase(Ease.OutQuad).SetLink(gameObject);
    }

    public void ReleaseTargetable() => SetTargetable(TargetAbleStates.None);

    /// <summary>Bound in the scene to the death of a stand-alone target: it can no longer be locked, sinks and is removed.</summary>
    public void OnDeath()
    {
        CanBeLocked = false;
        if (TryGetComponent(out NavAgent? agent))
            agent.enabled = false;
        SetTargetable(TargetAbleStates.None);
        _removeLater ??= () => Destroy(gameObject, DeathRemoveSeconds);
        transform.TweenLocalMoveY(DeathSinkHeight, DeathSinkSeconds).OnComplete(_removeLater).SetLink(gameObject);
    }
}
