using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Prefabs;
using Korvath.Engine;

namespace Korvath.Content.Scenes;

/// <summary>
/// Designer tuning of the north-east enemy field of Level1 ("Enemies/Level1Enemies"): the camps with their spawn
/// lists and areas, the boss camp, the trap camp, the mine, the bridge over its chasm, the fall pit and the
/// climbing wall. Positions are world metres [x, y, z]; sizes are metres.
/// </summary>
public sealed class Level1EnemiesTuning
{
    public const string ResourcePath = "Enemies/Level1Enemies";

    /// <summary>Extra fighter kinds the field needs beyond the cast's (the camp boss).</summary>
    public List<FighterKind> extraKinds = [];

    /// <summary>Cast kinds whose prefabs the enemy manager registers as camp templates.</summary>
    public List<string> templateKinds = ["Grunt", "Brute"];

    /// <summary>Bullets made ahead of the fights for each camp kind's gun, so the first volleys take them from the pool.</summary>
    public int bulletsWarmedPerKind = 16;

    public List<CampTuning> camps = [];
    public BossCampTuning bossCamp = new();
    public TrapCampTuning trapCamp = new();
    public MineTuning mine = new();
    public BridgeTuning bridge = new();
    public PitTuning pit = new();
    public WallTuning wall = new();
    public DashTuning dash = new();

    /// <summary>The fields of the three stages behind the stage doors.</summary>
    public List<StageFieldTuning> stageFields = [];

    public static Level1EnemiesTuning Load()
    {
        Level1EnemiesTuning? loaded = Resources.LoadJson<Level1EnemiesTuning>(ResourcePath);
        if (loaded is null)
        {
            Log.Warning("Level1Enemies: " + ResourcePath + " is missing or unreadable; the built-in defaults are used.");
            return new Level1EnemiesTuning();
        }
        return loaded;
    }

    public static Vector3 Point(float[]? xyz) => CastTuning.Point(xyz);
}

/// <summary>One line of a shipped spawn list (the remote value under the camp's key replaces the whole list).</summary>
public sealed class SpawnLineTuning
{
    public string enemyKey = "enemy_grunt";
    public int count = 1;
    public int minLevel;
    public int maxLevel;

    public EnemySpawnData ToData() => new(enemyKey, count, minLevel, maxLevel);
}

public sealed class CampTuning
{
    /// <summary>The camp's remote key (a remote value under it replaces the spawn list).</summary>
    public string key = "ne_camp";

    /// <summary>Stage whose remote power multipliers later waves take: 0, 1 or 2.</summary>
    public int stage;

    public float[] center = [30f, 0f, 30f];
    public float[] areaSize = [8f, 0f, 8f];
    public float[] refillSecondsRange = [5f, 10f];
    public float[] idleSecondsRange = [1.5f, 3.5f];
    public List<SpawnLineTuning> spawnList = [];

    /// <summary>Difficulties ("hard", "medium", "easy") at which the camp exists; empty = all.</summary>
    public List<string> difficulties = [];
}

public sealed class BossCampTuning
{
    public string key = "ne_boss_camp";
    public string bossKindName = "CampBoss";
    public string bossDataPath = "Data/Enemies/boss_camp";
    public float[] bossPosition = [45f, 0f, 48f];
    public float bossYawDegrees = 200f;
    public float[] chestPosition = [48f, 0f, 51f];
    public List<float[]> escortPoints = [];
    public List<SpawnLineTuning> spawnList = [];
}

public sealed class TrapCampTuning
{
    public string key = "ne_trap_camp";
    public float[] center = [16f, 0f, 46f];
    public float[] hiddenSpawnPoint = [12f, 0f, 52f];
    public float activationMetres = 10f;
    public float[] releaseSecondsRange = [1.5f, 2.5f];
    public List<float[]> points = [];
    public List<SpawnLineTuning> spawnList = [];
}

public sealed class MineTuning
{
    public float[] position = [22f, 0f, 22f];
    public int damage = 50;
    public float radiusMetres = 5f;
    public float blastPower = 10f;
    public float fuseSeconds = 0.5f;
}

public sealed class BridgeTuning
{
    /// <summary>Preference key of the broken state (claimed in the level).</summary>
    public string key = "ne_bridge";

    /// <summary>Centre of the chasm; the bridge crosses it along +z.</summary>
    public float[] center = [40f, 0f, 22f];
    public float chasmWidthMetres = 10f;
    public float chasmDepthMetres = 6f;
    public float deckWidthMetres = 2.2f;
    public int plankCount = 5;
    public bool preBreak;
}

public sealed class PitTuning
{
    public float[] center = [50f, 0f, 32f];
    public float[] size = [5f, 0f, 4f];
}

/// <summary>
/// The climbing wall. The climb ends on the walkable edge nearest to the point 1 m ahead of the climber, so a wall
/// must stay thin (with the reach <see cref="checkMetres"/> short) for that point to lie past its middle: with the
/// walkable ground stopping half a metre from the wall, thickness / 2 + (checkMetres - 0.5) must stay below 0.5.
/// </summary>
public sealed class WallTuning
{
    public float[] center = [28f, 0f, 52f];
    public float widthMetres = 6f;
    public float heightMetres = 3f;
    public float thicknessMetres = 0.3f;
    public float climbSpeed = 3f;
    public float checkMetres = 0.7f;
}

public sealed class DashTuning
{
    public float distanceMetres = 3f;
    public float coolDownSeconds = 1f;
    public float joystickDelta = 1f;
}
