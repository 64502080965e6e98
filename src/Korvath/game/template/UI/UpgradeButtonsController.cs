using Korvath.Engine;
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
        var persist = PersistManager.Instance;
        _totalMoney = persist != null ? persist.Money : 0;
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
