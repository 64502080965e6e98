using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Zones;

// Stand-in: only what the callers need until the full component lands.
/// <summary>A spot on the ground: the player standing in it for a while completes it; leaving ends the interaction.</summary>
public class Zone : Behaviour
{
    public EngineEvent onZoneInteracted = new();
    public EngineEvent onZoneUnInteracted = new();
    public float zoneRadius = 1.5f;
    public float zoneCompleteDuration = 1f;

    private float _filled;
    private bool _isZoneFillCompleted;

    public bool IsCompleted => _isZoneFillCompleted;

    protected override void OnDisable()
    {
        Cancel();
    }

    protected override void Update()
    {
        Vector3? player = MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } p && p && p.isAlive ? p.transform.position : null;
        Vector3 here = transform.position;
        bool inside = player is { } at && Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(here.X, here.Z)) <= zoneRadius;
        if (!inside)
        {
            Cancel();
            return;
        }
        if (_isZoneFillCompleted)
            return;
        _filled += Time.deltaTime;
        if (_filled < zoneCompleteDuration)
            return;
        _isZoneFillCompleted = true;
        onZoneInteracted.Invoke();
    }

    private void Cancel()
    {
        _filled = 0f;
        if (!_isZoneFillCompleted)
            return;
        _isZoneFillCompleted = false;
        onZoneUnInteracted.Invoke();
    }
}
