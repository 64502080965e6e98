namespace _Game.Scripts.Scripts_Korvath;

/// <summary>An enemy always aims at the player's chest; its rig only blends in and out with its target.</summary>
public class EnemyIKHandler : CharacterIKHandler
{
    protected override void Awake()
    {
        base.Awake();
        AimAtPlayer();
    }

    protected override void Start()
    {
        base.Start();
        if (!currentTarget)
            AimAtPlayer();
    }

    private void AimAtPlayer()
    {
        Player? player = MiniGameManager.Instance is { } hub && hub ? hub.playerRef : null;
        if (player && player!.targetable && player.targetable!.bulletPoint)
            HandleTargetting(player.targetable.bulletPoint);
    }
}
