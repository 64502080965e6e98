using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's lock-on point: lockable only in the war stance (never at start, never after a death), and the
/// pool of approach points around the player that enemies take and give back.
/// </summary>
public class PlayerTargetable : Targetable, IPlayerAttachment, IEnemyPointSystem
{
    public List<EnemyMovePoint> availableEnemyMovePoints = [];
    public List<EnemyMovePoint> occupiedEnemyMovePoints = [];
    public Player? Player { get; set; }

    private Action? _onPlayerDeath;

    public override void SetCharacterRef(Character character) => Player = character as Player;

    protected override void Awake() => CanBeLocked = false;

    protected override void OnEnable()
    {
        _onPlayerDeath ??= OnPlayerDeath;
        Player.onPlayerDeath += _onPlayerDeath;
    }

    protected override void OnDisable() => Player.onPlayerDeath -= _onPlayerDeath;

    /// <summary>A random free approach point, now occupied; none when every point is taken.</summary>
    public EnemyMovePoint? GetEnemyMovePoint()
    {
        if (availableEnemyMovePoints.Count == 0)
            return null;
        int at = Rng.Range(0, availableEnemyMovePoints.Count);
        EnemyMovePoint point = availableEnemyMovePoints[at];
        occupiedEnemyMovePoints.Add(point);
        availableEnemyMovePoints.RemoveAt(at);
        return point;
    }

    public void ReturnEnemyMovePoint(EnemyMovePoint point)
    {
        if (occupiedEnemyMovePoints.Remove(point))
            availableEnemyMovePoints.Add(point);
    }

    private void OnPlayerDeath() => CanBeLocked = false;
}
