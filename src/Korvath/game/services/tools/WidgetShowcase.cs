using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Developer aid: a key (F6) that shows the widget kit over the level, so its look can be checked in the
/// window: a panel of price buttons (free, an advertisement price, an unaffordable and a compound price)
/// with a countdown, floating texts cycling over the scene's markers, and the HUD's level bar. A second
/// press hides it. With the environment variable <see cref="EnvironmentVariable"/> set to 1 it is shown from
/// the first frame (unattended screenshots).
/// </summary>
public sealed class WidgetShowcase : Behaviour
{
    public const string EnvironmentVariable = "KORVATH_WIDGET_SHOWCASE";

    /// <summary>Real seconds between two floating texts.</summary>
    public const float FloaterIntervalSeconds = 0.2f;

    public KeyCode key = KeyCode.F6;

    /// <summary>The panel of price buttons, hidden until shown.</summary>
    public GameObject? panel;

    public CostButton? freeButton;
    public CostButton? advertisementButton;
    public CostButton? unaffordableButton;
    public CostButton? compoundButton;
    public CountDown? countDown;

    /// <summary>The HUD's level bar; while shown it previews a part-filled bar (the saved experience is not touched).</summary>
    public LevelBar? levelBar;

    /// <summary>The scene objects the texts float over.</summary>
    public List<Transform> targets = [];

    private readonly List<CurrencyGroup> _loot = [new(CurrencyTypes.Wood, 6f), new(CurrencyTypes.Stone, 4f)];
    private readonly List<CurrencyGroup> _compoundExtra = [new(CurrencyTypes.Bolt, 5f)];
    private bool _shown;
    private float _nextFloaterAt;
    private int _step;

    public bool IsShown => _shown;

    protected override void Start()
    {
        if (panel)
            panel!.SetActive(false);
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) == "1")
            SetShown(true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(key))
            SetShown(!_shown);
        if (!_shown || Time.unscaledTime < _nextFloaterAt)
            return;
        _nextFloaterAt = Time.unscaledTime + FloaterIntervalSeconds;
        PopNext();
    }

    /// <summary>Shows or hides the showcase.</summary>
    public void SetShown(bool state)
    {
        _shown = state;
        if (panel)
            panel!.SetActive(state);
        if (!state)
        {
            if (countDown)
                countDown!.StopCounter();
            if (levelBar)
                levelBar!.SetBarDirectly(XpManager.CurrentXp, XpManager.MaxXp, XpManager.CurrentLevel);
            return;
        }
        if (GameUIManager.Instance is { } hub)
            hub.SetActiveWithFadePart(UIPartTypes.LevelBar, true);
        if (levelBar)
            levelBar!.SetBarXp(XpManager.MaxXp * 0.7f, XpManager.MaxXp, XpManager.CurrentLevel, false);
        Price(freeButton, new CurrencyGroup(CurrencyTypes.Coin, 0f));
        Price(advertisementButton, new CurrencyGroup(CurrencyTypes.Rewarded, 1f));
        Price(unaffordableButton, new CurrencyGroup(CurrencyTypes.Coin, 9999f));
        if (compoundButton)
            compoundButton!.InitCurrencyGroups(new CurrencyGroup(CurrencyTypes.Coin, 80f), _compoundExtra, "+");
        if (countDown)
        {
            countDown!.StopCounter();
            countDown.StartCounter(65);
        }
        _nextFloaterAt = Time.unscaledTime;
    }

    private static void Price(CostButton? button, CurrencyGroup price)
    {
        if (button)
            button!.InitCurrencyGroup(price, null);
    }

    // One text per call, cycling through the kinds and the targets.
    private void PopNext()
    {
        if (targets.Count == 0 || FloaterTextCreator.Instance is not { } creator)
            return;
        Transform target = targets[_step % targets.Count];
        switch (_step % 6)
        {
            case 0:
                creator.CreateDamageText(35, target, DamageTypes.Normal);
                break;
            case 1:
                creator.CreateIncomeText(12.5f, target, CurrencyTypes.Coin, false);
                break;
            case 2:
                creator.CreateDamageText(60, target, DamageTypes.Middle);
                break;
            case 3:
                creator.CreateMultipleIncomeText(target, _loot, 0.5f);
                break;
            case 4:
                creator.CreateDamageText(120, target, DamageTypes.Critical);
                creator.CreateCritText(target);
                break;
            default:
                creator.CreateRegenText(8, target);
                break;
        }
        _step++;
    }
}
