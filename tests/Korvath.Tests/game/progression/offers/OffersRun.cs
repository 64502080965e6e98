using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.AfkControl;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Scenes;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.progression.offers;

/// <summary>
/// The managers' scene and the first level on a data folder of the test's choice (so a second run sees the
/// first run's saves), without the SDK: no ad adapter, so ads report not ready unless a test bypasses them.
/// </summary>
internal sealed class OffersRun : IDisposable
{
    /// <param name="everRespawned">Stores the first-respawn flag before the level loads (a returning player).</param>
    /// <param name="keepAfk">Keeps the inactivity watcher; otherwise it is removed so its popup stays out of the way.</param>
    /// <param name="beforeLevel">Runs on the new host before the level loads.</param>
    public OffersRun(string dataDirectory, bool everRespawned = false, bool keepAfk = false, Action? beforeLevel = null)
    {
        // The adapter registry is process-wide: a booted game of an earlier test leaves its ad adapter there.
        BrevantSDK.Core.Adapters.AdapterLoader.Adapters.Clear();
        Host = EngineHost.Create(new EngineOptions
        {
            DataDirectory = dataDirectory,
            Scenes = [KorvathScenes.Definitions[1], KorvathScenes.Definitions[2]],
            HookAssemblies = [typeof(KorvathScenes).Assembly],
        });
        Host.StepFrames(2);
        if (everRespawned)
        {
            Preferences.SetInt(PlayerPrefKeys.IsPlayerRespawned, 1);
            Preferences.Save();
        }
        beforeLevel?.Invoke();
        AsyncOperation load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        Host.RunUntil(() => load.isDone, 60);
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(KorvathScenes.Level1Name));
        if (!keepAfk)
            EngineObject.Destroy(EngineObject.FindFirstObjectByType<AfkController>()!.gameObject);
        Host.StepFrames(3);
        Player = MiniGameManager.Instance!.playerRef!;
        Offers = RewardedManager.Instance!;
    }

    public EngineHost Host { get; }

    public Player Player { get; }

    public RewardedManager Offers { get; }

    public static KorvathRemoteConfig Remote => OfferRemote.Config;

    /// <summary>Moves the player (and its navigation agent) to <paramref name="position"/>.</summary>
    public void Teleport(Vector3 position)
    {
        Player.Teleport(position);
        Host.StepFrames(2);
    }

    public void Dispose() => Host.Dispose();
}
