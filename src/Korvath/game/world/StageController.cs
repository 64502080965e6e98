using Korvath.Engine;
using Korvath.Engine.Persistence;
using RemoteManager = _Game.Scripts.Scripts_Korvath.Managers.RemoteManager;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The stages of the world. The current stage (1 to 3) follows from which boss keys the preferences hold;
/// the current stage's objects are shown and those of cleared stages removed (or, with the end game,
/// parked). Re-derived when created and at every respawn of the player.
/// </summary>
[ExecutionOrder(-100)]
public class StageController : Behaviour
{
    /// <summary>The stage the player is in, 1 to 3.</summary>
    public static int currentStage = 1;

    /// <summary>Raised when the player passes a stage door from the base.</summary>
    public static event Action? onPlayerGoesToStage;

    [StaticReset]
    private static void ResetStatics()
    {
        currentStage = 1;
        onPlayerGoesToStage = null;
    }

    public bool editorLock;
    public Stage? stage1;
    public Stage? stage2;
    public Stage? stage3;

    private Action? _onRespawn;

    /// <summary>Announces that the player goes to a stage.</summary>
    public static void RaisePlayerGoesToStage() => onPlayerGoesToStage?.Invoke();

    /// <summary>Whether the shipped remote configuration has the end game.</summary>
    public static bool HasEndGame =>
        RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config && config.endGameRemoteSettings.hasEndGame;

    public void HandleStates()
    {
        if (editorLock)
            return;
        if (Beaten(stage3))
        {
            currentStage = 3;
            Destroy3(stage3, stage2, stage1);
            bool endGame = HasEndGame;
            Set(stage3, endGame);
            Set(stage2, endGame);
            Set(stage1, endGame);
        }
        else if (Beaten(stage2))
        {
            currentStage = 3;
            Set(stage3, true);
            Set(stage2, false);
            Set(stage1, false);
            DestroyStage(stage2);
            DestroyStage(stage1);
        }
        else if (Beaten(stage1))
        {
            currentStage = 2;
            Set(stage3, false);
            Set(stage2, true);
            Set(stage1, false);
            DestroyStage(stage1);
        }
        else
        {
            currentStage = 1;
            Set(stage3, false);
            Set(stage2, false);
            Set(stage1, true);
        }
    }

    /// <summary>Developer tool: every stage shown, and the stages no longer follow the boss keys.</summary>
    public void SetTrueAllObjects()
    {
        if (editorLock)
            return;
        editorLock = true;
        Set(stage3, true);
        Set(stage2, true);
        Set(stage1, true);
    }

    protected override void Awake() => HandleStates();

    protected override void OnEnable() => Player.onPlayerRespawn += _onRespawn ??= HandleStates;

    protected override void OnDisable()
    {
        if (_onRespawn is not null)
            Player.onPlayerRespawn -= _onRespawn;
    }

    private static bool Beaten(Stage? stage) => stage && stage!.boss is { } data && data && data.key.Length > 0 && Preferences.HasKey(data.key);

    private static void Set(Stage? stage, bool state)
    {
        if (stage)
            stage!.SetObjects(state);
    }

    private static void DestroyStage(Stage? stage)
    {
        if (stage)
            stage!.DestroyObjects();
    }

    private static void Destroy3(Stage? a, Stage? b, Stage? c)
    {
        DestroyStage(a);
        DestroyStage(b);
        DestroyStage(c);
    }
}
