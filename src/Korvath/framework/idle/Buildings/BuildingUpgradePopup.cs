/*
 * Shows one upgrade type of a building and sells its next level. UpdateUI reads the building's
 * saved record, rebuilds the labels, CanUpgrade and the stars, and copies the results to whichever
 * widgets are set. Start runs it once, and UpgradeButtonClick passes it to the building as the
 * callback of the purchase, so prices and levels are changed there and only displayed here.
 * OnPopupWillShow just schedules the star animation and leaves the texts as they were.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.UIElements;

namespace OlvoStudio.ArcadeIdleSystem.Buildings;

/// <summary>
/// A building's level shop: the next level's price, the speed it gives and a star per level bought. Its upgrade
/// button buys the level through the building.
/// </summary>
public sealed class BuildingUpgradePopup : Behaviour
{
    public Popup? popup;
    public Building? building;
    public BuildingUpgradeType upgradeType = BuildingUpgradeType.ProduceDuration;
    public float itemOpenDuration = 0.35f;
    public Text? levelText;
    public Text? descriptionText;
    public Text? priceText;
    public Button? upgradeButton;

    /// <summary>Star objects; each star's second child (or the star itself) is its lit highlight.</summary>
    public List<GameObject> stars = [];

    /// <summary>The texts last written, also kept without text widgets.</summary>
    public string LevelLabel { get; private set; } = "";
    public string DescriptionLabel { get; private set; } = "";
    public string PriceLabel { get; private set; } = "";
    public bool CanUpgrade { get; private set; }
    public int LitStars { get; private set; }

    /// <summary>
    /// Size the stars settle at after opening; it stays at one when the first star has no second
    /// child to read it from.
    /// </summary>
    private Vector3 _starScale = Vector3.One;

    protected override void Start()
    {
        building ??= GetComponentInParent<Building>();
        if (stars.Count > 0 && stars[0].transform.childCount > 1)
            _starScale = stars[0].transform.GetChild(1).localScale;
        UpdateUI();
    }

    public void OnPopupWillShow() => Tween.DelayedCall(0.25f, OpenAnimations, unscaled: true);

    public void OpenAnimations()
    {
        for (int i = 0; i < stars.Count; i++)
        {
            Transform star = stars[i].transform;
            stars[i].SetActive(true);
            // Each star starts as the one before it peaks: at 0.35 the third waits 0.7 s, is
            // largest at 1.05 s and settles at 1.4 s.
            star.TweenScale(_starScale * 1.25f, itemOpenDuration).SetEase(Ease.InOutSine).SetDelay(i * itemOpenDuration)
                .OnComplete(() => star.TweenScale(_starScale, itemOpenDuration).SetEase(Ease.OutBounce));
        }
    }

    public void UpdateUI()
    {
        // Without a record or this upgrade type, the labels, CanUpgrade and stars keep their last
        // values.
        if (building?.persistData is not { } record || record.GetUpgradeBy(upgradeType) is not { } upgrade)
            return;
        IdleUpgradeSlot? next = upgrade.NextUpgradeSlot;
        // With no next slot, price and speed fall back to the current slot, while CanUpgrade below
        // becomes false.
        IdleUpgradeSlot? shown = next ?? upgrade.CurrentUpgradeSlot;
        LevelLabel = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", upgrade.IsMaxLevel ? upgrade.level : upgrade.level + 1);
        int price = shown?.cost.amount ?? 0;
        PriceLabel = string.Format(CultureInfo.InvariantCulture, "${0}", price);
        CanUpgrade = next is not null && IdleInventory.CanBuy(price);
        float value = shown?.value ?? record.produceDuration;
        // The slot's value counts as a duration and is shown as time saved: 1.5 against a record
        // of 2 gives 100 - 75, written +25.00%. A zero record duration gives 0 instead of dividing
        // by zero.
        float speed = record.produceDuration == 0f ? 0f : 100f - value * 100f / record.produceDuration;
        DescriptionLabel = string.Format(CultureInfo.InvariantCulture, "Production Speed +{0:00.00}%", speed);
        if (levelText != null)
            levelText.text = LevelLabel;
        if (priceText != null)
            priceText.text = PriceLabel;
        if (descriptionText != null)
            descriptionText.text = DescriptionLabel;
        if (upgradeButton != null)
            upgradeButton.interactable = CanUpgrade;
        LitStars = 0;
        for (int i = 0; i < stars.Count; i++)
        {
            // Level 2 lights stars 0 and 1; a level above the number of stars lights them all.
            bool lit = i < upgrade.level;
            ToggleStar(stars[i], lit);
            if (lit)
                LitStars++;
        }
    }

    public static void ToggleStar(GameObject star, bool highlighted)
    {
        Transform t = star.transform;
        GameObject highlight = t.childCount > 1 ? t.GetChild(1).gameObject : star;
        highlight.SetActive(highlighted);
    }

    public void UpgradeButtonClick()
    {
        if (building == null)
            return;
        building.UpgradeLevel(upgradeType, UpdateUI);
        // The level is read again after the purchase call, so the popup closes only once the top
        // level is reached.
        if (building.persistData?.GetUpgradeBy(upgradeType) is { IsMaxLevel: true })
        {
            popup?.Hide();
            UpdateUI();
        }
    }
}
