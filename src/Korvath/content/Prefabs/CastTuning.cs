using System.Numerics;
using Korvath.Engine;

namespace Korvath.Content.Prefabs;

/// <summary>
/// Tuning of the fighters' bodies, ranges and cameras and of who stands where in the first level, read from
/// "Combat/Cast" (assets/resources/Combat/Cast.json). Speeds and health come from each fighter's upgrade data.
/// </summary>
public sealed class CastTuning
{
    public const string ResourcePath = "Combat/Cast";

    public PlayerTuning player = new();

    /// <summary>Where the player starts, metres (x, y, z).</summary>
    public float[] playerStart = [0f, 0f, -3f];

    /// <summary>A point of the file as a vector (missing values are 0).</summary>
    public static Vector3 Point(float[]? xyz) =>
        xyz is null ? Vector3.Zero : new Vector3(xyz.Length > 0 ? xyz[0] : 0f, xyz.Length > 1 ? xyz[1] : 0f, xyz.Length > 2 ? xyz[2] : 0f);

    /// <summary>The enemy kinds; a placement names one by <see cref="FighterKind.name"/>.</summary>
    public List<FighterKind> enemyKinds = [];

    public CameraTuning camera = new();

    public List<CastPlacement> placements = [];

    /// <summary>Logs beside the start to practise the blade on.</summary>
    public List<PracticeLogTuning> practiceLogs = [];

    /// <summary>The shipped tuning, or the built-in defaults (with a log line) when the file is missing or unreadable.</summary>
    public static CastTuning Load()
    {
        CastTuning? loaded = Resources.LoadJson<CastTuning>(ResourcePath);
        if (loaded is null)
        {
            Log.Warning("Cast: " + ResourcePath + " is missing or unreadable; the built-in defaults are used.");
            return new CastTuning();
        }
        return loaded;
    }

    public FighterKind? Kind(string name)
    {
        for (int i = 0; i < enemyKinds.Count; i++)
            if (enemyKinds[i].name == name)
                return enemyKinds[i];
        return null;
    }
}

/// <summary>The player's body colours, turning, ranges and gun.</summary>
public sealed class PlayerTuning
{
    /// <summary>Upgrade data of the player (speed, health, critical stats).</summary>
    public string dataPath = "Data/player";

    /// <summary>Upgrade data of the gun in hand (damage, interval, range).</summary>
    public string weaponDataPath = "Data/Weapons/pistol";

    /// <summary>The gun's kind: "Pistol" (any plain gun), "Shotgun" or "BurstRifle".</summary>
    public string weapon = "Pistol";

    public Color shirtColor = new(0.16f, 0.52f, 0.95f, 1f);
    public Color trousersColor = new(0.18f, 0.2f, 0.3f, 1f);
    public Color skinColor = new(0.96f, 0.78f, 0.62f, 1f);
    public Color hairColor = new(0.98f, 0.8f, 0.2f, 1f);
    public Color backpackColor = new(0.95f, 0.55f, 0.12f, 1f);

    /// <summary>Degrees per second of the turn towards the walking direction.</summary>
    public float rotateSpeedDegreesPerSecond = 500f;

    /// <summary>Metres within which targets are seen (grey ring).</summary>
    public float passiveRadiusMetres = 12f;

    /// <summary>Metres of the switching rule's inner zone.</summary>
    public float switchTargetZoneRadiusMetres = 3f;

    /// <summary>Metres within which the break range picks resources.</summary>
    public float breakRadiusMetres = 2.5f;

    /// <summary>Kilograms of the ragdoll.</summary>
    public float ragdollMassKg = 3f;

    /// <summary>The guns of the weapon catalogue besides the first one (weapon type names).</summary>
    public List<string> arsenalGuns = ["Shotgun"];

    /// <summary>The blades of the weapon catalogue (weapon type names; the first is the default blade).</summary>
    public List<string> arsenalBlades = ["Wrap", "Axe"];

    /// <summary>Whether the gun on the shoulder is mounted from the start (a developer key mounts it later).</summary>
    public bool shoulderTurret;

    /// <summary>Share of the gap per second the turret's aim closes on its target.</summary>
    public float turretAimSpeed = 6f;

    /// <summary>Metres above the feet of the point experience orbs fly into.</summary>
    public float xpInsertHeightMetres = 1.2f;

    /// <summary>Particles of the level-up burst.</summary>
    public int levelUpParticles = 40;

    /// <summary>Seconds the level-up burst lives.</summary>
    public float levelUpFxSeconds = 1.2f;

    public Color levelUpColor = new(0.55f, 0.9f, 1f, 1f);
}

/// <summary>One kind of enemy: its looks, size, ranges and data.</summary>
public sealed class FighterKind
{
    public string name = "Grunt";

    /// <summary>Upgrade data of the kind (speed, health, damage, experience by level).</summary>
    public string dataPath = "Data/Enemies/grunt";

    /// <summary>Uniform scale of the whole body.</summary>
    public float bodyScale = 1f;

    /// <summary>Extra width of the torso and limbs (1 = the player's build).</summary>
    public float bulk = 1f;

    public Color bodyColor = new(0.75f, 0.16f, 0.14f, 1f);
    public Color trousersColor = new(0.25f, 0.2f, 0.18f, 1f);
    public Color skinColor = new(0.55f, 0.72f, 0.42f, 1f);

    /// <summary>Helmet, horns or straw hat.</summary>
    public Color headgearColor = new(0.3f, 0.32f, 0.28f, 1f);

    /// <summary>Emission of the body, for bosses that glow.</summary>
    public Color glowColor = new(0f, 0f, 0f, 1f);

    /// <summary>"Enemy", "Boss", "Sniper" (never moves), "Melee", "Dummy" or "Invader" (moved by the invasion only).</summary>
    public string role = "Enemy";

    /// <summary>Metres of the gun's reach when the data has no range.</summary>
    public float weaponRangeMetres = 7f;

    /// <summary>
    /// The gun's kind: "Pistol" (any plain gun), "Shotgun", "BurstRifle", "MiniGun" (a boss's: it fires while
    /// the boss's attack animation runs), "Sniper" (aims with its laser a full interval before each shot) or
    /// "DefaultBazooka" (a plain gun for a rocket bullet).
    /// </summary>
    public string weapon = "Pistol";

    /// <summary>Degrees per second the mini-gun's barrel spins while it fires.</summary>
    public float miniGunSpinDegreesPerSecond = 720f;

    /// <summary>Metres across of the sniper's laser line.</summary>
    public float laserWidthMetres = 0.04f;

    /// <summary>Metres within which the enemy looks for the player.</summary>
    public float triggerRadiusMetres = 10f;

    /// <summary>Seconds between shots when the data has no interval.</summary>
    public float fireIntervalSeconds = 1.2f;

    /// <summary>Walk-cycle blend in tenths (6 walks, 10 runs).</summary>
    public int mappedSpeedTenths = 6;

    public bool isRifle;
    public float ragdollMassKg = 3f;
    public float agentRadiusMetres = 0.45f;

    /// <summary>The currency a kill drops (a currency name); the amount is the data's loot value times one piece's worth.</summary>
    public string lootCurrency = "Coin";

    /// <summary>The name a boss's HUD bar shows; the kind's name when empty.</summary>
    public string displayName = "";

    /// <summary>A boss's HUD bar opens while the player is this close (metres) and closes 4 m further out.</summary>
    public float bossBarOpenRadiusMetres = 12f;

    /// <summary>Metres around the body within which the dropped pieces land.</summary>
    public float lootPopRadiusMetres = 2.5f;

    /// <summary>A boss's contact damage: lowest (included) and highest (excluded) hit of its ring, one hit per half second.</summary>
    public int[] contactDamage = [10, 20];
}

/// <summary>The player camera and the director's shots.</summary>
public sealed class CameraTuning
{
    /// <summary>Follow offset at the base (the zoomed view), metres (x, y, z) in the follower's frame.</summary>
    public float[] zoomedOffset = [0f, 11f, -9f];

    /// <summary>Follow offset in the war stance (the far view).</summary>
    public float[] unZoomedOffset = [0f, 15f, -12.5f];

    /// <summary>Where the player camera aims, relative to the follow point (ahead of the player), metres.</summary>
    public float[] lookAhead = [0f, 0f, 3.5f];

    public float zoomSeconds = 0.6f;

    /// <summary>Seconds of <c>RotateCamera</c>.</summary>
    public float rotateSeconds = 1f;

    /// <summary>Spare cameras of the look shots.</summary>
    public int lookCameraCount = 2;

    /// <summary>Follow speed and its speed-dependent part of the camera follower.</summary>
    public float followSpeed = 5f;
    public float followDeceleration = 2f;

    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfViewDegrees = 50f;
}

/// <summary>A fighter placed in the level.</summary>
public sealed class CastPlacement
{
    public string kind = "Grunt";

    /// <summary>Metres (x, y, z).</summary>
    public float[] position = [0f, 0f, 0f];

    /// <summary>Degrees about the vertical axis.</summary>
    public float yawDegrees;
    public int level;
}

/// <summary>A log for the blade: where it stands, how much it takes, what it drops and when it stands up again.</summary>
public sealed class PracticeLogTuning
{
    public float[] position = [0f, 0f, 0f];
    public int health = 60;

    /// <summary>A currency name.</summary>
    public string lootCurrency = "Wood";
    public float lootAmount = 3f;
    public float regrowSeconds = 8f;
}
