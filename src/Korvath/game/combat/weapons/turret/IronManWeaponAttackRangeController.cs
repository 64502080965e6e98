using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The shoulder turret's target finder: among the lockable enemies in range it keeps its target while that stays in
/// range, and otherwise picks one at random, leaving the player's main target to the main gun when there is a choice.
/// </summary>
public class IronManWeaponAttackRangeController : RangeController, IPlayerAttachment
{
    public const int ResultsSize = 25;

    public Player? Player { get; set; }

    public ITargetable? currentTarget;

    /// <summary>Raised with the new target (none when the last one left).</summary>
    public Action<ITargetable?>? onCurrentTargetChanged;

    public Action<bool>? onHasTargetStateChanged;

    // PERF: one buffer and one candidate list reused by every check.
    private readonly Collider[] _results = new Collider[ResultsSize];
    private readonly List<ITargetable> _candidates = new(ResultsSize);

    public override void SetCharacterRef(Character character) => Player = character as Player;

    public void SetRadius(float value) => radius = value;

    public override void CheckRange()
    {
        int count = Physics.OverlapSphereNonAlloc(transform.position, radius, _results, targetMask);
        _candidates.Clear();
        for (int i = 0; i < count; i++)
        {
            Collider hit = _results[i];
            _results[i] = null!;
            if (!hit || hit.gameObject.GetComponent<ITargetable>() is not { } targetable || !targetable.CanBeLocked
                || targetable.GetCharacterType() != CharacterType.Enemy || _candidates.Contains(targetable))
                continue;
            _candidates.Add(targetable);
        }
        ITargetable? before = currentTarget;
        if (_candidates.Count == 0)
        {
            if (before is null)
                return;
            currentTarget = null;
            thereIsTarget = false;
            onCurrentTargetChanged?.Invoke(null);
            onHasTargetStateChanged?.Invoke(false);
            return;
        }
        ITargetable? main = Player && Player!.attackRangeController is { } attack && attack ? attack.CurrentTarget : null;
        if (_candidates.Count > 1 && main is not null)
            _candidates.Remove(main);
        if (before is not null && EngineObject.IsAlive(before) && _candidates.Contains(before))
            return;
        currentTarget = _candidates[Rng.Range(0, _candidates.Count)];
        thereIsTarget = true;
        onCurrentTargetChanged?.Invoke(currentTarget);
        if (before is null)
            onHasTargetStateChanged?.Invoke(true);
    }
}
