using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Picks the resources the player's melee weapon may hit: of the breakables within its radius, the nearest and
/// one more examined later (two slots), marked hittable; their mean ground point is the break target, unless the
/// attack range has a target in range.
/// </summary>
public class PlayerBreakRangeController : RangeController, IPlayerAttachment
{
    /// <summary>Most colliders one query takes.</summary>
    public const int BufferSize = 7;

    public Vector3? currentTargetPosition;
    protected readonly Collider[] results = new Collider[BufferSize];
    public Player? Player { get; set; }
    private readonly List<IBreakable> _breakables = new(2);

    public override void SetCharacterRef(Character character) => Player = character as Player;

    /// <summary>The resources marked hittable by the last check.</summary>
    public IReadOnlyList<IBreakable> Breakables => _breakables;

    public override void CheckRange()
    {
        int count = Phys.OverlapSphereNonAlloc(transform.position, radius, results, targetMask);
        float best1 = 99999f, best2 = 99998f;
        IBreakable? slot1 = null, slot2 = null;
        Vector3 position1 = default, position2 = default;

        for (int i = 0; i < _breakables.Count; i++)
            if (EngineObject.IsAlive(_breakables[i]))
                _breakables[i].CanBeHit = false;
        _breakables.Clear();

        Vector3 own = transform.position;
        for (int i = 0; i < count; i++)
        {
            Collider hit = results[i];
            if (!hit)
                continue;
            IBreakable? breakable = hit.gameObject.GetComponentInParent<IBreakable>();
            if (breakable is null || !breakable.CanBeLocked)
                continue;
            Vector3 at = hit.transform.position;
            float d = Vector3.Distance(own, at);
            // The first slot whose best it beats takes it; the slot's earlier resource is dropped, not moved.
            if (d < best1)
            {
                best1 = d;
                slot1 = breakable;
                position1 = at;
            }
            else if (d < best2)
            {
                best2 = d;
                slot2 = breakable;
                position2 = at;
            }
        }

        Vector3 sum = Vector3.Zero;
        int filled = 0;
        if (slot1 is not null)
        {
            sum += position1;
            _breakables.Add(slot1);
            slot1.CanBeHit = true;
            filled++;
        }
        if (slot2 is not null)
        {
            sum += position2;
            _breakables.Add(slot2);
            slot2.CanBeHit = true;
            filled++;
        }

        bool attackHasTarget = Player && Player!.attackRangeController is { } attack && attack && attack.thereIsTarget;
        if (attackHasTarget || filled == 0)
        {
            thereIsTarget = false;
            currentTargetPosition = null;
            return;
        }
        thereIsTarget = true;
        Vector3 mean = sum / filled;
        currentTargetPosition = new Vector3(mean.X, 0f, mean.Z);
    }
}
