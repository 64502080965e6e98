using System.Numerics;
using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Burning from flame throwers: while on, the owner takes a random damage from <see cref="damagePerSecond"/>
/// once a second (the first a second after it starts); the owner's death puts it out.
/// </summary>
public class BurningEffectHandler : CharacterEffectHandler
{
    /// <summary>The key flames burn under; the handler releases it itself when the owner dies.</summary>
    public const int BossBurningEffectKey = 1251243;

    private static readonly WaitForSeconds Tick = new(1f);

    /// <summary>Lowest (inclusive) and highest (exclusive) damage of one tick.</summary>
    public Vector2Int damagePerSecond;
    public GameObject? fireUi;
    private Coroutine? _burnRoutine;
    private Action? _onOwnerDeath;
    private HealthController? _listened;

    protected override void Start()
    {
        _listened = ArmoredCharacter ? ArmoredCharacter!.characterHealthController : null;
        if (!_listened)
            return;
        _onOwnerDeath ??= OnOwnerDeath;
        _listened!.onDeath.AddListener(_onOwnerDeath);
    }

    protected override void OnDestroy()
    {
        if (_listened && _onOwnerDeath is not null)
            _listened!.onDeath.RemoveListener(_onOwnerDeath);
    }

    protected override void MakeEffect(bool state)
    {
        if (fireUi)
            fireUi!.SetActive(state);
        if (state)
        {
            if (gameObject.activeInHierarchy)
                _burnRoutine = StartCoroutine(Burn());
            if (fx)
                fx!.Play();
            return;
        }
        if (fx)
            fx!.Stop();
        if (_burnRoutine is not null)
            StopCoroutine(_burnRoutine);
        _burnRoutine = null;
    }

    private IEnumerator Burn()
    {
        while (HasEffect)
        {
            yield return Tick;
            if (!HasEffect || !ArmoredCharacter || ArmoredCharacter!.characterHealthController is not { } health || !health)
                yield break;
            health.GetDamage(Rng.Range(damagePerSecond.x, damagePerSecond.y));
            health.TryToKill(Vector3.Zero, Vector3.Zero);
        }
    }

    private void OnOwnerDeath() => SetEffect(false, BossBurningEffectKey);
}
