using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace OlvoStudio.ArcadeIdleSystem.Zones;

/// <summary>
/// The popup of a rewarded offer in the scene: its title and detail texts (the detail optionally formatted from
/// parameters), the reward button and the indicator that shows while a reward is not ready. It grants nothing:
/// the scene binds the reward to the button.
/// </summary>
public sealed class RewardPopupZone : Behaviour
{
    public const float OpenAnimationDelay = 0.25f;

    public Popup? popup;
    public Text? titleText;
    public Text? detailText;
    public AnimatedButton? rewardButton;
    public WaitZone? waitZone;
    public GameObject? activityIndicator;
    public string analyticKey = "";
    public bool isFormatted;
    public string detailTextFormat = "";
    public List<string> formatParams = [];
    public EngineEvent onRewardComplete = new();

    /// <summary>The detail last written, also kept without a text widget.</summary>
    public string DetailLabel { get; private set; } = "";

    private Action? _onWillShow;
    private Action? _onDidHide;
    private Action? _open;

    protected override void Awake()
    {
        _onWillShow = OnPopupWillShow;
        _onDidHide = OnPopupDidHide;
        _open = OpenAnimations;
    }

    protected override void OnEnable()
    {
        if (popup == null)
            return;
        popup.onWillShow.AddListener(_onWillShow!);
        popup.onDidHide.AddListener(_onDidHide!);
    }

    protected override void OnDisable()
    {
        if (popup == null)
            return;
        popup.onWillShow.RemoveListener(_onWillShow!);
        popup.onDidHide.RemoveListener(_onDidHide!);
    }

    public void SetDetailText(string text)
    {
        DetailLabel = text;
        if (detailText != null)
            detailText.text = text;
    }

    public void OnDetailTextFormatChange() => ApplyFormat();

    public void OnFormatParamsChange() => ApplyFormat();

    private void ApplyFormat()
    {
        if (!isFormatted)
            return;
        object[] args = new object[formatParams.Count];
        for (int i = 0; i < args.Length; i++)
            args[i] = formatParams[i];
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, detailTextFormat, args);
        }
        catch (FormatException)
        {
            // a format asking for more parameters than given shows as written
            text = detailTextFormat;
        }
        SetDetailText(text);
    }

    /// <summary>The indicator shows while a reward is loading; the button works when it does not.</summary>
    public void HandleActivityIndicator(bool show)
    {
        activityIndicator?.SetActive(show);
        if (rewardButton != null)
        {
            rewardButton.Enabled = !show;
            rewardButton.ShowContent(!show);
        }
    }

    public void OnRewardAdsReady()
    {
        HandleActivityIndicator(false);
        if (rewardButton != null)
            rewardButton.Enabled = true;
    }

    public void OnPopupWillShow()
    {
        HandleActivityIndicator(false);
        Tween.DelayedCall(OpenAnimationDelay, _open ??= OpenAnimations, unscaled: true).SetLink(gameObject);
    }

    public void OpenAnimations()
    {
    }

    public void RewardButtonClick()
    {
    }

    public void OnPopupDidHide()
    {
    }
}
