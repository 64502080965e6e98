using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy's loot: its main currency worth the enemy's loot value × the item value × the player's income ×
/// the coin power-up, plus rolled extras. The list is rebuilt when the enemy's stats arrive, when the coin
/// power-up changes and when the player's upgrades change; military tags are dropped while the camp locks them.
/// </summary>
public class EnemyLootPopper : MultipleLootPopper, IUpdateableData, ICharacterSetter
{
    public CurrencyItem? lootCurrency;

    public float _currentLootValue = 1f;
    public bool _tagLock;

    private Action<PowerUpType>? _onPowerUp;
    private Action<string, UpgradeStats>? _onLevelUpgrade;

    /// <summary>The owning enemy.</summary>
    public Character? Enemy { get; set; }

    /// <summary>Raised when a tag is about to drop, with the enemy; its camp locks tags for a while.</summary>
    public static event Action<Character?>? OnTagPopped;

    [StaticReset]
    private static void ResetStatics()
    {
        OnTagPopped = null;
    }

    public void SetCharacterRef(Character character) => Enemy = character;

    public void SetTagLock(bool state) => _tagLock = state;

    public void UpdateData(UpgradeStats stats)
    {
        _currentLootValue = stats.GetValue(UpgradeTypes.Loot, _currentLootValue);
        HandleLootCount();
    }

    /// <summary>Rebuilds the list: the main loot first, then the rolled extras.</summary>
    public void HandleLootCount()
    {
        randomizedPopList = [];
        if (lootCurrency is { } item && item)
        {
            float income = CurrencyManager.Instance is { } wallet ? wallet.GoldIncomeMultiplier : 1f;
            float amount = _currentLootValue * item.value * income * PowerUpController.GetPowerUp(PowerUpType.BonusCoin);
            randomizedPopList.Add(new CurrencyGroup(item.currencyType, amount));
        }
        OrganizeAdditionalLoots(additionalLootContainersPerChance, false);
    }

    public override void Pop(int? count = null)
    {
        for (int i = 0; i < randomizedPopList.Count; i++)
        {
            if (randomizedPopList[i] is not { currencyType: CurrencyTypes.MilitaryTag })
                continue;
            if (_tagLock)
                randomizedPopList.RemoveAt(i);
            else
                OnTagPopped?.Invoke(Enemy);
            break;
        }
        base.Pop(null);
    }

    protected override void OnEnable()
    {
        PowerUpController.OnPowerUp += _onPowerUp ??= OnPowerUp;
        DataManager.OnLevelUpgrade += _onLevelUpgrade ??= OnLevelUpgrade;
    }

    protected override void OnDisable()
    {
        if (_onPowerUp is not null)
            PowerUpController.OnPowerUp -= _onPowerUp;
        if (_onLevelUpgrade is not null)
            DataManager.OnLevelUpgrade -= _onLevelUpgrade;
    }

    private void OnPowerUp(PowerUpType type)
    {
        if (type == PowerUpType.BonusCoin)
            HandleLootCount();
    }

    private void OnLevelUpgrade(string key, UpgradeStats stats)
    {
        if (key == "player")
            HandleLootCount();
    }
}
