/*
 * Sets up the first level with the shooting range already bought and offers the player's steps
 * there to the range tests. The constructor starts the level, collects the range's controllers and
 * pays for the zone. A test then usually calls UseLevels, StartLevel and Dummy, in that order, and
 * steps time with Seconds or Until. Shots come either as touches through Tap or as direct damage
 * through Shoot. Disposing the run disposes the level under it, so each test holds it in a using.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Zones;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.progression.shootingrange;

/// <summary>The first level with its shooting range, and the steps a player takes there.</summary>
internal sealed class RangeRun : IDisposable
{
    public RangeRun()
    {
        // The level has to exist first: the range's Current and the player are read from it, and
        // Buy needs its running host.
        Level = new Level1Run();
        Range = ShootingRangeManager.Current!;
        Assert.NotNull(Range);
        Ui = Range.shootingRangeUiController!;
        Hud = Ui.inGameShootingRangeUiController!;
        Shooter = Player.GetComponent<ShootingController>()!;
        Assert.NotNull(Shooter);
        Slots = Range.dummySlotController!;
        Buy(Host, Player);
    }

    /// <summary>The range is bought as a player buys it: its drop zone paid by standing on it.</summary>
    public static void Buy(EngineHost host, Player player)
    {
        // The zone is searched among inactive objects too, and Single throws unless exactly one
        // has this key.
        CurrencyDropZone zone = EngineObject.FindObjectsByType<CurrencyDropZone>(true).Single(z => z.key == "shooting_range");
        zone.OpenWithAnim();
        // The player earns exactly what each requirement line asks for, so that standing on the
        // zone can pay it in full.
        foreach (_Game.Scripts.Scripts_Korvath.DropZones.DropZoneOpeningRequirement line in zone.dropZoneOpeningRequirements)
            CurrencyManager.EarnCurrency(line.currencyTypes, line.requestedCount);
        host.StepFrames(2);
        player.Teleport(zone.transform.position);
        // Both conditions matter: the zone must be unlocked and the ShootingRangeZone it brings
        // must exist, because Zone looks that object up later. The limit is 600 frames, or 10 s.
        Assert.True(host.RunUntil(() => zone.IsUnlocked && EngineObject.FindFirstObjectByType<ShootingRangeZone>() is not null, 10 * 60), "the range's zone was not paid");
        // Standing on the range's zone opens the range, so the player is moved away and tests
        // begin with it closed.
        player.Teleport(Vector3.Zero);
        host.StepFrames(2);
    }

    public Level1Run Level { get; }

    public EngineHost Host => Level.Host;

    public Player Player => Level.Player;

    public ShootingRangeManager Range { get; }

    public ShootingRangeUiController Ui { get; }

    public InGameShootingRangeUiController Hud { get; }

    public ShootingController Shooter { get; }

    public DummySlotController Slots { get; }

    /// <summary>
    /// Searched anew on each read; it finds nothing until the range has been bought.
    /// </summary>
    public ShootingRangeZone Zone => EngineObject.FindFirstObjectByType<ShootingRangeZone>()!;

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// The extra frame makes up for the cut-off fraction: 0.5 s gives 31 frames. A timeout returns
    /// false and does not throw, so callers have to assert the result.
    /// </summary>
    public bool Until(Func<bool> done, float maxSeconds) => Host.RunUntil(done, (int)(maxSeconds * 60f) + 1);

    /// <summary>Replaces the range's levels by <paramref name="levels"/>.</summary>
    public void UseLevels(params DummyLevel[] levels) => Slots.dummyLevels = new DummyLevels { dummyLevelList = [.. levels] };

    /// <summary>The player walks onto the zone and stands until the range's start screen shows.</summary>
    public void Enter()
    {
        Player.Teleport(Zone.transform.position);
        // The range opens before its start screen appears, as the camera blends over first, so the
        // two are awaited one after the other.
        Assert.True(Until(() => Range.IsOpen, 5f), "the range did not open");
        Assert.True(Until(() => Hud.buttonPart!.activeSelf, 3f), "the start screen did not show");
    }

    /// <summary>Enters, taps start and waits until the level runs and shots are allowed.</summary>
    public void StartLevel()
    {
        Enter();
        // This calls the button's handler directly. The level starts only after the intro of about
        // 5 s (1 s sliding in and four numbers of 1 s each), which the 8 s limit covers.
        Range.OnInGameStartButtonTapped();
        Assert.True(Until(() => Range.IsPlaying, 8f), "the level did not start");
        // Shots are allowed only about 0.5 s after the level starts, so a test that fired right
        // after IsPlaying would get no shot.
        Assert.True(Until(() => Shooter.isActive, 2f), "the shooter did not become active");
    }

    /// <summary>
    /// The slot is matched by its index value, not by its place in the array. An unknown index
    /// throws.
    /// </summary>
    public DummyBrain Dummy(int slot)
    {
        for (int i = 0; i < Slots.dummySlots.Length; i++)
            if (Slots.dummySlots[i].index == slot)
                return Slots.dummySlots[i].dummyCharacter!.dummyBrain!;
        throw new InvalidOperationException("no slot " + slot);
    }

    public Camera Camera => Level.Cameras.MainCamera!;

    /// <summary>Puts the crosshair over <paramref name="world"/> and returns that screen point.</summary>
    public Vector2 AimAt(Vector3 world)
    {
        Vector3 screen = Camera.WorldToScreenPoint(world);
        var point = new Vector2(screen.X, screen.Y);
        RectTransform cross = Hud.crossHair.crossHairRect!;
        RectTransform area = cross.transform.parent!.GetComponent<RectTransform>()!;
        // The crosshair is placed in its parent's units, not in pixels, so the screen point is
        // converted into the parent's rectangle before it is assigned.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(area, point, null, out Vector2 local));
        cross.anchoredPosition = local;
        // The aim is worked out while frames run, so IsAimOnDummy and the crosshair's colour are
        // up to date only after this.
        Host.StepFrames(2);
        return point;
    }

    /// <summary>A finger goes down and up again after <paramref name="holdSeconds"/>.</summary>
    public void Tap(float holdSeconds, Vector2? at = null)
    {
        // Without a point the finger lands in the middle of the width at 30% of the height. The
        // crosshair moves by drag, so where the finger lands does not set the aim.
        Host.Input.PressTouch(at ?? new Vector2(Screen.width * 0.5f, Screen.height * 0.3f));
        // One frame passes with the finger down, so the game sees the press before the release
        // even when the hold is 0.
        Host.StepFrames(1);
        if (holdSeconds > 0f)
            Seconds(holdSeconds);
        Host.Input.ReleaseTouch();
        Host.StepFrames(2);
    }

    public void Dispose() => Level.Dispose();

    /// <summary>
    /// Tests that should not be won by kills pass a goal far above what they shoot, such as 50,
    /// which leaves the timer or the exit button to end the level.
    /// </summary>
    public static DummyLevel NewLevel(int seconds, int goal, params DummySlotData[] slots) => new()
    {
        timeToComplete = seconds,
        dummyKillCountToComplete = goal,
        dummySlotData = slots,
    };

    /// <summary>
    /// The directions go only into the list that matches the action type, and the other list stays
    /// empty. Left out, they become a single Left; for StaticWait they are ignored. The default
    /// action of 30 s keeps a dummy from going down by itself during a short test.
    /// </summary>
    public static DummySlotData Slot(int index, DummyActionType type, int loops, float spawnDelay = 0.5f, float respawn = 0.5f,
        float duration = 30f, int kill = 10, int hs = 5, float coolDown = 0.2f, List<DummyDirection>? directions = null) => new()
    {
        index = index,
        dummyBrainData = new DummyBrainData
        {
            earningWhenKill = kill,
            earningWhenHs = hs,
            spawnDelay = spawnDelay,
            respawnDuration = respawn,
            coolDownAfterDeath = coolDown,
            actionParams = new ActionParams
            {
                dummyActionType = type,
                actionDuration = duration,
                actionLoopTime = loops,
                actionEase = Ease.Linear,
                dummyMoveDirections = type == DummyActionType.Move ? directions ?? [DummyDirection.Left] : [],
                dummyRotateDirections = type == DummyActionType.Rotate ? directions ?? [DummyDirection.Left] : [],
                waitAfterActionStepCompletedDuration = 0.2f,
                waitAfterActionDuration = 0.2f,
            },
        },
    };

    /// <summary>A kill shot of <paramref name="dummy"/>, on the head when <paramref name="head"/>.</summary>
    public static void Shoot(DummyBrain dummy, bool head)
    {
        DummyHealthController health = dummy.dummyHealthController!;
        BodyParts part = head ? BodyParts.Head : BodyParts.Body;
        // The damage goes straight to the health controller on the part's first collider, without
        // aim, crosshair or shooter. The kill is handled within this call, so callers can check
        // its results before stepping a frame.
        health.GetDetailedDamage(1000, health.bodyCollidersPerPart[part][0]);
    }
}
