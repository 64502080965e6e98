using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The pickup magnet on the player: every fifth frame (unless locked) it looks for landed pieces inside its
/// radius with one physics overlap into a fixed buffer, and makes each one jump onto the player.
/// </summary>
public sealed class CollectibleRangeController : Behaviour
{
    /// <summary>Frames between two scans.</summary>
    public const int CheckEveryFrames = 5;

    public const int BufferSize = 100;

    public float radius = 4f;
    public LayerMask targetMask = 1 << WorldCurrency.PickupLayer;
    public float jumpPower = 1f;
    public float jumpDuration = 0.3f;

    /// <summary>The scans stop while set.</summary>
    public bool checkLock;

    private readonly Collider[] _results = new Collider[BufferSize];
    private int _frame;

    /// <summary>The owning player.</summary>
    public Player? Player { get; private set; }

    public void SetCharacterRef(Character character) => Player = character as Player;

    /// <summary>The magnet's scan: every trackable piece in range starts its jump to the player.</summary>
    public void CheckRange()
    {
        int count = Physics.OverlapSphereNonAlloc(transform.position, radius, _results, targetMask, QueryTriggerInteraction.Collide);
        Transform target = transform;
        for (int i = 0; i < count; i++)
        {
            Collider hit = _results[i];
            _results[i] = null!;
            if (hit is null || !hit)
                continue;
            WorldCurrency? piece = hit.GetComponentInParent<WorldCurrency>();
            if (piece is not null && piece && piece.CanTrack)
                piece.StartTracking(target, jumpDuration, jumpPower);
        }
    }

    protected override void Update()
    {
        if (checkLock)
            return;
        if (++_frame < CheckEveryFrames)
            return;
        _frame = 0;
        CheckRange();
    }
}
