/*
 * Remembers the zones it switches off during a fight, so that it can switch on again even those
 * the player has since left behind. CheckRange gathers and disables zones while there is a target,
 * and calls ReleaseDropZones on a check without one.
 */
using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>On the player: while an enemy is in attack range, the zones around are switched off; afterwards back on.</summary>
public class DropZoneRangeController : RangeController, IPlayerAttachment
{
    private readonly List<ICurrencyDropZone> _closedDropZones = [];
    /// <summary>
    /// One query fills at most 25 entries; hits beyond that are left out of the check.
    /// </summary>
    private readonly Collider[] _colliders = new Collider[25];

    public Player? Player { get; set; }

    public override void SetCharacterRef(Character character) => Player = character as Player;

    public override void CheckRange()
    {
        if (Player && Player!.attackRangeController is { } range && range && range.thereIsTarget)
        {
            int found = Physics.OverlapSphereNonAlloc(transform.position, radius, _colliders, targetMask, QueryTriggerInteraction.Collide);
            for (int i = 0; i < found; i++)
            {
                if (_colliders[i] && _colliders[i].GetComponent<ICurrencyDropZone>() is { } zone)
                {
                    // A zone met through several colliders or in successive checks is listed once,
                    // so the release calls it once.
                    if (!_closedDropZones.Contains(zone))
                        _closedDropZones.Add(zone);
                    zone.SetDropAbility(false);
                }
            }
            return;
        }
        ReleaseDropZones();
    }

    public void ReleaseDropZones()
    {
        for (int i = 0; i < _closedDropZones.Count; i++)
            _closedDropZones[i].SetDropAbility(true);
        _closedDropZones.Clear();
    }
}
