using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

/// <summary>
/// Base of the offer controllers: the start rule (an offer starts at the first frame once the player has ever
/// respawned) and the two game-flow hooks. By default entering a stage locks the offer and stops it, and a
/// respawn unlocks it and starts it with the short delay; the stage offers reverse both. A locked controller
/// ignores <see cref="StartLogic"/>.
/// </summary>
public abstract class RewardedController : Behaviour
{
    private bool _logicLock;

    /// <summary>The shared 1 s poll of the subclasses' routines (game time).</summary>
    protected readonly WaitForSeconds waitForSeconds = new(1f);

    public bool IsLogicLocked => _logicLock;

    protected override void Awake() => InitVariables();

    /// <summary>The base start rule.</summary>
    protected override void Start()
    {
        if (CanStartLogicAtStart() && !_logicLock)
            MakeLogic(false);
    }

    public virtual bool CanStartLogicAtStart() => Preferences.HasKey(PlayerPrefKeys.IsPlayerRespawned);

    public virtual void OnStageDoorPassed()
    {
        _logicLock = true;
        KillLogic();
    }

    public virtual void OnPlayerRespawn()
    {
        _logicLock = false;
        MakeLogic(true);
    }

    protected abstract void InitVariables();

    public abstract void MakeLogic(bool startInstantly);

    public abstract void KillLogic();

    public void StartLogic(bool startInstantly)
    {
        if (!_logicLock)
            MakeLogic(startInstantly);
    }

    public void StopLogic()
    {
        if (_logicLock)
            KillLogic();
    }

    protected void SetLogicLock(bool state) => _logicLock = state;
}
