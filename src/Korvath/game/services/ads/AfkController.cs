using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.AfkControl;

/// <summary>
/// Offers the free reward to a player who stands still: once a second of game time (so never while the game
/// is paused), outside menus and the shooting range, it counts the seconds the player stayed within 0.1 m of
/// where it last moved; at the remote duration it marks the player inactive and opens the free-reward popup,
/// then counts again from 0. Without the remote switch the component removes its object 1 s after starting.
/// </summary>
public sealed class AfkController : Behaviour
{
    /// <summary>A move of this many metres or more restarts the count.</summary>
    public const float StillMetres = 0.1f;

    public Transform? player;

    private Vector3 _lastPos = Vector3.Zero;
    private readonly WaitForSeconds _waitForSeconds = new(1f);
    private int _currentDuration;

    public int CurrentDuration => _currentDuration;

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return _waitForSeconds;
        if (OfferRemote.Config.afkControllerContainer.hasAfkControl)
            StartCoroutine(Watch());
        else
            Destroy(gameObject);
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return _waitForSeconds;
            Tick();
        }
    }

    /// <summary>One second of the watch.</summary>
    public void Tick()
    {
        AfkControllerContainer settings = OfferRemote.Config.afkControllerContainer;
        if (settings.afkControlCondition != AfkControlConditions.EveryOne || !player)
            return;
        GameManager? game = GameManager.Instance;
        // A helicopter invasion is a cut scene: the player is not idle, and a popup would pause it halfway.
        if ((game && game!.IsInShootingRange) || GameUIManager.IsAnyPopUpOrPanelOpened || InvadeController.hasInvade)
            return;
        _currentDuration++;
        Vector3 position = player!.position;
        bool moved = Vector3.Distance(position, _lastPos) >= StillMetres;
        if (moved)
        {
            if (game)
                game!.isAfk = false;
            _currentDuration = 0;
            _lastPos = position;
        }
        if (_currentDuration >= settings.afkControlDuration && !moved)
        {
            if (game)
                game!.isAfk = true;
            _currentDuration = 0;
            if (GameUIManager.Instance is { } hub && hub && hub.freeRewardPopUp is { } popup && popup)
                popup.Open();
        }
    }
}
