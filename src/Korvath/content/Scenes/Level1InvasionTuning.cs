using System.Numerics;
using Korvath.Engine;

namespace Korvath.Content.Scenes;

/// <summary>The designer's numbers for the invasions of Level1 (assets/resources/Invasion/Invasion.json).</summary>
public sealed class InvasionTuning
{
    public float[] clearingCentre = [15f, 0f, -28f];
    public float clearingRadius = 7f;

    /// <summary>The helicopter's road, dot by dot, from its resting point over the sea to where it leaves.</summary>
    public List<float[]> road = [[82f, 34f, -82f], [36f, 18f, -40f], [15f, 11f, -28f], [-90f, 40f, 70f]];

    /// <summary>Index of the dot where the helicopter hovers to drop the invaders.</summary>
    public int waitingDot = 2;

    /// <summary>Where the helicopter faces while it hovers at the waiting dot.</summary>
    public float[] lookFromWaitingDotTowards = [-8f, 0f, -3f];

    public float startSpeed = 14f;
    public List<DotSpeedTuning> speeds = [];
    public float engineStartDuration = 5f;
    public float maxEngineSpeed = 1500f;
    public float maxInvadeSeconds = 150f;
    public float helicopterScale = 1.5f;

    /// <summary>Radius in metres of the helicopter's shadow on the ground.</summary>
    public float heliShadowRadiusMetres = 2.6f;

    /// <summary>Height of the shadow above the ground, so that it lies over the paths and the grass.</summary>
    public float heliShadowHeightMetres = 0.04f;
    public DropPointsTuning dropPoints = new();
    public InvadersTuning invaders = new();
    public RocketTuning rocket = new();

    /// <summary>Building ids (the keys of the shops' zones) that get an attack handler.</summary>
    public List<string> targets = ["upgrade_shop", "weapon_shop", "mle_wpn_shop", "exchanger"];

    public string repairKeySuffix = "_repair";
    public float[] repairZoneOffset = [0f, 0f, 0f];
    public AttackSpotsTuning attackSpots = new();
    public NoisyMoversTuning noisyMovers = new();
    public ShopCameraTuning shopCamera = new();
    public float[] heliCameraOffset = [10f, 12f, -20f];
    public float[] mirrorCameraOffset = [0f, 14f, -12f];

    public static Vector3 Point(float[]? xyz) =>
        xyz is null ? Vector3.Zero : new Vector3(xyz.Length > 0 ? xyz[0] : 0f, xyz.Length > 1 ? xyz[1] : 0f, xyz.Length > 2 ? xyz[2] : 0f);

    /// <summary>The shipped tuning, or the built-in defaults (with a log line) when the file is missing or unreadable.</summary>
    public static InvasionTuning Load()
    {
        InvasionTuning? loaded = Resources.LoadJson<InvasionTuning>(Level1Invasion.TuningPath);
        if (loaded is null)
        {
            Log.Warning("Invasion: " + Level1Invasion.TuningPath + " is missing or unreadable; the built-in defaults are used.");
            return new InvasionTuning();
        }
        return loaded;
    }
}

public sealed class DotSpeedTuning
{
    public int dot;
    public float speed;
}

/// <summary>Drop points under the helicopter, in the model's units (scaled with it).</summary>
public sealed class DropPointsTuning
{
    public float[] left = [-1.2f, -0.9f, 0.2f];
    public float[] right = [1.2f, -0.9f, 0.2f];
    public float[] leader = [0f, -0.9f, 0.9f];
}

public sealed class InvadersTuning
{
    public InvaderTuning left = new();
    public InvaderTuning right = new();
    public InvaderTuning leader = new() { kind = "Brute", weapon = "DefaultBazooka", fireIntervalSeconds = 4f, weaponRangeMetres = 14f };
}

/// <summary>An invader: an enemy kind of the cast and the gun it carries.</summary>
public sealed class InvaderTuning
{
    public string kind = "Grunt";
    public string weapon = "Pistol";

    /// <summary>0 keeps the kind's own.</summary>
    public float fireIntervalSeconds;

    /// <summary>0 keeps the kind's own.</summary>
    public float weaponRangeMetres;
}

public sealed class RocketTuning
{
    public float speedMetresPerSecond = 14f;
    public float length = 0.7f;
    public float width = 0.22f;
}

/// <summary>Where the invaders stand and aim at a shop, relative to the shop.</summary>
public sealed class AttackSpotsTuning
{
    public float[] pos1 = [4.5f, 0f, -3.5f];
    public float[] pos2 = [4.5f, 0f, 3.5f];
    public float[] bossPos = [7.5f, 0f, 0f];
    public float[] boomPos = [0f, 1.2f, 0f];
    public List<float[]> aimChain = [[1.7f, 1f, -1.6f], [1.7f, 2f, 0f], [1.7f, 1.2f, 1.6f]];
    public int aim1StartIndex;
    public int aim2StartIndex = 2;
}

public sealed class NoisyMoversTuning
{
    public float moveSpeed = 3f;
    public float noiseIntensity = 0.25f;
    public float noiseScale = 1f;
    public float smoothTime = 0.3f;
}

public sealed class ShopCameraTuning
{
    public float[] followOffset = [6f, 13f, -13f];
    public float radius = 4f;
}
