using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A log to practise the blade on: the player's break range may pick it while it stands, a breaking blow pops its
/// loot and lays it down, and it stands up again with full health after <see cref="regrowSeconds"/>.
/// </summary>
public sealed class PracticeLog : Behaviour, IBreakable
{
    public BreakableHealthController? health;
    public GameObject? model;
    public LootPopper? lootPopper;
    public CurrencyTypes lootCurrency = CurrencyTypes.Wood;
    public float lootAmount = 3f;
    public float regrowSeconds = 8f;

    private float _regrowClock = -1f;
    private Action? _onDeath;

    public bool CanBeLocked => health && health!.health > 0;

    public bool CanBeHit { get; set; }

    protected override void OnEnable()
    {
        if (health)
            health!.onDeath.AddListener(_onDeath ??= OnBroken);
    }

    protected override void OnDisable()
    {
        if (health && _onDeath is not null)
            health!.onDeath.RemoveListener(_onDeath);
    }

    protected override void Update()
    {
        if (_regrowClock < 0f)
            return;
        _regrowClock += Time.deltaTime;
        if (_regrowClock < regrowSeconds)
            return;
        _regrowClock = -1f;
        if (health)
            health!.Reset();
        if (model)
            model!.SetActive(true);
    }

    private void OnBroken()
    {
        if (lootPopper && lootAmount > 0f)
            lootPopper!.Pop(new CurrencyGroup(lootCurrency, lootAmount));
        if (model)
            model!.SetActive(false);
        _regrowClock = 0f;
    }
}
