/*
 * Drives one weapon's card in a shop, from saved ownership and level to icon, lock, pips, stars
 * and stat text. Init loads the weapon data, lets HandleBuyState set the lock, then picks the icon
 * by level. HandleProgression reads the ownership that HandleBuyState stored, so the buy state has
 * to be set before it can show an enabled icon. Icon changes all pass through ChangeIcon, which
 * animates them after the first. Open, Close and ResetScale share the IsOpened flag and the
 * container's scale.
 */
using System.Globalization;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.WeaponShop;

/// <summary>
/// One weapon card of a weapon shop: icon, lock, level stars and pips, the equipped mark and the stat labels.
/// The selected card grows; the others rest a little smaller.
/// </summary>
public class WeaponUIPart : Behaviour, IOpenable, ICloseable
{
    public const float OpenScale = 1.6f;
    public const float RestScale = 0.9f;
    public const float ScaleSeconds = 0.35f;
    public const string ReachFormat = "Reach <u>level {0}</u> to unlock";

    public WeaponData? weaponData;
    public GameObject? equippedPartGo;
    public List<WeaponUIStat> weaponUIStats = [];
    public GameObject? container;
    public Text? reachText;
    public GameObject? upgradeImage;
    public GameObject? lockImage;
    public Image? icon;
    public GameObject?[] starts = new GameObject?[3];
    public GameObject?[] progress = new GameObject?[5];
    public WeaponIconContainer weaponIconContainer = new();
    public ImageSlider? imageSlider;

    private bool _isSliderInit;
    private bool _hasFetched;
    /// <summary>
    /// Null until HandleBuyState first runs, so that first call gets past the equality check even
    /// for a weapon that isn't owned.
    /// </summary>
    private bool? _hasBought;
    private bool _isOpened;

    public virtual bool IsOpened
    {
        get => _isOpened;
        set => _isOpened = value;
    }

    public WeaponTypes WeaponType => weaponData?.weaponTypes ?? WeaponTypes.Pistol;

    public string? WeaponKey => weaponData?.key;

    /// <summary>
    /// Only the flag is cleared and the scale stays as it was; the next Open then passes its guard
    /// and tweens from there.
    /// </summary>
    protected override void OnDisable() => IsOpened = false;

    /// <summary>Replaces the card's data by the data manager's (remote) one, once.</summary>
    public void FetchOnce()
    {
        // Missing data leaves the flag unset, so a later call can still fetch.
        if (_hasFetched || weaponData is null)
            return;
        weaponData = DataManager.FetchData(weaponData);
        _hasFetched = true;
    }

    public void Init(WeaponSaveData record)
    {
        FetchOnce();
        if (equippedPartGo != null)
            equippedPartGo.SetActive(false);
        if (!record.hasBought && reachText != null && weaponData is not null)
            reachText.text = string.Format(CultureInfo.InvariantCulture, ReachFormat, weaponData.requiredLevelToUnlock);
        HandleBuyState(record.hasBought);
        // Five levels make one star: level 12 gives index 2. This runs after HandleBuyState, which
        // on a change of ownership sets the zero-star icon and would otherwise overwrite this one.
        ChangeIcon(record.hasBought ? EnabledSprite(record.level / 5) : weaponIconContainer.disabledSprite);
    }

    public void HandleBuyState(bool owned)
    {
        // Updated ahead of the early return, so a change in the player's level shows even when
        // ownership is the same.
        if (reachText != null)
            reachText.gameObject.SetActive(weaponData is not null && XpManager.CurrentLevel < weaponData.requiredLevelToUnlock);
        if (_hasBought == owned)
            return;
        if (lockImage != null)
            lockImage.SetActiveSmoothly(!owned);
        ChangeIcon(owned ? EnabledSprite(0) : weaponIconContainer.disabledSprite);
        _hasBought = owned;
    }

    /// <summary>Fills the stat labels from the saved stats; next values unless <paramref name="closePlus"/>.</summary>
    public void ChangeStats(bool closePlus)
    {
        if (weaponData is null || DataManager.Instance is not { } data
            || !data.upgradeStats.TryGetValue(weaponData.key, out UpgradeStats? stats))
            return;
        for (int i = 0; i < weaponUIStats.Count; i++)
        {
            WeaponUIStat label = weaponUIStats[i];
            if (label == null || !stats.TryGetBlock(label.upgradeTypes, out UpgradeBlock block))
                continue;
            // currentLevel doubles as the index of the next upgrade. With four groups, level 3
            // still reads the last one, while level 4 has no next value and shows the current one
            // alone.
            if (!closePlus && weaponData.TryGetContainer(label.upgradeTypes, out UpgradeContainer upgrades)
                && block.currentLevel < upgrades.groups.Count)
                label.UpdateData(block.value, upgrades.groups[block.currentLevel].value);
            else
                label.UpdateData(block.value);
        }
    }

    /// <summary>Stars for every full row of pips, pips for the rest of the level.</summary>
    public void HandleProgression(int level)
    {
        int pips = progress.Length;
        int stars = starts.Length;
        // With five pips, level 12 gives two stars and two lit pips. An empty pip array counts as
        // zero stars, which avoids a division by zero.
        int s = pips > 0 ? level / pips : 0;
        for (int i = 0; i < pips; i++)
        {
            GameObject? pip = progress[i];
            if (pip == null)
                continue;
            // A full set of stars keeps the whole row lit: level 15 leaves remainder 0, which
            // would otherwise hide all five pips.
            bool hidden = s != stars && i >= level % pips;
            if (hidden)
            {
                if (pip.activeSelf)
                    pip.SetActive(false);
                continue;
            }
            // A pip already showing is left alone, so a refresh doesn't replay its slide.
            if (pip.activeSelf)
                continue;
            Transform t = pip.transform;
            Tween.KillTarget(t);
            t.localPosition = new Vector3(-65f, 0f, 0f);
            pip.SetActive(true);
            t.TweenLocalMoveX(0f, 0.3f).SetEase(Ease.Linear).SetUpdate(true);
        }
        if (s == 3 && upgradeImage != null)
            upgradeImage.SetActiveSmoothly(false);
        for (int i = 0; i < stars; i++)
        {
            GameObject? star = starts[i];
            if (star == null)
                continue;
            bool on = i < s;
            if (on && !star.activeSelf)
            {
                star.SetActive(true);
                star.transform.localScale = Vector3.Zero;
                star.transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
            }
            else if (!on && star.activeSelf)
            {
                star.SetActive(false);
            }
        }
        // Unknown ownership (null) counts as not owned here.
        ChangeIcon(_hasBought == true ? EnabledSprite(s) : weaponIconContainer.disabledSprite);
    }

    public void ChangeIcon(Sprite? sprite)
    {
        if (icon == null)
            return;
        // The first icon is placed without animation, as there is no earlier picture to slide
        // from.
        if (!_isSliderInit)
        {
            imageSlider?.SetImages(sprite, sprite, sprite);
            icon.sprite = sprite;
            _isSliderInit = true;
            return;
        }
        if (ReferenceEquals(icon.sprite, sprite))
            return;
        // Read before the overwrite, because the slider needs the outgoing picture beside the new
        // one.
        Sprite? old = icon.sprite;
        icon.sprite = sprite;
        // Slide and punch both carry this id, so a quick second change stops both. The scale is
        // reset below because a stopped punch can leave it off 1.
        Tween.Kill(this);
        if (imageSlider != null)
        {
            ImageSlider slider = imageSlider;
            slider.SetImages(old, old, sprite);
            Tween.To(() => 0f, v => slider.Slide(v), -1f, 0.5f).SetId(this).SetUpdate(true);
        }
        icon.transform.localScale = Vector3.One;
        icon.transform.TweenPunchScale(new Vector3(0.125f), 0.3f, 1, 1f).SetEase(Ease.InQuad).SetId(this).SetUpdate(true);
    }

    public virtual void Open()
    {
        if (IsOpened)
            return;
        IsOpened = true;
        ScaleBody(OpenScale);
    }

    public virtual void Close()
    {
        if (!IsOpened)
            return;
        IsOpened = false;
        ScaleBody(RestScale);
    }

    public void ResetScale()
    {
        IsOpened = false;
        if (container == null)
            return;
        // A tween still running would overwrite the scale set next.
        Tween.KillTarget(container.transform);
        container.transform.localScale = new Vector3(RestScale);
    }

    public void SetEquip(bool state)
    {
        if (equippedPartGo != null)
            equippedPartGo.SetActive(state);
    }

    /// <summary>The enabled icon for a star count, at most the last one.</summary>
    public Sprite? EnabledSprite(int index)
    {
        Sprite?[] sprites = weaponIconContainer.enabledSprites;
        // Math.Clamp throws when its maximum is below its minimum, as it would be here with a
        // maximum of -1.
        if (sprites.Length == 0)
            return weaponIconContainer.disabledSprite;
        return sprites[Math.Clamp(index, 0, sprites.Length - 1)];
    }

    private void ScaleBody(float scale)
    {
        if (container == null)
            return;
        Transform body = container.transform;
        // Closing during the opening tween would otherwise leave two tweens writing the same
        // scale.
        Tween.KillTarget(body);
        body.TweenScale(new Vector3(scale), ScaleSeconds).SetEase(Ease.OutCubic).SetUpdate(true);
    }
}
