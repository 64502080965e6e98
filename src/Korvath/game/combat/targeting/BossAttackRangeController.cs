namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A boss never lets go of its target, and keeps its locked pose, until the player respawns.</summary>
public class BossAttackRangeController : EnemyAttackRangeController
{
    private Action? _onPlayerRespawn;

    protected override void Awake()
    {
        _onPlayerRespawn ??= OnPlayerRespawn;
        Player.onPlayerRespawn += _onPlayerRespawn;
    }

    protected override void OnDestroy() => Player.onPlayerRespawn -= _onPlayerRespawn;

    public override void HandleNoEnemyState()
    {
    }

    public override void ChangeTargetInState(bool state)
    {
        if (state)
            base.ChangeTargetInState(true);
    }

    private void OnPlayerRespawn()
    {
        base.HandleNoEnemyState();
        hasTargetInRifleAttackRadius = false;
        base.ChangeTargetInState(false);
    }
}
