using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>
/// A template upgrade button: its level and price live in the player's settings under <see cref="key"/>,
/// and each purchase raises the level and the price (linearly, or as the sum of the last two prices times
/// the multiplier).
/// </summary>
public class UpgradeButton : Behaviour
{
    public enum Type
    {
        Linear = 0,
        Fibonacci = 1,
    }

    public const string MaxText = "MAX";

    public string title = string.Empty;
    public string key = string.Empty;
    public AnimatedButton? animatedButton;
    public Type type;
    public float multiplier = 1f;
    public int initPrice = 10;
    /// <summary>The highest level; 0 or -1 means none.</summary>
    public int maxLevel;
    public Text? titleText;
    public Text? levelText;
    public Text? priceText;
    public UpgradeButtonsController? upgradeButtonsController;
    public int level = 1;
    public bool isLevelMax;
    public int price;

    private Incremental? _incremental;
    private int _oldPrice;

    public int OldPrice => _oldPrice;

    public bool HasMaximum => maxLevel > 0;

    /// <summary>Takes the stored record of <see cref="key"/>, or stores a new one at level 1 and the initial price.</summary>
    public void Init()
    {
        var persist = PersistManager.Instance;
        if (persist != null && persist.Incrementals.TryGetValue(key, out Incremental? stored) && stored is not null)
        {
            _incremental = stored;
        }
        else
        {
            _incremental = new Incremental { level = 1, oldPrice = initPrice, price = initPrice };
            persist?.AddIncremental(key, _incremental);
        }
        level = _incremental.level;
        price = _incremental.price;
        _oldPrice = _incremental.oldPrice;
        if (titleText != null)
            titleText.text = title;
        ShowLevel();
        ShowPrice();
    }

    /// <summary>Pays the price, raises the level and works out the next price; the controller then re-checks every button.</summary>
    public void UpgradeButtonClick()
    {
        if (_incremental is null)
            Init();
        var persist = PersistManager.Instance;
        if (upgradeButtonsController != null)
            upgradeButtonsController.SpendMoney(price);
        else
            UpgradeButtonsController.Spend(_Game.Scripts.LevelManagement.LevelSettings.Current, price);

        level++;
        _incremental!.level = level;
        persist?.UpdateIncremental(key, _incremental);
        ShowLevel();

        int paid = price;
        price = NextPrice(type, paid, _oldPrice, multiplier);
        _oldPrice = paid;
        _incremental.price = price;
        _incremental.oldPrice = _oldPrice;
        persist?.UpdateIncremental(key, _incremental);
        ShowPrice();

        if (upgradeButtonsController != null)
            upgradeButtonsController.AllButtonsControl();
    }

    /// <summary>The price after paying <paramref name="price"/>: Linear adds the multiplier, Fibonacci multiplies the sum of the last two prices.</summary>
    public static int NextPrice(Type type, int price, int oldPrice, float multiplier) => type switch
    {
        Type.Fibonacci => (int)(multiplier * (price + oldPrice)),
        _ => (int)(price + multiplier),
    };

    /// <summary>Marks the button at its maximum: inactive with "MAX" as its price.</summary>
    public void SetMax()
    {
        if (isLevelMax)
            return;
        isLevelMax = true;
        SetActive(false);
        if (priceText != null)
            priceText.text = MaxText;
    }

    public void SetActive(bool active)
    {
        if (animatedButton != null)
            animatedButton.SetButton(active);
        var button = GetComponent<Button>();
        if (button != null)
            button.interactable = active;
    }

    public bool IsActive => animatedButton != null ? animatedButton.Enabled : GetComponent<Button>() is { } b && b.interactable;

    private void ShowLevel()
    {
        if (levelText != null)
            levelText.text = "Level " + level.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowPrice()
    {
        if (priceText != null && !isLevelMax)
            priceText.text = price.ToString(CultureInfo.InvariantCulture);
    }
}
