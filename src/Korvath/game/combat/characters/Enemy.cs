using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A hostile fighter of an enemy camp. Its spawner gives it a level; it dies once, pops its loot and
/// experience, and then lies still for a few seconds before it sinks into the ground and is removed.
/// </summary>
public class Enemy : ArmoredCharacter
{
    /// <summary>World height the dead body sinks to before it is removed.</summary>
    public const float SinkHeight = -1f;

    /// <summary>Seconds the sinking takes.</summary>
    public const float SinkSeconds = 2f;

    public int level;
    public EnemyBrain? enemyBrain;
    public EnemyLootPopper? enemyLootPopper;
    public EnemyXpHandler? enemyXpHandler;
    public EnemyDataController? enemyDataController;

    /// <summary>Optional: calls the enemies around onto the same target when this one is triggered.</summary>
    public EnemyTriggerer? enemyTriggerer;

    /// <summary>Optional: the level badge over the enemy, popped out when it dies.</summary>
    public EnemyLevelShower? enemyLevelShower;

    /// <summary>Optional: the look by level.</summary>
    public EnemyModelHandler? enemyModelHandler;

    /// <summary>Optional: the proxy that switches the enemy off away from the player.</summary>
    public EnemyActivatable? enemyActivatable;

    private Action? _freezeBody;
    private Action? _remove;
    private Action? _onEndGameMode;

    /// <summary>Enemies always may fire; only the player holds shooting locks.</summary>
    public override bool IsShootingDisabled => false;

    /// <summary>Takes the level from the spawner, applies the stats of that level and shows it on the badge and the body.</summary>
    public void InitEnemy(int level)
    {
        this.level = level;
        if (enemyDataController)
            enemyDataController!.InitWithLevel(level);
        // Levels count from 0 in the data; the badge counts them from 1.
        if (enemyLevelShower)
            enemyLevelShower!.SetText(level + 1);
        if (enemyModelHandler)
            enemyModelHandler!.HandleModel(level);
    }

    public override void SetPlayerRefs()
    {
        Wire(enemyXpHandler);
        Wire(enemyBrain);
        Wire(enemyLootPopper);
        Wire(enemyDataController);
        Wire(enemyTriggerer);
        if (enemyLevelShower)
            enemyLevelShower!.SetCharacterRef(this);
        Wire(enemyModelHandler);
        Wire(enemyActivatable);
        base.SetPlayerRefs();
    }

    public override void SetCharacter(bool state)
    {
        base.SetCharacter(state);
        if (enemyBrain)
            enemyBrain!.enabled = state;
        if (state)
            return;
        if (enemyBrain)
            enemyBrain!.OnEnemyDeath();
        if (enemyLevelShower)
            enemyLevelShower!.Enable(false);
        _freezeBody ??= FreezeBody;
        _remove ??= Remove;
        // The body lies where it fell, then freezes (the ragdoll stops, the root is left alone) and sinks.
        transform.TweenMoveY(SinkHeight, SinkSeconds)
            .SetDelay(GetRemoveDuration())
            .OnStart(_freezeBody)
            .OnComplete(_remove)
            .SetLink(gameObject);
    }

    /// <summary>Dies once: the kill is reported, loot and experience pop, and the body is switched dead.</summary>
    public override void Die()
    {
        if (!isAlive)
            return;
        _Game.Scripts.ReviveSystem.ReviveController.Current?.OnEnemyKilled();
        // Read only once the leaderboard is up: asking for the controller before would create one.
        if (LeaderBoard.LeaderBoardController.isInit && LeaderBoard.LeaderBoardController.Instance is { } leaderBoard && leaderBoard)
            leaderBoard.OnEnemyDeath(enemyDataController && enemyDataController!.data is { } data ? data.key : string.Empty, level);
        if (enemyLootPopper)
            enemyLootPopper!.Pop();
        if (enemyXpHandler)
            enemyXpHandler!.PopBalls();
        SetCharacter(false);
    }

    /// <summary>Seconds a dead enemy lies before it sinks: 3 to 6.</summary>
    public virtual float GetRemoveDuration() => Rng.Range(3f, 6f);

    /// <summary>The end-game mode makes the enemy's health and weapon stronger.</summary>
    public virtual void HandleEndGameMode() => OnEndGameModeActivated();

    public virtual void OnEndGameModeActivated()
    {
        if (characterHealthController)
            characterHealthController!.OnEndGameModeActivated();
        if (currentEquippedWeapon)
            currentEquippedWeapon!.OnEndGameModeActivated();
    }

    protected override void OnEnable()
    {
        _onEndGameMode ??= HandleEndGameMode;
        GameManager.onEndGameModeActivated += _onEndGameMode;
    }

    protected override void OnDisable() => GameManager.onEndGameModeActivated -= _onEndGameMode;

    private void FreezeBody()
    {
        if (ragdoller)
            ragdoller!.SetRagdoll(false, true);
    }

    private void Remove() => Destroy(gameObject);

    // The proximity proxy lives outside the enemy's tree once started: it goes with the enemy.
    protected override void OnDestroy()
    {
        if (enemyActivatable && !enemyActivatable!.transform.IsChildOf(transform))
            Destroy(enemyActivatable.gameObject);
    }
}
