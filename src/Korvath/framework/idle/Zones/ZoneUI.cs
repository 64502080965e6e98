using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace OlvoStudio.ArcadeIdleSystem.Zones;

/// <summary>
/// The widgets of a zone: the two label groups, the fill bar, the icon, the lock and the texts. Every widget is
/// optional. Besides an image fill, a world bar (<see cref="fillBar"/>) shows the fill as its x scale.
/// </summary>
[Serializable]
public sealed class ZoneUI
{
    public enum AnimationType
    {
        None = 0,
        UpMoveY = 1,
    }

    public GameObject? currencyContainer;
    public GameObject? rewardContainer;
    public Image? fillBarImage;
    public Transform? fillBar;
    public Image? iconImage;
    public Image? lockImage;
    public Text? costText;
    public Text? rewardText;
    public Text? upgradeText;
    public AnimationType animationType;

    /// <summary>The fill last set, 0..1.</summary>
    public float Fill { get; private set; }

    /// <summary>Last texts written (also kept when no text widget is set).</summary>
    public string CostLabel { get; private set; } = "";
    public string RewardLabel { get; private set; } = "";
    public string UpgradeLabel { get; private set; } = "";

    private float _barWidth = -1f;

    public Tween? ChangeProgressBar(float value, float duration)
    {
        Fill = value;
        if (fillBarImage != null)
            fillBarImage.fillAmount = value;
        if (fillBar != null)
        {
            if (_barWidth < 0f)
                _barWidth = fillBar.localScale.X;
            float x = _barWidth * Math.Clamp(value, 0f, 1f);
            if (duration > 0f)
                return fillBar.TweenScaleX(x, duration).SetEase(Ease.Linear);
            Vector3 s = fillBar.localScale;
            fillBar.localScale = new Vector3(x, s.Y, s.Z);
        }
        return null;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (sprite == null || iconImage == null)
            return;
        iconImage.sprite = sprite;
    }

    public void SetCostText(string text)
    {
        CostLabel = text;
        if (costText != null)
            costText.text = text;
    }

    public void SetUpgradeText(string text)
    {
        UpgradeLabel = text;
        if (upgradeText != null)
            upgradeText.text = text;
    }

    public void SetRewardText(string text)
    {
        RewardLabel = text;
        if (rewardText != null)
            rewardText.text = text;
    }

    public void SetLockImageActive(bool isActive)
    {
        if (lockImage != null)
            lockImage.gameObject.SetActive(isActive);
    }
}
