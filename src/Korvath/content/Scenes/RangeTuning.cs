using System.Numerics;
using Korvath.Engine;

namespace Korvath.Content.Scenes;

/// <summary>One dummy slot of the range: where its dummy stands and how far its lane reaches to each side.</summary>
public sealed class RangeSlotTuning
{
    public int index;
    public float[] position = [-32f, 0f, 0f];

    /// <summary>Metres from the middle point to the left and right points of the lane.</summary>
    public float laneHalfWidthMetres = 1.5f;
}

/// <summary>
/// Tuning of the first level's shooting range, read from "Range/Range" (assets/resources/Range/Range.json): where
/// the zone, the firing spot, the camera and the dummy slots stand, the range pistol's bullets and the payout.
/// The levels themselves are in "Range/DummyLevels".
/// </summary>
public sealed class RangeTuning
{
    public const string ResourcePath = "Range/Range";

    /// <summary>The spot the zone snaps the player onto, facing <see cref="facingDegrees"/> (yaw; -90 looks west).</summary>
    public float[] firingSpot = [-26f, 0f, -1f];
    public float facingDegrees = -90f;
    /// <summary>The drop zone that buys the range: its snap zone is there only once that zone is paid.</summary>
    public string unlockZone = "shooting_range";

    public float zoneRadiusMetres = 1.3f;
    public float zoneCompleteSeconds = 1.2f;

    /// <summary>The first-person camera relative to the firing spot in its facing frame (x right, y up, z forward).</summary>
    public float[] cameraOffset = [0.08f, 1.95f, 0.12f];
    public float cameraPitchDegrees = 9f;
    public float fieldOfViewDegrees = 62f;

    /// <summary>How far the edge rotator may turn the camera to each side, in degrees.</summary>
    public float yawLimitDegrees = 35f;

    public float bulletSpeed = 20f;
    public string payoutCurrency = "Coin";
    public float payoutRadiusMetres = 2f;

    /// <summary>Margins of the crosshair's movement area, in canvas units.</summary>
    public float crosshairSideMargin = 60f;
    public float crosshairTopMargin = 600f;
    public float crosshairBottomMargin = 420f;

    public List<RangeSlotTuning> slots = [];

    /// <summary>The back wall behind the lanes, its centre and size.</summary>
    public float[] backstopPosition = [-36f, 1.2f, -2.5f];
    public float[] backstopSize = [0.6f, 2.4f, 15f];

    public static Vector3 Point(float[]? xyz) =>
        xyz is { Length: >= 3 } ? new Vector3(xyz[0], xyz[1], xyz[2]) : Vector3.Zero;

    public static RangeTuning Load()
    {
        RangeTuning? loaded = Resources.LoadJson<RangeTuning>(ResourcePath);
        if (loaded is null)
        {
            Log.Warning("Range: " + ResourcePath + " is missing or unreadable; the built-in defaults are used.");
            loaded = new RangeTuning();
        }
        if (loaded.slots.Count == 0)
            loaded.slots = [new RangeSlotTuning { index = 0, position = [-32f, 0f, -1f] }];
        return loaded;
    }
}
