using _Game.Scripts.Scripts_Korvath.Zones;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// For pictures of the range: shortly after start the player is put on the range zone, the zone opens the range
/// as it does for a player standing there, and the start button is tapped for them; the crosshair is moved off
/// centre once the level runs.
/// </summary>
public class ShootingRangeOpenAtStart : Behaviour
{
    public ShootingRangeZone? zone;
    public float delaySeconds = 1.5f;

    private float _elapsed;
    private int _stage;

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        ShootingRangeManager? range = ShootingRangeManager.Current;
        Player? player = MiniGameManager.Instance is { } hub && hub && hub.playerRef ? hub.playerRef : null;
        if (range is null || player is null || !zone)
            return;
        switch (_stage)
        {
            case 0 when _elapsed >= delaySeconds:
                // For the look: the range stands as if bought.
                zone!.gameObject.SetActive(true);
                player.Teleport(zone.transform.position);
                _stage = 1;
                break;
            case 1 when range.IsOpen && _elapsed >= delaySeconds + 4f:
                range.OnInGameStartButtonTapped();
                _stage = 2;
                break;
            case 2 when range.IsPlaying:
                if (range.shootingRangeUiController && range.shootingRangeUiController!.inGameShootingRangeUiController is { } ui
                    && ui && ui.crossHair.crossHairRect is { } cross)
                    cross.anchoredPosition = new System.Numerics.Vector2(40f, 70f);
                _stage = 3;
                enabled = false;
                break;
        }
    }
}
