using System.Globalization;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>An enemy's level badge: it pops in at the first frame and sits higher or lower as the health bar shows or hides.</summary>
public sealed class EnemyLevelShower : Behaviour
{
    public Transform? container;
    public Text? text;
    public float healthBarPosition;
    public float normalPosition;

    private float _startScale = 1f;
    private Action<bool>? _onBarChanged;
    private HealthBar? _listenedBar;

    public Character? Enemy { get; private set; }

    public void SetCharacterRef(Character character)
    {
        Unlisten();
        Enemy = character;
        if (isActiveAndEnabled)
            Listen();
    }

    public void SetText(int level)
    {
        if (text is not null)
            text.text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pops the badge in (overshooting) or out over 0.5 s.</summary>
    public void Enable(bool state)
    {
        if (container is null)
            return;
        container.localScale = new Vector3(state ? 0f : _startScale);
        container.TweenScale(state ? _startScale : 0f, 0.5f).SetEase(state ? Ease.OutBack : Ease.InBack).SetLink(container.gameObject);
    }

    /// <summary>With the health bar shown the badge goes to the normal height after 0.5 s; without it, to the bar's height at once.</summary>
    public void Animate(bool hasHealthBar)
    {
        if (container is null)
            return;
        Tween move = container.TweenLocalMoveY(hasHealthBar ? normalPosition : healthBarPosition, 0.5f).SetEase(Ease.OutBack).SetLink(container.gameObject);
        if (hasHealthBar)
            move.SetDelay(0.5f);
    }

    // While enabled the badge follows the enemy's health bar: it shows (the badge moves to its normal height
    // later) or hides (the badge drops to the bar's height).
    protected override void OnEnable() => Listen();

    protected override void OnDisable() => Unlisten();

    private void Listen()
    {
        if (_listenedBar is not null || Enemy is not ArmoredCharacter { characterHealthController: { } health } || !health
            || health.healthBar is not { } bar || !bar)
            return;
        _listenedBar = bar;
        bar.onEnableChanged += _onBarChanged ??= Animate;
    }

    private void Unlisten()
    {
        if (_listenedBar is null)
            return;
        _listenedBar.onEnableChanged -= _onBarChanged;
        _listenedBar = null;
    }

    protected override void Start()
    {
        if (container is not null)
            _startScale = container.localScale.X;
        Enable(true);
        Animate(true);
    }
}
