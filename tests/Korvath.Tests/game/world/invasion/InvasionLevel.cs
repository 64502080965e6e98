using System.Numerics;
using _Game.Scripts.ReviveSystem;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using OlvoStudio.UIElements;

namespace Korvath.Tests.game.world.invasion;

/// <summary>
/// Level1 (with its managers, without the tutorial and the inactivity offer) on a data folder of the test's
/// choice, with the invasion settings of the test in place of the remote record.
/// </summary>
internal sealed class InvasionLevel : IDisposable
{
    /// <param name="firstInvadeMade">The preference of an earlier first invasion is in place: invasions start at the waiting dot.</param>
    public InvasionLevel(string dataDirectory, InvadeRemoteSettings settings, int seed = 1, bool firstInvadeMade = false)
    {
        Host = EngineHost.Create(new EngineOptions
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            Scenes = [KorvathScenes.Definitions[1], KorvathScenes.Definitions[2]],
            HookAssemblies = [typeof(KorvathScenes).Assembly],
        });
        InvadeController.settingsOverride = settings;
        if (firstInvadeMade)
            Korvath.Engine.Persistence.Preferences.SetInt(OlvoStudio.Managers.PlayerPrefKeys.FirstInvadeBeenMade, 1);
        Host.StepFrames(2);
        AsyncOperation load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        Host.RunUntil(() => load.isDone, 60);
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(KorvathScenes.Level1Name));
        if (_Game.Scripts.Scripts_Korvath.Tutorial.KorvathTutorial.Current is { } machine && machine)
            EngineObject.Destroy(machine);
        if (EngineObject.FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.AfkControl.AfkController>() is { } afk)
            EngineObject.Destroy(afk.gameObject);
        Host.StepFrames(3);
        Player = MiniGameManager.Instance!.playerRef!;
        Controller = InvadeController.Current!;
        Helicopter = Controller.invadeHelicopter!;
        Host.StepSeconds(1.5f);
    }

    public EngineHost Host { get; }

    public Player Player { get; }

    public InvadeController Controller { get; }

    public InvadeHelicopter Helicopter { get; }

    /// <summary>Invasions on, the first at the first death once <paramref name="required"/> are bought; one shop a time from <paramref name="targets"/>.</summary>
    public static InvadeRemoteSettings Settings(string[] targets, string[]? required = null, int openingDeaths = 0, int intervalDeaths = 1, int cooldown = 360) => new()
    {
        isEnabled = true,
        openingConditions = new InvadeOpeningConditions { dieCount = openingDeaths, requiredBuildingsBeforeFirstShow = required is null ? null : [.. required] },
        intervalConditions = new InvadeIntervalConditions { dieCount = intervalDeaths, cooldown = cooldown },
        lootDurationToGetDropZoneCost = 1,
        invadeConfigsPerStage = [new InvadeStageConfig { buildingsToAttack = [.. targets], minBuildingCountToAttack = 1, maxBuildingCountToAttack = 1 }],
    };

    public static CurrencyDropZone Zone(string key) =>
        EngineObject.FindObjectsByType<CurrencyDropZone>(true).Single(z => z.key == key);

    public InvadeBuildingHandler Shop(string key) => Controller.BuildingHandlers[key];

    /// <summary>Marks a zone paid (and saved), as if the player had paid it.</summary>
    public static void Buy(string key)
    {
        CurrencyDropZone zone = Zone(key);
        SaveManager save = SaveManager.Instance!;
        foreach (DropZoneOpeningRequirementController controller in zone.Controllers.Values)
        {
            controller.dropZoneProgression = new DropZoneProgression(true, controller.dropZoneOpeningRequirement.requestedCount);
            save.LoadDropZoneProgression(key, controller.dropZoneOpeningRequirement.currencyTypes);
            save.SaveDropZone(key, controller.dropZoneOpeningRequirement.currencyTypes, controller.dropZoneProgression, true);
        }
        Assert.True(zone.IsUnlocked);
        foreach (_Game.Scripts.Scripts_Korvath.Buildings.ShopOpeningAnimator shop in EngineObject.FindObjectsByType<_Game.Scripts.Scripts_Korvath.Buildings.ShopOpeningAnimator>(true))
        {
            if (shop.currencyDropZone == zone)
                shop.SetWithoutAnimation(true);
        }
    }

    /// <summary>The player dies and declines the revive: the respawn transition starts.</summary>
    public void DieAndGiveUp()
    {
        Player.Die();
        Host.StepSeconds(3f);
        foreach (UIPopup popup in EngineObject.FindObjectsByType<UIPopup>())
        {
            if (popup.isOpened)
                popup.Close();
        }
        ReviveController.Current!.CloseReviveStatPanel();
    }

    /// <summary>An invasion started at once, as the developer hook does (the player stays where it is).</summary>
    public void InvadeNow()
    {
        Controller.PrepareAttackingList();
        Controller.StartInvade();
        Assert.True(InvadeController.hasInvade);
    }

    public bool StepUntil(Func<bool> done, float maxSeconds) => Host.RunUntil(done, (int)(maxSeconds * 60f) + 1);

    public void Dispose() => Host.Dispose();
}
