using _Game.Scripts.LevelManagement;
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>Sets up the template's upgrade buttons and keeps each one usable exactly when the money covers its price.</summary>
public class UpgradeButtonsController : Behaviour
{
    public List<UpgradeButton> buttons = [];
    public Popup? popup;

    private int _totalMoney;

    public int TotalMoney => _totalMoney;

    private LevelSettings? _levelSettings;

    /// <summary>Whether the buttons spend the idle kit's money: the level settings name an idle game.</summary>
    public bool SpendsIdleMoney => IsIdle(_levelSettings ??= LevelSettings.Current);

    /// <summary>The money the buttons spend: the idle kit's in an idle game, else the player's persisted money.</summary>
    public int Money => MoneyOf(_levelSettings ??= LevelSettings.Current);

    /// <summary>Takes <paramref name="amount"/> of the money the buttons spend.</summary>
    public void SpendMoney(int amount) => Spend(_levelSettings ??= LevelSettings.Current, amount);

    private static bool IsIdle(LevelSettings? settings) => settings is { gameType: GameType.Idle };

    /// <summary>The money buttons spend under <paramref name="settings"/>.</summary>
    public static int MoneyOf(LevelSettings? settings) => IsIdle(settings) ? IdleInventory.TotalMoney : PersistManager.Instance?.Money ?? 0;

    /// <summary>Takes <paramref name="amount"/> of the money buttons spend under <paramref name="settings"/>.</summary>
    public static void Spend(LevelSettings? settings, int amount)
    {
        if (IsIdle(settings))
            IdleInventory.SpendMoney(amount);
        else
            PersistManager.Instance?.SpendMoney(amount);
    }

    protected override void Start()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] == null)
                continue;
            buttons[i].upgradeButtonsController = this;
            buttons[i].Init();
        }
        AllButtonsControl();
    }

    /// <summary>While the popup shows: buttons at their maximum say "MAX", the others are active when the money covers their price.</summary>
    public void AllButtonsControl()
    {
        if (popup == null || popup.state == Popup.State.Hidden)
            return;
        _totalMoney = Money;
        for (int i = 0; i < buttons.Count; i++)
        {
            UpgradeButton button = buttons[i];
            if (button == null)
                continue;
            if (button.HasMaximum && button.level >= button.maxLevel)
                button.SetMax();
            else if (!button.isLevelMax)
                button.SetActive(_totalMoney >= button.price);
        }
    }
}
