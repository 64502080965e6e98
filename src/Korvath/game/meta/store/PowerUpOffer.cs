/*
 * Sells the steps of a remote price list one at a time, with _currentLevel counting the steps
 * bought and indexing the next one. Awake loads the level, HandleValues draws it, and
 * OnButtonClicked pays, applies the step, then advances, saves and redraws. IsMax guards both
 * paths, so Steps is indexed only while a next step exists.
 */
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>Ten levels of a bonus multiplier bought with rubies; the level bought is kept under the power-up's name.</summary>
public sealed class PowerUpOffer : ShopOffer
{
    public const int BarMax = 10;
    public const string MaxText = "MAX";
    public const float BarSeconds = 0.5f;

    public CounterBar? counterBar;
    public PowerUpType powerUpType;

    private int _currentLevel;

    public int CurrentLevel => _currentLevel;

    /// <summary>
    /// A negative saved number is raised to 0, because the level is used as a list index.
    /// </summary>
    protected override void Awake() => _currentLevel = Math.Max(0, Preferences.GetInt(powerUpType.ToString()));

    private List<BasicCostValueData> Steps =>
        ShopRemote.Iap.powerUps is { } table && table.TryGetValue(powerUpType, out List<BasicCostValueData>? steps) && steps is not null ? steps : [];

    /// <summary>
    /// A missing or empty list has zero steps, so even level 0 counts as maxed and nothing can be
    /// bought. A saved level beyond a shorter list is maxed too.
    /// </summary>
    private bool IsMax => _currentLevel >= Steps.Count;

    public override void HandleValues()
    {
        if (IsMax)
        {
            counterBar?.SetBar(BarMax, BarMax);
            SetMaxTexts();
            return;
        }
        SetNextTexts(withSprites: true);
        counterBar?.SetBar(_currentLevel, BarMax);
    }

    public override void OnButtonClicked()
    {
        if (IsMax)
            return;
        BasicCostValueData next = Steps[_currentLevel];
        // Payment comes before any change: a refused spend leaves the level and the saved value
        // alone and scrolls the shop to the rubies.
        if (!CurrencyManager.SpendCurrency(CurrencyTypes.Ruby, next.cost))
        {
            IAPManager.Shop?.Scroll(PanelTypes.Rubies, null);
            return;
        }
        PowerUpController.SetPowerUp(powerUpType, next.value);
        // Raised only after the bought step has been read and applied, so analytics and the saved
        // value get the new level.
        _currentLevel++;
        AnalyticsManager.Instance?.SendPowerUpEvent(powerUpType, _currentLevel);
        Preferences.SetInt(powerUpType.ToString(), _currentLevel);
        Preferences.Save();

        if (IsMax)
        {
            counterBar?.SetBar(BarMax, BarMax, BarSeconds);
            SetMaxTexts();
            return;
        }
        SetNextTexts(withSprites: false);
        counterBar?.SetBar(_currentLevel, BarMax, BarSeconds);
        base.OnButtonClicked();
    }

    // The first fill writes the sprite tags; after a buy the texts are the plain forms.
    private void SetNextTexts(bool withSprites)
    {
        List<BasicCostValueData> steps = Steps;
        float previous = _currentLevel == 0 ? 1f : steps[_currentLevel - 1].value;
        BasicCostValueData next = steps[_currentLevel];
        // The gain over the previous step, with 1 as the base at level 0. From 1.1 to 1.25 the
        // float difference is just under 0.15, which rounds to 15 and shows "+%15"; a bare cast
        // would give 14.
        int percent = (int)Math.Round((next.value - previous) * 100.0, MidpointRounding.ToEven);
        string cost = ((int)next.cost).ToString(CultureInfo.InvariantCulture);
        SetText(costText, withSprites ? "<sprite name=Ruby>" + cost : "<sprite name=Ruby> " + cost);
        SetText(valueText, withSprites ? "+%" + percent.ToString(CultureInfo.InvariantCulture) + "<sprite=0>" : "+%" + percent.ToString(CultureInfo.InvariantCulture));
    }

    private void SetMaxTexts()
    {
        SetText(costText, MaxText);
        SetText(valueText, "");
    }
}
