using _Game.Scripts.Scripts_Korvath.GameDifficultySystem;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A boss's contact damage: what is mortal and hittable within the ring takes a random hit at most once per
/// <see cref="CoolDownSeconds"/>. The ring's size follows the game's difficulty.
/// </summary>
public class EnemyAggroRange : RangeController, IEnemyAttachment
{
    public const float CoolDownSeconds = 0.5f;
    public const int BufferSize = 35;

    /// <summary>Metres of the ring on Hard, at its full size.</summary>
    public const float HardRadius = 4f;

    public Enemy? Enemy { get; set; }

    /// <summary>Lowest (inclusive) and highest (exclusive) damage of one contact.</summary>
    public Vector2Int damage = new(10, 20);

    // One buffer for every check: the ring runs all fight long.
    private readonly Collider[] _buffer = new Collider[BufferSize];

    // The cool-down is a game-time deadline rather than a routine, so a hit starts nothing new.
    private float _coolDownEnds = float.NegativeInfinity;

    public bool InCoolDown => Time.time < _coolDownEnds;

    public override void SetCharacterRef(Character character) => Enemy = character as Enemy;

    protected override void Start() =>
        ApplyDifficulty(RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config
            ? config.gameDifficulty
            : Difficulty.Hard);

    /// <summary>Hard: 4 m at full size; Medium: 3.2 m at 0.8; Easy: 2.8 m at 0.7.</summary>
    public void ApplyDifficulty(Difficulty difficulty)
    {
        (radius, float scale) = difficulty switch
        {
            Difficulty.Medium => (3.2f, 0.8f),
            Difficulty.Easy => (2.8f, 0.7f),
            _ => (HardRadius, 1f),
        };
        transform.localScale = new Vector3(scale);
    }

    public override void CheckRange()
    {
        if (InCoolDown || (Enemy && !Enemy!.isAlive))
            return;
        int count = Physics.OverlapSphereNonAlloc(transform.position, radius, _buffer, targetMask);
        bool hit = false;
        for (int i = 0; i < count; i++)
        {
            Collider c = _buffer[i];
            _buffer[i] = null!;
            if (!c || !Bullet.TryFindHittable(c, out IHittable? hittable) || hittable is not IMortal mortal || !mortal.CanTakeHit)
                continue;
            mortal.GetDamage(Rng.Range(damage.x, damage.y));
            mortal.TryToKill(Vector3.Zero, Vector3.Zero);
            hit = true;
        }
        if (hit)
            _coolDownEnds = Time.time + CoolDownSeconds;
    }
}

/// <summary>A level and the mesh an enemy wears from the next level on.</summary>
[Serializable]
public struct EnemyLevelModelMatcher
{
    public int level;
    public Mesh? mesh;
}

/// <summary>The enemy's look by level: the mesh of the greatest listed level strictly below the enemy's.</summary>
public class EnemyModelHandler : Behaviour, IEnemyAttachment, ICharacterSetter
{
    public List<EnemyLevelModelMatcher> enemyLevelModelMatchers = [];
    public SkinnedMeshRenderer? renderer1;
    public Enemy? Enemy { get; set; }

    private readonly Dictionary<int, Mesh?> _levelModelMatcher = [];
    private bool _isInit;

    public void SetCharacterRef(Character character) => Enemy = character as Enemy;

    public void HandleModel(int level)
    {
        if (!_isInit)
        {
            _isInit = true;
            for (int i = 0; i < enemyLevelModelMatchers.Count; i++)
                _levelModelMatcher.TryAdd(enemyLevelModelMatchers[i].level, enemyLevelModelMatchers[i].mesh);
        }
        Mesh? mesh = MeshFor(level);
        if (renderer1)
            renderer1!.sharedMesh = mesh;
    }

    /// <summary>The mesh for <paramref name="level"/> (null when no listed level lies below it).</summary>
    public Mesh? MeshFor(int level)
    {
        int best = int.MinValue;
        Mesh? mesh = null;
        foreach (KeyValuePair<int, Mesh?> entry in _levelModelMatcher)
        {
            if (entry.Key < level && entry.Key > best)
            {
                best = entry.Key;
                mesh = entry.Value;
            }
        }
        return mesh;
    }
}

/// <summary>An enemy that is triggered calls the enemies within <see cref="radius"/> onto the same target.</summary>
public class EnemyTriggerer : Behaviour, ICharacterSetter, IEnemyAttachment
{
    public const int BufferSize = 30;

    public Enemy? Enemy { get; set; }
    public float radius = 8f;

    private readonly Collider[] _buffer = new Collider[BufferSize];

    public void SetCharacterRef(Character character) => Enemy = character as Enemy;

    public void TriggerOtherEnemiesInRadius(ITargetable target)
    {
        int mask = MiniGameManager.Instance is { } hub && hub ? hub.layerGroups.enemies : 0;
        int count = Physics.OverlapSphereNonAlloc(transform.position, radius, _buffer, mask);
        for (int i = 0; i < count; i++)
        {
            Collider c = _buffer[i];
            _buffer[i] = null!;
            if (c && c.TryGetComponent(out EnemyBrain? brain))
                brain.TriggerManually(target);
        }
    }
}
