using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.Upgrades;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace Korvath.Playthrough;

/// <summary>
/// A player that plays the main road from whatever the live scene shows. Every few frames it picks the goal
/// of the road's current step (the tutorial's asks first, then a held boat part to the boat, a part on the
/// ground, a boss chest, the cheapest payable zone or what earns for it, an open boss room), and between
/// decisions it walks there by the navigation mesh with the "Movement" stick, stands still to pay or chop, and
/// taps the buttons an open popup offers. A step that stays current longer than its budget is where the road
/// is stuck; <see cref="Stuck"/> names it.
/// </summary>
public sealed class PlaythroughBot
{
    public const float DecisionSeconds = 0.2f;
    public const float TapPauseSeconds = 0.6f;

    /// <summary>Budgets of the road's steps, in seconds of play.</summary>
    public const float TutorialBudget = 300f, PayBudget = 900f, BossBudget = 900f, PartBudget = 300f, IdleBudget = 120f;

    /// <summary>Seconds of play without a step never seen before: the road goes round in circles (fight, lose, upgrade, fight).</summary>
    public const float RoadStallBudget = 1200f;

    /// <summary>Pickups this close are collected on the way, whatever the step.</summary>
    private const float SweepMetres = 9f;

    /// <summary>Names of the buttons that close or move on a popup, best first.</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly string[] MoveOnButtons =
        ["ContinueButton", "Continue", "OkButton", "Ok", "ClaimButton", "Claim", "CloseButton", "Close", "Exit", "NoThanks", "Skip"];

    /// <summary>The full-screen advertisements' screens, by object name.</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly string[] AdScreens = ["StandInInterstitialAd", "StandInRewardedAd"];

    private readonly PlaythroughNavigator _navigator;
    private readonly PlaythroughWorld _world = new();
    private PlaythroughHands? _hands;
    private Goal _goal;
    private float _clock;
    private float _nextDecision;
    private string _step = string.Empty;
    private float _stepSince;
    private float _stepBudget;
    private string? _stickyZone;
    private int _popupTaps;
    private bool _wantUpgrades;
    private float _strengthUntil;

    /// <summary>Seconds of earning after a lost fight before the bot goes back (coins for guns and upgrades).</summary>
    private const float StrengthSeconds = 120f;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private float _lastNewStep;
    private readonly List<string> _log = [];

    public PlaythroughBot(int seed)
    {
        _navigator = new PlaythroughNavigator(seed);
    }

    /// <summary>The road's current step, by name ("pay campfire", "tutorial ChopFirstTrees", "beat Gunner", ...).</summary>
    public string Step => _step;

    /// <summary>What the step is doing now ("earning Wood at TutorialTree1", ...).</summary>
    public string Doing => _goal.Doing;

    /// <summary>The step that outran its budget, or null.</summary>
    public string? Stuck { get; private set; }

    /// <summary>The escape-completed popup is up.</summary>
    public bool Finished { get; private set; }

    /// <summary>The zone the player stands on to pay, while it does.</summary>
    public CurrencyDropZone? PayingZone { get; private set; }

    /// <summary>The tutorial was seen complete.</summary>
    public bool TutorialCompleted { get; private set; }

    /// <summary>Tutorial steps seen active, in order.</summary>
    public List<string> TutorialSteps { get; } = [];

    /// <summary>Steps in the order they became current (consecutive repeats once).</summary>
    public IReadOnlyList<string> Road => _log;

    /// <summary>The trace's last lines (every 5 s of play, the newest last), kept whether or not they are logged: where a failed run went.</summary>
    public IReadOnlyCollection<string> LastMoments => _moments;

    private const int MomentsKept = 24;
    private readonly Queue<string> _moments = new();

    /// <summary>Seconds of play the bot has run (across restarts).</summary>
    public float Clock => _clock;

    /// <summary>Takes the new game's input (after a start or a restart).</summary>
    public void Attach(InputDriver input)
    {
        _hands = new PlaythroughHands(input);
        _navigator.Reset();
        _nextDecision = _clock;
        PayingZone = null;
    }

    /// <summary>One frame of play, before the engine steps: decide now and then, then steer or tap.</summary>
    public void Tick(float dt)
    {
        // Before the level is up (the boot, the loading screen) there is nothing to play.
        if (_hands is null || _world.Player is not { } player || !player)
            return;
        _clock += dt;
        _hands.BeginFrame();
        if (Finished || Stuck is not null)
        {
            _hands.Release();
            return;
        }
        if (_clock >= _nextDecision && !_hands.Busy)
        {
            _nextDecision = _clock + DecisionSeconds;
            _goal = Decide();
            Track(_goal);
            if (_goal.Tap is { } button && button)
            {
                _hands.Tap(button);
                if (_hands.LastTapBlockedBy is { } blocker)
                    _goal = _goal with { Doing = _goal.Doing + ", but the tap lands on " + blocker };
                if (Trace)
                    Log.Info("Playthrough: tap " + button.name + " under " + (button.transform.parent is { } up ? up.name : "-") + " for '" + _goal.Doing + "'.");
                _nextDecision = _clock + TapPauseSeconds;
                return;
            }
        }
        Act();
    }

    /// <summary>Scales every step's budget.</summary>
    public float BudgetScale { get; init; } = 1f;

    /// <summary>Writes where the player is and what it does every few seconds (for following a run in the log).</summary>
    public bool Trace { get; set; }

    private float _nextTrace;

    /// <summary>The screens that are up, for the trace.</summary>
    private static string OpenNames()
    {
        var names = new List<string>();
        foreach (UIPopup popup in EngineObject.FindObjectsByType<UIPopup>())
        {
            if (popup && popup.isOpened)
                names.Add(popup.name);
        }
        foreach (UIPanel panel in EngineObject.FindObjectsByType<UIPanel>())
        {
            if (panel && panel.isOpened)
                names.Add(panel.name);
        }
        if (EngineObject.FindFirstObjectByType<CameraManager>() is { } cameras && cameras && cameras.IsCameraLooking)
            names.Add("camera shot");
        return names.Count == 0 ? "nothing" : string.Join(", ", names);
    }

    /// <summary>The player's health and the enemies within 15 m with theirs, for the trace.</summary>
    private static string Fighters(PlaythroughWorld world)
    {
        var parts = new List<string>();
        if (world.Player is { } player && player && player.characterHealthController is { } own && own)
            parts.Add("hp " + own.health + "/" + own.StartHealth + ", level " + XpManager.CurrentLevel + " (" + XpManager.CurrentXp + " xp)"
                + (RangedShop() is { } guns && guns.currentWeaponUIPart is { } gun ? ", " + gun.WeaponType : ""));
        foreach (Enemy enemy in PlaythroughWorld.Enemies())
        {
            float d = Vector3.Distance(enemy.transform.position, world.PlayerPosition);
            if (d < 15f && enemy.characterHealthController is { } hp && hp)
                parts.Add(enemy.name.Replace("(Clone)", "", StringComparison.Ordinal) + " " + hp.health + " at " + d.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m");
        }
        foreach (Door door in EngineObject.FindObjectsByType<Door>())
        {
            if (door && door.gameObject.activeInHierarchy && Vector3.Distance(door.transform.position, world.PlayerPosition) < 40f)
                parts.Add(door.name + (door.isStaticLocked ? " shut behind" : "") + (door.isLocked ? " locked" : "") + (door.lockedPerma ? " perma" : "") + (door.isOpened ? " open" : ""));
        }
        return string.Join(", ", parts);
    }

    /// <summary>The player's strength as a count: its level, the upgrade levels bought, the guns owned.</summary>
    private int _strength;

    private static int Strength()
    {
        int strength = XpManager.CurrentLevel;
        if (UpgradeShop() is { } shop && shop)
        {
            foreach (UpgradeUIPart row in shop.upgradeUIParts)
            {
                if (row)
                    strength += row.GetUpgradeValues(out _, out _, out _);
            }
        }
        if (RangedShop() is { } guns && guns)
        {
            for (int i = 0; i < guns.weaponUIs.Count; i++)
            {
                if (guns.weaponUIs[i] && guns.IsOwned(guns.weaponUIs[i]))
                    strength++;
            }
        }
        return strength;
    }

    private void Track(Goal goal)
    {
        if (_clock >= _nextTrace)
        {
            _nextTrace = _clock + 5f;
            PlaythroughWorld world = _world;
            string moment = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Playthrough: {_clock:0.0} s at {world.PlayerPosition} ({goal.Step}: {goal.Doing}; {goal.Kind} to {goal.Point}; coins {PlaythroughWorld.Balance(CurrencyTypes.Coin):0}, wood {PlaythroughWorld.Balance(CurrencyTypes.Wood):0}, stone {PlaythroughWorld.Balance(CurrencyTypes.Stone):0}{(world.PlayerDead ? ", dead" : "")}{(world.AtWar ? ", at war" : "")}; {Fighters(world)}; time scale {Time.timeScale}; up: {OpenNames()})");
            if (_moments.Count == MomentsKept)
                _moments.Dequeue();
            _moments.Enqueue(moment);
            if (Trace)
                Log.Info(moment);
        }
        // A new step, or the player grew stronger (a level, an upgrade, a gun): the road is moving.
        int strength = Strength();
        bool stronger = strength > _strength;
        _strength = Math.Max(_strength, strength);
        if (_seen.Add(goal.Step) | stronger)
            _lastNewStep = _clock;
        else if (_clock - _lastNewStep > RoadStallBudget * BudgetScale)
        {
            Stuck = goal.Step + " (" + goal.Doing + "; no new step and no growth for " + (RoadStallBudget * BudgetScale).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s)";
            Log.Warning("Playthrough: stuck at step '" + Stuck + "'.");
            return;
        }
        if (goal.Step != _step)
        {
            _step = goal.Step;
            _stepSince = _clock;
            _stepBudget = goal.Budget * BudgetScale;
            _log.Add(goal.Step);
            Log.Info("Playthrough: step '" + goal.Step + "' at " + _clock.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s (" + goal.Doing + ").");
        }
        else
        {
            // The step's budget is the largest its goals ask for (a tap on the way does not shorten it).
            _stepBudget = Math.Max(_stepBudget, goal.Budget * BudgetScale);
            if (_clock - _stepSince > _stepBudget)
            {
                Stuck = goal.Step + " (" + goal.Doing + ")";
                Log.Warning("Playthrough: stuck at step '" + Stuck + "' after " + _stepBudget + " s.");
            }
        }
        if (goal.Step == "escape" && PlaythroughWorld.EscapeReached())
            Finished = true;
    }

    private void Act()
    {
        PlaythroughHands hands = _hands!;
        PayingZone = null;
        if (_goal.Kind != GoalKind.Walk)
        {
            hands.Release();
            return;
        }
        var world = new PlaythroughWorld();
        if (world.PlayerDead)
        {
            hands.Release();
            return;
        }
        Vector3 from = world.PlayerPosition;
        Vector3 dir = _navigator.Direction(from, _goal.Point, _goal.Radius, _clock);
        if (_navigator.Arrived)
        {
            hands.Release();
            if (_goal.Zone is { } zone && zone)
                PayingZone = zone;
            return;
        }
        hands.Steer(dir);
    }

    // ---- the road ----------------------------------------------------------------------------------------

    private Goal Decide()
    {
        PlaythroughWorld world = _world;
        if (PlaythroughWorld.EscapeReached())
            return Goal.Wait("escape", IdleBudget, "the escape-completed popup is up");
        if (Popups() is { } popupGoal)
            return popupGoal;
        if (world.PlayerDead)
        {
            // Beaten in a fight: the next time the wallet allows, the player grows stronger first, and earns
            // for it a while before going back.
            _wantUpgrades = true;
            _upgradeErrandSince = -1f;
            _strengthUntil = _clock + StrengthSeconds;
            return Goal.Wait(_step.Length > 0 ? _step : "respawn", IdleBudget + PayBudget, "dead, waiting for the respawn");
        }
        if (Tutorial(world) is { } tutorialGoal)
            return tutorialGoal;

        // A part on its way to the boat comes first: held, on the ground, or in an open boss chest.
        foreach (CurrencyTypes part in PlaythroughWorld.Parts)
        {
            if (PlaythroughWorld.Delivered(part))
                continue;
            if (PlaythroughWorld.Balance(part) >= 1f && PlaythroughWorld.Boat() is { } boat && boat)
                return Goal.Walk("deliver " + part, PartBudget, boat.transform.position, 0.4f, "carrying it to the boat");
            foreach (WorldCurrency pickup in PlaythroughWorld.Pickups())
            {
                if (pickup.CurrencyType == part)
                    return Goal.Walk("pick up " + part, PartBudget, pickup.transform.position, 0.3f, "walking onto it");
            }
        }
        // Every part given and the boat's last level paid: at the boat, the escape.
        if (PlaythroughWorld.BoatPopups() is { IsEscapeCompleted: true } && PlaythroughWorld.Boat() is { } ready && ready)
        {
            Vector3 jetty = ready.transform.position, at = world.PlayerPosition;
            bool there = FlatDistance(at, jetty) < 1.5f;
            // Already standing in the boat's trigger when the escape became whole: out and in again.
            return there && _clock - _stepSince > 3f
                ? Goal.Walk("escape", PartBudget, jetty + new Vector3(0f, 0f, 4f), 0.6f, "stepping off the jetty")
                : Goal.Walk("escape", PartBudget, jetty, 0.4f, "walking onto the boat's jetty");
        }

        foreach (BossArea area in PlaythroughWorld.OpenBossRooms())
        {
            if (area.bossSpawner is { } spawner && spawner && spawner.IsBeaten && spawner.chest is { } chest && chest
                && chest.gameObject.activeInHierarchy && !chest.IsResetting && PlaythroughWorld.ChestPart(area) is { } inside && !PlaythroughWorld.Delivered(inside))
            {
                // The room's last guards first: while they stand round it the player fights rather than breaks.
                Goal fight = Fight("open the " + inside + " chest", area.transform.position, world, _clock);
                return fight.Doing.StartsWith("fighting ", StringComparison.Ordinal) && world.AtWar
                    ? fight with { Budget = PartBudget }
                    : Goal.Walk("open the " + inside + " chest", PartBudget, ChestSide(chest.transform.position), 0.5f, "breaking it");
            }
        }

        if (Sweep(world, out WorldCurrency? near))
            return Goal.Walk(RoadStepName(), PayBudget, near!.transform.position, 0.3f, "collecting " + near.CurrencyType);

        // A better gun first: it is what wins the next fights (a player spends on it before the next door).
        if (!world.AtWar && GameObject.Find(WeaponShopPadName) is { activeInHierarchy: true } gunPad && RangedShop() is { } guns && GunToBuy(guns) >= 0
            && world.Reachable(world.PlayerPosition, gunPad.transform.position, _clock))
            return Counter("buy a gun", world.PlayerPosition, gunPad, guns.uiPanel is { isOpened: true }, "walking to the weapon shop");

        CurrencyDropZone? zone = ChooseZone();
        if (zone is not null && PlaythroughWorld.Shortfall(zone, out _) <= 0.01f)
            return Goal.PayAt("pay " + zone.key, zone);

        if (_wantUpgrades && !world.AtWar && UpgradeShop() is { } shop && AffordableUpgrade(shop) is not null
            && GameObject.Find(UpgradeShopZoneName) is { } shopZone && world.Reachable(world.PlayerPosition, shopZone.transform.position, _clock))
        {
            if (_upgradeErrandSince < 0f)
                _upgradeErrandSince = _clock;
            if (_clock - _upgradeErrandSince <= UpgradeErrandSeconds)
                return UpgradeWalk(shopZone, world.PlayerPosition);
            // The shop would not open or sell: the road goes on without it until the next lost fight.
            _wantUpgrades = false;
            Log.Warning("Playthrough: the upgrade shop sold nothing in " + UpgradeErrandSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s; going on without upgrades.");
        }

        // (Away from the fights that were lost: the base's trees, rocks, chests and the exchanger.)
        if (!world.AtWar && _clock < _strengthUntil && Earn("grow stronger", CurrencyTypes.Coin, world, fight: false) is { } farm)
            return farm;

        foreach (BossArea area in PlaythroughWorld.OpenBossRooms())
        {
            if (area.bossSpawner is not { } spawner || !spawner || spawner.IsBeaten)
                continue;
            string beat = "beat " + (area.bossName.Length > 0 ? area.bossName : area.name);
            if (world.Reachable(world.PlayerPosition, area.transform.position, _clock))
            {
                // In the stage without the war stance (the door did not see the player through): out and in again.
                // (Once begun, the way out goes on until the player stands on the base's side again.)
                if (!world.AtWar && StageDoor(area.transform.position) is { } door
                    && OnStageSide(door, world.PlayerPosition, area.transform.position, _steppingOut ? -2f : DoorwayMetres))
                {
                    _steppingOut = true;
                    Vector3 back = new(door.X - area.transform.position.X, 0f, door.Z - area.transform.position.Z);
                    back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : -Vector3.UnitZ;
                    return Goal.Walk(beat, BossBudget, door + back * 3f, 0.6f, "stepping back out through the stage door");
                }
                _steppingOut = false;
                return Fight(beat, area.transform.position, world, _clock);
            }
            // A paid stage door opens as the player steps into it.
            if (Gate(world, area.transform.position) is { } gate)
                return Goal.Walk(beat, BossBudget, gate, 0.6f, "going through the stage door");
        }

        if (zone is not null)
        {
            PlaythroughWorld.Shortfall(zone, out CurrencyTypes lacking);
            if (Earn("pay " + zone.key, lacking, world) is { } earn)
                return earn;
            return Goal.Wait("pay " + zone.key, PayBudget, "no source of " + lacking + " in sight");
        }
        if (Earn("find the next goal", CurrencyTypes.Coin, world) is { } anything)
            return anything;
        return Goal.Wait("find the next goal", IdleBudget, "nothing payable, no boss room open, no part to carry");
    }

    private string RoadStepName() => _step.Length > 0 ? _step : "collect pickups";

    /// <summary>The tutorial's own goals: pick the wrap and the pistol, chop the trees, make the first upgrades.</summary>
    private Goal? Tutorial(PlaythroughWorld world)
    {
        if (KorvathTutorial.Current is not { } tutorial || !tutorial)
            return null;
        if (tutorial.IsTutorialCompleted)
        {
            TutorialCompleted = true;
            return null;
        }
        if (tutorial.ActiveStep is not { } step)
            return null;
        string name = "tutorial " + step;
        if (TutorialSteps.Count == 0 || TutorialSteps[^1] != step.ToString())
            TutorialSteps.Add(step.ToString());
        TutorialHandler? handler = tutorial.tutorialHandler;
        switch (step)
        {
            case _Game.Scripts.Scripts_Korvath.TutorialSteps.ChopFirstTrees:
                if (handler is null)
                    return null;
                TutorialTree? nearest = null;
                float best = float.MaxValue;
                foreach (TutorialTree tree in handler.trees)
                {
                    if (!tree || !tree.gameObject.activeInHierarchy || tree.IsResetting)
                        continue;
                    float d = Vector3.Distance(tree.transform.position, world.PlayerPosition);
                    if (d < best)
                    {
                        best = d;
                        nearest = tree;
                    }
                }
                if (Sweep(world, out WorldCurrency? pickup))
                    return Goal.Walk(name, TutorialBudget, pickup!.transform.position, 0.3f, "collecting " + pickup.CurrencyType);
                return nearest is null
                    ? Goal.Wait(name, TutorialBudget, "waiting for the fallen trees")
                    : Goal.Walk(name, TutorialBudget, nearest.transform.position, 1.3f, "chopping " + nearest.name);
            case _Game.Scripts.Scripts_Korvath.TutorialSteps.PickWrap:
            case _Game.Scripts.Scripts_Korvath.TutorialSteps.PickPistol:
            case _Game.Scripts.Scripts_Korvath.TutorialSteps.MakeFirstUpgrades:
                if (handler is null)
                    return null;
                Transform target = handler.GetTransformFromStep(step);
                if (!target || !target.gameObject.activeInHierarchy)
                    return Goal.Wait(name, TutorialBudget, "waiting for its target to show");
                return Goal.Walk(name, TutorialBudget, target.position, 0.3f, "walking to " + target.name);
            case _Game.Scripts.Scripts_Korvath.TutorialSteps.UpgradeFirstWeapon:
            case _Game.Scripts.Scripts_Korvath.TutorialSteps.UpgradeFirstMeleeWeapon:
            {
                // At the shop's counter: a level of the first weapon (bought among the panels), then out.
                bool blade = step == _Game.Scripts.Scripts_Korvath.TutorialSteps.UpgradeFirstMeleeWeapon;
                _Game.Scripts.Scripts_Korvath.WeaponShop.WeaponShopUIController? shop = blade ? MeleeShop() : RangedShop();
                if (GameObject.Find(blade ? MeleeShopPadName : WeaponShopPadName) is not { activeInHierarchy: true } shopPad || shop is null)
                    return null;
                if (FirstCard(shop, blade) is { } first && shop.CurrentPrice(first) is { } price && !CurrencyManager.HasCurrency(price.mainCurrencyGroup) && shop.uiPanel is not { isOpened: true })
                {
                    CurrencyTypes lacking = price.mainCurrencyGroup.currencyType;
                    return Earn(name, lacking, world) ?? Goal.Wait(name, TutorialBudget, "no source of " + lacking + " in sight");
                }
                return Counter(name, world.PlayerPosition, shopPad, shop.uiPanel is { isOpened: true }, blade ? "walking to the melee weapon shop" : "walking to the weapon shop");
            }
            case _Game.Scripts.Scripts_Korvath.TutorialSteps.CloseExchanger:
                // Open the exchanger's screen and close it again (the screen's own close button, among the popups).
                if (PlaythroughWorld.ExchangerPad() is not { } exchangerPad)
                    return null;
                return Counter(name, world.PlayerPosition, exchangerPad, PlaythroughWorld.Exchange() is { isOpened: true }, "walking to the exchanger");
            case _Game.Scripts.Scripts_Korvath.TutorialSteps.OpenPolygon:
                // Into the range and straight out through its exit: the visit is what the step asks for.
                if (EngineObject.FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.ShootingRangeManager>() is { } range && range.IsOpen)
                {
                    foreach (UIPanel panel in EngineObject.FindObjectsByType<UIPanel>())
                    {
                        if (panel && panel.isOpened && Button(panel, "ExitButton") is { } exit)
                            return Goal.TapOn(name, TutorialBudget, exit, "leaving the shooting range");
                    }
                    return Goal.Wait(name, TutorialBudget, "waiting for the range's exit");
                }
                if (GameObject.Find(Korvath.Content.Scenes.Level1Range.ZoneName) is not { activeInHierarchy: true } rangeZone)
                    return null;
                return RangeWalk(name, rangeZone, world.PlayerPosition);
            default:
                // A drop-zone step: the zone it names is paid first, or earned for.
                if (handler is not null && handler.ZoneOf(step) is { } asked && asked && PlaythroughWorld.Payable(asked)
                    && _world.Reachable(world.PlayerPosition, asked.transform.position, _clock))
                {
                    if (Sweep(world, out WorldCurrency? loose))
                        return Goal.Walk(name, TutorialBudget, loose!.transform.position, 0.3f, "collecting " + loose.CurrencyType);
                    if (PlaythroughWorld.Shortfall(asked, out CurrencyTypes lacking) <= 0.01f)
                        return Goal.PayAt(name, asked);
                    return Earn(name, lacking, world);
                }
                // The other steps ask for what the road does anyway.
                return null;
        }
    }

    private const string MeleeShopPadName = "MeleeShopPad";

    private float _onShutRangeSince = -1f;
    private bool _steppingOffRange;

    /// <summary>
    /// Onto the range's spot and still there, so its ring fills; a spot stood on without the range opening is
    /// stepped off and on again, as a player would.
    /// </summary>
    private Goal RangeWalk(string name, GameObject spot, Vector3 player)
    {
        Vector3 at = spot.transform.position;
        float radius = spot.GetComponent<_Game.Scripts.Scripts_Korvath.Zones.Zone>() is { } zone && zone ? zone.zoneRadius : 1.3f;
        float off = FlatDistance(player, at);
        Vector3 outside = at + new Vector3(radius + 2f, 0f, 0f);
        if (_steppingOffRange)
        {
            if (off < radius + 1f)
                return Goal.Walk(name, TutorialBudget, outside, 0.6f, "stepping off the shooting range's spot");
            _steppingOffRange = false;
        }
        // Well inside the ring the stick is let go (a player pushing on stands in it without it filling).
        if (off < radius * 0.75f)
        {
            if (_onShutRangeSince < 0f)
                _onShutRangeSince = _clock;
            else if (_clock - _onShutRangeSince > ShutShopSeconds)
            {
                _onShutRangeSince = -1f;
                _steppingOffRange = true;
                return Goal.Walk(name, TutorialBudget, outside, 0.6f, "stepping off the shooting range's spot");
            }
            return Goal.Wait(name, TutorialBudget, "standing on the shooting range's spot");
        }
        _onShutRangeSince = -1f;
        return Goal.Walk(name, TutorialBudget, at, radius * 0.4f, "walking onto the shooting range's spot");
    }

    private static _Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop.MeleeWeaponShopUIController? MeleeShop() =>
        EngineObject.FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop.MeleeWeaponShopUIController>(true);

    /// <summary>The card of the weapon a shop's tutorial step asks a level of: the first blade or the pistol.</summary>
    private static WeaponUIPart? FirstCard(_Game.Scripts.Scripts_Korvath.WeaponShop.WeaponShopUIController shop, bool blade)
    {
        WeaponTypes type = blade ? WeaponTypes.Wrap : WeaponTypes.Pistol;
        foreach (WeaponUIPart card in shop.weaponUIs)
        {
            if (card && card.WeaponType == type)
                return card;
        }
        return null;
    }


    /// <summary>At a weapon shop during its tutorial step: the first weapon's next level, then the shop is left.</summary>
    private Goal? BuyFirstLevel(UIPanel panel)
    {
        if (KorvathTutorial.Current is not { } tutorial || !tutorial || tutorial.IsTutorialCompleted || tutorial.ActiveStep is not { } step)
            return null;
        bool blade = step == _Game.Scripts.Scripts_Korvath.TutorialSteps.UpgradeFirstMeleeWeapon;
        if (!blade && step != _Game.Scripts.Scripts_Korvath.TutorialSteps.UpgradeFirstWeapon)
            return null;
        _Game.Scripts.Scripts_Korvath.WeaponShop.WeaponShopUIController? shop = blade ? MeleeShop() : RangedShop();
        if (shop is null || !ReferenceEquals(shop.uiPanel, panel) || FirstCard(shop, blade) is not { } first
            || (shop.IsOwned(first) && shop.LevelOf(first) > 0) || shop.CurrentPrice(first) is not { } price || !CurrencyManager.HasCurrency(price.mainCurrencyGroup))
            return null;
        string name = _step.Length > 0 ? _step : "tutorial " + step;
        if (shop.scrollSnapper is { IsGliding: true })
            return Goal.Wait(name, IdleBudget, "watching the cards glide");
        int target = shop.weaponUIs.IndexOf(first);
        int current = shop.currentWeaponUIPart is { } card ? shop.weaponUIs.IndexOf(card) : 0;
        string label = current < target ? "RightArrow" : current > target ? "LeftArrow" : "BuyButton";
        return Button(panel, label) is { } button
            ? Goal.TapOn(name, PayBudget, button, current == target ? "buying a level of the " + first.WeaponType : "turning to the " + first.WeaponType)
            : null;
    }

    /// <summary>Taps what an open popup offers: a boat part, the first upgrades, or the button that moves on.</summary>
    private Goal? Popups()
    {
        // A full-screen advertisement (the ad service's stand-in screen): closed once its close button shows.
        foreach (string screen in AdScreens)
        {
            if (GameObject.Find(screen) is { } ad && ad.activeInHierarchy)
            {
                RectTransform? close = null;
                foreach (Button button in ad.GetComponentsInChildren<Button>())
                {
                    if (button && button.name == "Close" && button.gameObject.activeInHierarchy && button.GetComponent<RectTransform>() is { } rt)
                        close = rt;
                }
                return close is null
                    ? Goal.Wait(_step.Length > 0 ? _step : "advertisement", IdleBudget, "watching an advertisement")
                    : Goal.TapOn(_step.Length > 0 ? _step : "advertisement", IdleBudget, close, "closing an advertisement");
            }
        }
        // Full-screen panels (the shop, the top-up, the offers) lie above the popups.
        foreach (UIPanel panel in EngineObject.FindObjectsByType<UIPanel>())
        {
            if (!panel || !panel.isOpened || !panel.gameObject.activeInHierarchy)
                continue;
            // The profile tour's lift is a guide over the HUD, not a screen to close (it lets the play go on).
            if (panel is _Game.Scripts.Scripts_Korvath.UI.UIObjectSpotLighter)
                continue;
            if (BuyFirstLevel(panel) is { } level)
                return level;
            if (BuyGun(panel) is { } gun)
                return gun;
            foreach (string label in MoveOnButtons)
            {
                // A panel may hold another screen's buttons of the same name: they are tried in turn.
                if (Button(panel, label, _popupTaps++) is { } close)
                    return Goal.TapOn(_step.Length > 0 ? _step : "panel " + panel.name, IdleBudget, close, "closing " + panel.name);
            }
        }
        foreach (UIPopup popup in EngineObject.FindObjectsByType<UIPopup>())
        {
            if (!popup || !popup.isOpened || !popup.gameObject.activeInHierarchy)
                continue;
            string name = "popup " + popup.name;
            if (PlaythroughWorld.BoatPopups() is { } boat && boat && ReferenceEquals(popup, boat.uiPopup))
            {
                // The parts popup: give what is held; with nothing to give it is walked away from.
                if (Button(popup, "Give") is { } give)
                    return Goal.TapOn(_step, PartBudget, give, "giving a part");
                continue;
            }
            if (PlaythroughWorld.BoatPopups() is { } done && done && ReferenceEquals(popup, done.completedPopUp))
                return Goal.Wait("escape", IdleBudget, "the escape-completed popup is up");
            if (popup is _Game.Scripts.Scripts_Korvath.Exchange.ExchangePopup exchange)
            {
                // At the exchanger: sell what the road can spare for coins, one trade per tap, then leave.
                if (Sale(exchange) is { } trade)
                    return Goal.TapOn(_step.Length > 0 ? _step : name, PayBudget, trade, "trading at the exchanger");
                if (!AllRowsIn(exchange))
                    return Goal.Wait(_step.Length > 0 ? _step : name, IdleBudget, "waiting for the exchanger's rows");
            }
            if (popup is UpgradeShopPopup shop)
            {
                // The tutorial lights the row to buy; a tap elsewhere does nothing, so the rows are tried in turn.
                if (!shop.isFirstUpgradesDone && Button(popup, "BuyButton", _popupTaps++) is { } buy)
                    return Goal.TapOn(_step.Length > 0 ? _step : name, TutorialBudget, buy, "buying an upgrade");
                if (shop.isFirstUpgradesDone && _wantUpgrades)
                {
                    if (AffordableUpgrade(shop) is { } row && row.costButton is { } cost && cost && cost.GetComponent<RectTransform>() is { } rt)
                        return Goal.TapOn(_step.Length > 0 ? _step : name, PayBudget, rt, "buying " + row.currentType);
                    _wantUpgrades = false;
                }
            }
            // Beaten in a fight: the free revive (an advertisement) puts the player back where it fell, the fight going on.
            if (popup.name == RevivePopupName && Button(popup, "RewardedButton") is { } revive)
                return Goal.TapOn(_step.Length > 0 ? _step : name, IdleBudget + PayBudget, revive, "reviving after an advertisement");
            foreach (string label in MoveOnButtons)
            {
                if (Button(popup, label, _popupTaps++) is { } close)
                    return Goal.TapOn(_step.Length > 0 ? _step : name, IdleBudget, close, "closing " + popup.name);
            }
        }
        return null;
    }

    /// <summary>The popup that offers a revive where the player fell.</summary>
    private const string RevivePopupName = "RevivePopup";

    /// <summary>The object the upgrade shop's snap zone is built under.</summary>
    private const string UpgradeShopZoneName = "UpgradeShopZone";

    /// <summary>Seconds an upgrade errand (the walk, the buying) may take before the bot goes on without it.</summary>
    private const float UpgradeErrandSeconds = 120f;

    /// <summary>Seconds standing on the upgrade shop's zone with the shop shut before the bot steps off and on again.</summary>
    private const float ShutShopSeconds = 5f;

    private float _upgradeErrandSince = -1f;
    private float _onShutShopSince = -1f;
    private bool _steppingOffShop;

    /// <summary>
    /// Onto the upgrade shop's zone, standing still inside it so it pulls the player onto its mark and opens the
    /// shop (an open shop is dealt with among the popups). A zone stood on with the shop still shut (it did not
    /// open, or something closed it) is stepped off and on again, as a player would.
    /// </summary>
    private Goal UpgradeWalk(GameObject shopZone, Vector3 player)
    {
        Vector3 at = shopZone.transform.position;
        float radius = shopZone.GetComponent<_Game.Scripts.Scripts_Korvath.Zones.Zone>() is { } zone && zone ? zone.zoneRadius : 1.4f;
        float off = FlatDistance(player, at);
        // Out towards the open ground, away from the stall behind the zone.
        var outside = at + new Vector3(0f, 0f, radius + 2f);
        if (_steppingOffShop)
        {
            if (off < radius + 1f)
                return Goal.Walk("upgrade", PayBudget, outside, 0.6f, "stepping off the upgrade shop's zone");
            _steppingOffShop = false;
        }
        if (off < radius * 0.8f)
        {
            if (_onShutShopSince < 0f)
                _onShutShopSince = _clock;
            else if (_clock - _onShutShopSince > ShutShopSeconds)
            {
                _onShutShopSince = -1f;
                _steppingOffShop = true;
                return Goal.Walk("upgrade", PayBudget, outside, 0.6f, "stepping off the upgrade shop's zone");
            }
        }
        else
            _onShutShopSince = -1f;
        return Goal.Walk("upgrade", PayBudget, at, radius * 0.5f, "walking to the upgrade shop");
    }

    private static UpgradeShopPopup? UpgradeShop() => EngineObject.FindFirstObjectByType<UpgradeShopPopup>();

    /// <summary>The cheapest row of the upgrade shop the wallet can pay now, not at its last level.</summary>
    private static UpgradeUIPart? AffordableUpgrade(UpgradeShopPopup shop)
    {
        UpgradeUIPart? best = null;
        float cheapest = float.MaxValue;
        foreach (UpgradeUIPart row in shop.upgradeUIParts)
        {
            if (!row)
                continue;
            row.GetUpgradeValues(out _, out bool max, out CostValueContainer? next);
            if (max || next is null || !CurrencyManager.HasCurrency(next.costGroup))
                continue;
            float price = next.costGroup.mainCurrencyGroup.value;
            if (price < cheapest)
            {
                cheapest = price;
                best = row;
            }
        }
        return best;
    }

    /// <summary>A live button named <paramref name="name"/> under <paramref name="root"/>: the <paramref name="turn"/>-th of them, round.</summary>
    private static RectTransform? Button(Behaviour root, string name, int turn = 0)
    {
        var live = new List<RectTransform>();
        foreach (Button button in root.GetComponentsInChildren<Button>())
        {
            if (button && button.name == name && button.gameObject.activeInHierarchy && button.interactable && button.GetComponent<RectTransform>() is { } rt)
                live.Add(rt);
        }
        foreach (AnimatedButton button in root.GetComponentsInChildren<AnimatedButton>())
        {
            if (button && button.name == name && button.gameObject.activeInHierarchy && button.Enabled && button.GetComponent<RectTransform>() is { } rt)
                live.Add(rt);
        }
        return live.Count == 0 ? null : live[turn % live.Count];
    }

    /// <summary>The zone to work towards: the one chosen before while it is still payable, else the one the wallet is nearest to.</summary>
    private CurrencyDropZone? ChooseZone()
    {
        if (_stickyZone is { } key && PlaythroughWorld.Zone(key) is { } kept && PlaythroughWorld.Payable(kept) && !HeldForLaterStep(kept))
            return kept;
        CurrencyDropZone? best = null;
        float bestShort = float.MaxValue, bestLeft = float.MaxValue;
        foreach (CurrencyDropZone zone in PlaythroughWorld.Zones())
        {
            if (!PlaythroughWorld.Payable(zone) || HeldForLaterStep(zone) || !_world.Reachable(_world.PlayerPosition, zone.transform.position, _clock))
                continue;
            float shortfall = PlaythroughWorld.Shortfall(zone, out CurrencyTypes lacking);
            // A zone asking for what nothing in sight gives waits until something does.
            if (shortfall > 0.01f && !HasSource(lacking, _world))
                continue;
            float left = 0f;
            foreach ((_, float l) in PlaythroughWorld.Remaining(zone))
                left += l;
            if (shortfall < bestShort - 0.01f || (MathF.Abs(shortfall - bestShort) <= 0.01f && left < bestLeft))
            {
                best = zone;
                bestShort = shortfall;
                bestLeft = left;
            }
        }
        _stickyZone = best ? best!.key : null;
        return best;
    }

    /// <summary>A zone a later tutorial step asks for: the player leaves it until the tutorial gets there.</summary>
    private static bool HeldForLaterStep(CurrencyDropZone zone)
    {
        if (KorvathTutorial.Current is not { } tutorial || !tutorial || tutorial.IsTutorialCompleted || tutorial.tutorialHandler is not { } handler || !handler)
            return false;
        for (int i = Math.Max(0, tutorial.ActiveTutorialCount + 1); i < tutorial.tutorialSteps.Count; i++)
        {
            if (ReferenceEquals(handler.ZoneOf(tutorial.tutorialSteps[i]), zone))
                return true;
        }
        return false;
    }

    private static bool HasSource(CurrencyTypes type, PlaythroughWorld world)
    {
        foreach (WorldCurrency pickup in PlaythroughWorld.Pickups())
        {
            if (pickup.CurrencyType == type)
                return true;
        }
        foreach ((_, CurrencyTypes gives) in PlaythroughWorld.Breakables())
        {
            if (gives == type)
                return true;
        }
        if (type == CurrencyTypes.Coin && (PlaythroughWorld.Enemies().Any() || PlaythroughWorld.ClosedChests().Any()))
            return true;
        if (PlaythroughWorld.ExchangerPad() is not null)
        {
            foreach ((_, CurrencyTypes gives) in PlaythroughWorld.Breakables())
            {
                if (Buys(gives, type))
                    return true;
            }
        }
        return false;
    }

    // ---- the exchanger ------------------------------------------------------------------------------------

    /// <summary>How far off a shop's counter pad the player steps to call its screen again.</summary>
    private const float StepOffMetres = 3.5f;

    /// <summary>
    /// Walks onto a shop's counter pad; standing on it with the screen shut (closed early), off and on again
    /// calls the screen back, as the pad opens it only as the player steps on.
    /// </summary>
    private static Goal Counter(string step, Vector3 at, GameObject pad, bool screenOpen, string doing)
    {
        Vector3 counter = pad.transform.position;
        float radius = pad.GetComponent<Korvath.Content.Scenes.Level1Meta.ShopInteractionPoint>() is { } point ? point.radius : 2f;
        Vector3 off = new(at.X - counter.X, 0f, at.Z - counter.Z);
        if (off.LengthSquared() >= radius * radius || screenOpen)
            return Goal.Walk(step, PayBudget, counter, 0.4f, doing);
        // Straight out the way the player stands, past the pad's edge.
        off = off.LengthSquared() > 1e-4f ? Vector3.Normalize(off) : Vector3.UnitX;
        return Goal.Walk(step, PayBudget, counter + off * (radius + StepOffMetres - 2f), 0.6f, "stepping off the counter");
    }

    // ---- the weapon shop ----------------------------------------------------------------------------------

    private const string WeaponShopPadName = "WeaponShopPad";

    private static _Game.Scripts.Scripts_Korvath.WeaponShop.WeaponShopUIController? RangedShop() =>
        Array.Find(EngineObject.FindObjectsByType<_Game.Scripts.Scripts_Korvath.WeaponShop.WeaponShopUIController>(true),
            s => s.GetType() == typeof(_Game.Scripts.Scripts_Korvath.WeaponShop.WeaponShopUIController));

    /// <summary>
    /// The gun worth buying now: the card with the most damage a second, clearly above the best one owned, that
    /// the player's level allows and the coins pay for (not the long-range sniper, nothing sold for money or by
    /// subscription); -1 for none.
    /// </summary>
    private static int GunToBuy(_Game.Scripts.Scripts_Korvath.WeaponShop.WeaponShopUIController shop)
    {
        // The card's stats as the shop shows them: damage a shot over seconds a shot.
        static float Dps(WeaponUIPart card) => card.weaponData is { } data && data.defaultUpgradeStats.GetValue(UpgradeTypes.FireInterval) is > 0f and var interval
            ? data.defaultUpgradeStats.GetValue(UpgradeTypes.Damage) / interval
            : 0f;
        float owned = 0f;
        for (int i = 0; i < shop.weaponUIs.Count; i++)
        {
            if (shop.weaponUIs[i] && shop.IsOwned(shop.weaponUIs[i]))
                owned = MathF.Max(owned, Dps(shop.weaponUIs[i]));
        }
        int best = -1;
        float bestDps = owned * 1.1f;
        for (int i = 0; i < shop.weaponUIs.Count; i++)
        {
            var card = shop.weaponUIs[i];
            if (!card)
                continue;
            WeaponTypes type = card.WeaponType;
            if (type == WeaponTypes.Sniper || WeaponKinds.IsWeaponSubscription(type) || WeaponKinds.GetProductType(type, out _))
                continue;
            if (shop.IsOwned(card) || !shop.CanAffordLevel(card))
                continue;
            if (shop.CurrentPrice(card)?.mainCurrencyGroup is not { currencyType: CurrencyTypes.Coin } price || PlaythroughWorld.Balance(CurrencyTypes.Coin) < price.value)
                continue;
            if (Dps(card) > bestDps)
            {
                best = i;
                bestDps = Dps(card);
            }
        }
        return best;
    }

    /// <summary>In the weapon shop: the arrows to the gun to buy, then its buy button; null when there is none.</summary>
    private Goal? BuyGun(UIPanel panel)
    {
        if (RangedShop() is not { } shop || !ReferenceEquals(shop.uiPanel, panel) || GunToBuy(shop) is var target && target < 0)
            return null;
        string step = _step.Length > 0 ? _step : "buy a gun";
        if (shop.scrollSnapper is { IsGliding: true })
            return Goal.Wait(step, IdleBudget, "watching the cards glide");
        int current = shop.currentWeaponUIPart is { } card ? shop.weaponUIs.IndexOf(card) : 0;
        string label = current < target ? "RightArrow" : current > target ? "LeftArrow" : "BuyButton";
        return Button(panel, label) is { } button
            ? Goal.TapOn(step, PayBudget, button, current == target ? "buying " + shop.weaponUIs[target].WeaponType : "turning to the " + shop.weaponUIs[target].WeaponType)
            : null;
    }

    /// <summary>Whether the exchanger gives <paramref name="get"/> for <paramref name="give"/> (never for coins: those pay the road).</summary>
    private static bool Buys(CurrencyTypes give, CurrencyTypes get)
    {
        if (give == CurrencyTypes.Coin || PlaythroughWorld.Exchange() is not { exchangeData: { } data })
            return false;
        foreach (var part in data.exchangeParts)
        {
            if (part.cost is { } cost && cost.currencyType == give && part.value is { } value && value.currencyType == get)
                return true;
        }
        return false;
    }

    /// <summary>What the walk to the exchanger is for: the currency its trades are chosen by.</summary>
    private CurrencyTypes _tradeFor = CurrencyTypes.Coin;

    /// <summary>What the zone being worked towards still needs of <paramref name="type"/>: kept back from sales.</summary>
    private float Reserve(CurrencyTypes type) =>
        _stickyZone is { } key && PlaythroughWorld.Zone(key) is { } zone ? Left(zone, type) : 0f;

    /// <summary>What <paramref name="zone"/> still asks of <paramref name="type"/>.</summary>
    private static float Left(CurrencyDropZone zone, CurrencyTypes type)
    {
        float left = 0f;
        foreach ((CurrencyTypes t, float l) in PlaythroughWorld.Remaining(zone))
        {
            if (t == type)
                left += l;
        }
        return left;
    }

    /// <summary>A trade for <paramref name="get"/> the wallet can spare now (its row in <paramref name="popup"/> when given).</summary>
    private _Game.Scripts.Scripts_Korvath.Exchange.ExchangeUIPart? SaleFor(_Game.Scripts.Scripts_Korvath.Exchange.ExchangePopup? popup, CurrencyTypes get)
    {
        popup ??= PlaythroughWorld.Exchange();
        if (popup is null || popup.exchangeData is not { } data)
            return null;
        for (int i = 0; i < data.exchangeParts.Count; i++)
        {
            var part = data.exchangeParts[i];
            if (part.cost is not { } cost || part.value is not { } value || value.currencyType != get || cost.currencyType == CurrencyTypes.Coin)
                continue;
            if (PlaythroughWorld.Balance(cost.currencyType) - Reserve(cost.currencyType) < cost.value)
                continue;
            return i < popup.exchangeUIParts.Count ? popup.exchangeUIParts[i] : null;
        }
        return null;
    }

    /// <summary>How many trades a walk to the exchanger is worth at least, unless fewer pay the whole shortfall.</summary>
    private const int TradesPerVisit = 4;

    /// <summary>
    /// Whether to walk to the exchanger now: the spare wood and stone sell for the coins the road lacks, or for
    /// at least a few trades' worth (a player sells an armful, not a log at a time).
    /// </summary>
    private bool WorthSelling(CurrencyTypes get)
    {
        if (PlaythroughWorld.Exchange() is not { exchangeData: { } data })
            return false;
        float coins = 0f;
        int trades = 0;
        foreach (var part in data.exchangeParts)
        {
            if (part.cost is not { } cost || part.value is not { } value || value.currencyType != get || cost.currencyType == CurrencyTypes.Coin || !(cost.value > 0f))
                continue;
            int n = (int)MathF.Floor((PlaythroughWorld.Balance(cost.currencyType) - Reserve(cost.currencyType)) / cost.value);
            if (n <= 0)
                continue;
            trades += n;
            coins += n * value.value;
        }
        if (trades == 0)
            return false;
        float wanted = _stickyZone is { } key && PlaythroughWorld.Zone(key) is { } zone ? Lacking(zone, get) : 0f;
        return trades >= TradesPerVisit || (wanted > 0f && coins >= wanted);
    }

    private static float Lacking(CurrencyDropZone zone, CurrencyTypes type) => MathF.Max(0f, Left(zone, type) - PlaythroughWorld.Balance(type));

    /// <summary>The trade button of a sale worth making, once its row has slid into place.</summary>
    private RectTransform? Sale(_Game.Scripts.Scripts_Korvath.Exchange.ExchangePopup popup)
    {
        if (SaleFor(popup, _tradeFor) is not { } row || !row || !row.gameObject.activeInHierarchy || MathF.Abs(row.transform.localPosition.X) > 1f)
            return null;
        return row.buyButton is { } button && button && button.Enabled ? button.GetComponent<RectTransform>() : null;
    }

    private static bool AllRowsIn(_Game.Scripts.Scripts_Korvath.Exchange.ExchangePopup popup)
    {
        foreach (var row in popup.exchangeUIParts)
        {
            if (row && (!row.gameObject.activeInHierarchy || MathF.Abs(row.transform.localPosition.X) > 1f))
                return false;
        }
        return true;
    }

    /// <summary>Walks to the nearest source of <paramref name="type"/>: a pickup, something to chop, a chest, an enemy.</summary>
    private Goal? Earn(string step, CurrencyTypes type, PlaythroughWorld world, bool fight = true)
    {
        Vector3 at = world.PlayerPosition;
        Goal? best = null;
        float bestDistance = float.MaxValue;
        float now = _clock;
        void Consider(float distance, Goal goal)
        {
            if (distance < bestDistance && world.Reachable(at, goal.Point, now))
            {
                bestDistance = distance;
                best = goal;
            }
        }
        foreach (WorldCurrency pickup in PlaythroughWorld.Pickups())
        {
            if (pickup.CurrencyType == type)
                Consider(Vector3.Distance(at, pickup.transform.position), Goal.Walk(step, PayBudget, pickup.transform.position, 0.3f, "collecting " + type));
        }
        foreach ((BreakableBuilding target, CurrencyTypes gives) in PlaythroughWorld.Breakables())
        {
            if (gives == type && target is not BreakableChestBuilding && !GivesNothing(target.transform.position))
                Consider(Vector3.Distance(at, target.transform.position), Goal.Walk(step, PayBudget, target.transform.position, 1.3f, "earning " + type + " at " + target.name));
        }
        if (PlaythroughWorld.ExchangerPad() is { } pad)
        {
            if (WorthSelling(type))
            {
                _tradeFor = type;
                Consider(0f, Counter(step, at, pad, PlaythroughWorld.Exchange() is { isOpened: true }, "trading for " + type + " at the exchanger"));
            }
            else
            {
                // Nothing to trade yet: what the exchanger takes for it is a source of it too.
                foreach ((BreakableBuilding target, CurrencyTypes gives) in PlaythroughWorld.Breakables())
                {
                    if (Buys(gives, type) && target is not BreakableChestBuilding && !GivesNothing(target.transform.position))
                        Consider(Vector3.Distance(at, target.transform.position) * 1.2f, Goal.Walk(step, PayBudget, target.transform.position, 1.3f, "earning " + gives + " to sell at " + target.name));
                }
            }
        }
        if (type == CurrencyTypes.Coin)
        {
            foreach (Chest chest in PlaythroughWorld.ClosedChests())
                Consider(Vector3.Distance(at, chest.transform.position), Goal.Walk(step, PayBudget, chest.transform.position, 0.3f, "opening " + chest.name));
            // Enemies are fought past a stage door (in the base the player does not shoot): a closed but paid
            // door is walked through first, as a player goes out to the camps for coins.
            foreach (Enemy enemy in fight ? PlaythroughWorld.Enemies() : [])
            {
                // Enemies weigh a little more than the things that stand still.
                float distance = Vector3.Distance(at, enemy.transform.position) * 1.5f;
                if (world.AtWar)
                    Consider(distance, Goal.Walk(step, PayBudget, Kite(world, enemy, now), 0.5f, "fighting " + enemy.name));
                else if (Gate(world, enemy.transform.position, out Vector3 door) is { } gate && Behind(door, enemy.transform.position, at))
                    Consider(distance, Goal.Walk(step, PayBudget, gate, 0.6f, "going through the stage door to the camps"));
            }
        }
        if (best is { } chosen)
            WatchEarning(chosen.Point, type, world);
        return best;
    }

    /// <summary>Seconds standing at a thing to break without its currency growing before it is given up for a while.</summary>
    private const float BarrenSeconds = 10f, ShunSeconds = 90f;

    private Vector3 _earnAt;
    private float _earnSince, _earnBalance;
    private readonly List<(Vector3 At, float Until)> _barren = [];

    /// <summary>A thing to break that gave nothing lately (a player tries the next tree).</summary>
    private bool GivesNothing(Vector3 at)
    {
        foreach ((Vector3 where, float until) in _barren)
        {
            if (until > _clock && Vector3.DistanceSquared(where, at) < 0.25f)
                return true;
        }
        return false;
    }

    /// <summary>Notes how long the player has stood at the same source while the wallet did not grow; gives it up after a while.</summary>
    private void WatchEarning(Vector3 point, CurrencyTypes type, PlaythroughWorld world)
    {
        float balance = PlaythroughWorld.Balance(type);
        if (Vector3.DistanceSquared(point, _earnAt) > 0.25f || balance > _earnBalance + 0.01f || Vector3.Distance(world.PlayerPosition, point) > 2f)
        {
            _earnAt = point;
            _earnSince = _clock;
            _earnBalance = balance;
            return;
        }
        if (_clock - _earnSince > BarrenSeconds)
        {
            _barren.RemoveAll(b => b.Until <= _clock);
            _barren.Add((point, _clock + ShunSeconds));
            _earnSince = _clock;
        }
    }

    /// <summary>
    /// Fights in a boss room: the nearest living enemy near it that the ground leads to straight (one outside a
    /// shut room's wall can neither be reached nor shot), else into the room to wake the boss.
    /// </summary>
    private static Goal Fight(string step, Vector3 room, PlaythroughWorld world, float clock)
    {
        Enemy? nearest = null;
        float best = float.MaxValue;
        foreach (Enemy enemy in PlaythroughWorld.Enemies())
        {
            float fromRoom = Vector3.Distance(enemy.transform.position, room);
            float d = Vector3.Distance(enemy.transform.position, world.PlayerPosition);
            if (fromRoom > 14f || !InLineOfWalk(world.PlayerPosition, enemy.transform.position))
                continue;
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }
        return nearest is null
            ? Goal.Walk(step, BossBudget, room, 1f, "walking into the room")
            : Kite(world, nearest, clock) is var spot && world.Reachable(world.PlayerPosition, spot, clock)
                ? Goal.Walk(step, BossBudget, spot, 0.5f, "fighting " + nearest.name)
                : Goal.Walk(step, BossBudget, nearest.transform.position, 4f, "fighting " + nearest.name);
    }

    /// <summary>
    /// Where to stand to break the boss chest at <paramref name="chest"/>: beside it, where the nearest enemy still
    /// about is farthest (outside the room's walls they keep the gun's aim while within its reach).
    /// </summary>
    private static Vector3 ChestSide(Vector3 chest)
    {
        List<Enemy> enemies = LiveEnemies();
        Vector3 best = chest;
        float bestNearest = Nearest(chest);
        for (int i = 0; i < KiteDirections; i++)
        {
            float angle = i * (MathF.Tau / KiteDirections);
            Vector3 spot = chest + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 1.5f;
            float nearest = Nearest(spot);
            if (nearest > bestNearest + 0.01f && InLineOfWalk(chest, spot))
            {
                bestNearest = nearest;
                best = spot;
            }
        }
        return best;

        float Nearest(Vector3 at)
        {
            float nearest = float.MaxValue;
            foreach (Enemy enemy in enemies)
                nearest = MathF.Min(nearest, FlatDistance(enemy.transform.position, at));
            return nearest;
        }
    }

    /// <summary>Metres the player keeps from what it fights when its gun's reach is not known.</summary>
    private const float KiteMetres = 7f;

    /// <summary>Metres inside the gun's reach the player keeps what it fights (the gun locks on within its reach).</summary>
    private const float InsideReachMetres = 0.7f;

    /// <summary>Metres from the other enemies a spot counts as crowded (just past the grunts' reach).</summary>
    private const float CrowdMetres = 7.5f;

    /// <summary>Seconds of one strafe sweep (round one way, then back).</summary>
    private const float StrafeSeconds = 3f;

    /// <summary>How far one kiting move reaches (two rings of spots round the player).</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly float[] KiteSteps = [2.5f, 4.5f];

    /// <summary>Directions of the kiting spots round the player.</summary>
    private const int KiteDirections = 16;

    /// <summary>
    /// Where to stand against <paramref name="enemy"/>: a spot a few metres off, on ground the player can walk to
    /// straight, chosen so that <paramref name="enemy"/> stays just inside the gun's reach and every other enemy
    /// farther than <see cref="CrowdMetres"/>, swinging round the target one way then the other. The gun fires on
    /// its own; the player is faster than what it fights, keeps out of the crowd and never stands still where
    /// shots and rockets land.
    /// </summary>
    private static Vector3 Kite(PlaythroughWorld world, Enemy enemy, float clock)
    {
        Vector3 me = world.PlayerPosition, at = enemy.transform.position;
        float reach = world.Player is { } player && player && player.attackRangeController is { } range && range && range.radius > 1f
            ? range.radius
            : KiteMetres + InsideReachMetres;
        float keep = MathF.Max(3f, reach - InsideReachMetres);
        Vector3 away = me - at;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        float swing = ((int)(clock / StrafeSeconds) & 1) == 0 ? 1f : -1f;
        // The way round the target this sweep goes.
        Vector3 round = new(-away.Z * swing, 0f, away.X * swing);

        List<Enemy> enemies = LiveEnemies();
        Vector3 best = at + away * keep;
        float bestScore = float.MaxValue;
        foreach (float step in KiteSteps)
        {
            for (int i = 0; i < KiteDirections; i++)
            {
                float angle = i * (MathF.Tau / KiteDirections);
                Vector3 dir = new(MathF.Cos(angle), 0f, MathF.Sin(angle));
                Vector3 spot = me + dir * step;
                if (Korvath.Engine.Navigation.NavMesh.hasData
                    && Korvath.Engine.Navigation.NavMesh.Raycast(me, spot, out _, PlaythroughNavigator.SafeAreas))
                    continue;
                float score = 0f;
                foreach (Enemy other in enemies)
                {
                    if (other == enemy)
                        continue;
                    float d = FlatDistance(other.transform.position, spot);
                    if (d < CrowdMetres)
                        score += (CrowdMetres - d) * (CrowdMetres - d);
                }
                float fromTarget = FlatDistance(at, spot);
                score += (fromTarget - keep) * (fromTarget - keep) * (fromTarget < keep ? 1f : 0.6f);
                // Out of the gun's reach nothing is shot at.
                if (fromTarget > reach)
                    score += 3f * (fromTarget - reach) * (fromTarget - reach);
                // Along the sweep rather than back and forth.
                score -= 0.5f * Vector3.Dot(dir, round);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = spot;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The ground runs straight from <paramref name="from"/> to <paramref name="to"/>: nothing stands between (a
    /// room's wall, a shut door). Enemies behind one can neither shoot nor be shot; the bot does not wait for them.
    /// </summary>
    private static bool InLineOfWalk(Vector3 from, Vector3 to) =>
        !Korvath.Engine.Navigation.NavMesh.hasData
        || !Korvath.Engine.Navigation.NavMesh.Raycast(from, to, out _, Korvath.Engine.Navigation.NavMesh.AllAreas);

    [ProcessWide("a scratch list, cleared before every use")]
    private static readonly List<Enemy> LiveEnemyBuffer = [];

    /// <summary>The living enemies, listed once for a decision's many spots (a reused list).</summary>
    private static List<Enemy> LiveEnemies()
    {
        LiveEnemyBuffer.Clear();
        foreach (Enemy enemy in PlaythroughWorld.Enemies())
            LiveEnemyBuffer.Add(enemy);
        return LiveEnemyBuffer;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// The way through the paid stage door nearest to <paramref name="beyond"/>: a spot just past it, towards what
    /// lies beyond. The door opens as the player steps into it; past it the rest of the road plans again.
    /// </summary>
    private Vector3? Gate(PlaythroughWorld world, Vector3 beyond) => Gate(world, beyond, out _);

    /// <summary>
    /// <paramref name="enemy"/> is in the stage behind <paramref name="door"/>, seen from <paramref name="player"/>:
    /// the door lies between them and the enemy is within the stage's width of it.
    /// </summary>
    private static bool Behind(Vector3 door, Vector3 enemy, Vector3 player)
    {
        Vector3 toEnemy = enemy - door, toPlayer = player - door;
        return toEnemy.X * toPlayer.X + toEnemy.Z * toPlayer.Z < 0f && MathF.Abs(toEnemy.X) < StageHalfWidthMetres;
    }

    /// <summary>The player is on its way back out of a stage it is in without the war stance.</summary>
    private bool _steppingOut;

    /// <summary><paramref name="player"/> stands past <paramref name="door"/>, on the side of <paramref name="room"/>, by more than <paramref name="doorway"/> metres.</summary>
    private static bool OnStageSide(Vector3 door, Vector3 player, Vector3 room, float doorway)
    {
        // Well past it: in the doorway the stance comes as the player leaves the door's box.
        Vector3 toPlayer = player - door, toRoom = room - door;
        float along = toRoom.X * toRoom.X + toRoom.Z * toRoom.Z;
        return along > 1e-4f && (toPlayer.X * toRoom.X + toPlayer.Z * toRoom.Z) / MathF.Sqrt(along) > doorway;
    }

    /// <summary>Where the door nearest to <paramref name="room"/> stands, whatever its state.</summary>
    private static Vector3? StageDoor(Vector3 room)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (Door door in EngineObject.FindObjectsByType<Door>())
        {
            if (!door || !door.gameObject.activeInHierarchy)
                continue;
            float d = Vector3.Distance(door.transform.position, room);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = door.transform.position;
            }
        }
        return best;
    }

    /// <summary>Metres past a stage door that still count as its doorway.</summary>
    private const float DoorwayMetres = 6f;

    /// <summary>Half the width of a stage's field, beyond its door.</summary>
    private const float StageHalfWidthMetres = 10f;

    private Vector3? Gate(PlaythroughWorld world, Vector3 beyond, out Vector3 doorAt)
    {
        doorAt = default;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (Door door in EngineObject.FindObjectsByType<Door>())
        {
            if (!door || !door.gameObject.activeInHierarchy || door.isLocked || door.isStaticLocked || door.lockedPerma)
                continue;
            if (door.currencyDropZone is { } zone && zone && !zone.IsUnlocked)
                continue;
            Vector3 at = door.transform.position;
            float d = Vector3.Distance(at, beyond);
            if (d >= bestDistance || !world.Reachable(world.PlayerPosition, at, _clock))
                continue;
            Vector3 through = new(beyond.X - at.X, 0f, beyond.Z - at.Z);
            through = through.LengthSquared() > 1e-4f ? Vector3.Normalize(through) : Vector3.UnitZ;
            bestDistance = d;
            doorAt = at;
            best = at + through * 3f;
        }
        return best;
    }

    /// <summary>A pickup near enough to take on the way.</summary>
    private bool Sweep(PlaythroughWorld world, out WorldCurrency? nearest)
    {
        nearest = null;
        float best = SweepMetres;
        List<Enemy>? enemies = world.AtWar ? LiveEnemies() : null;
        foreach (WorldCurrency pickup in PlaythroughWorld.Pickups())
        {
            float d = Vector3.Distance(pickup.transform.position, world.PlayerPosition);
            if (d < best && !(enemies is not null && Crowded(enemies, pickup.transform.position)) && world.Reachable(world.PlayerPosition, pickup.transform.position, _clock))
            {
                best = d;
                nearest = pickup;
            }
        }
        return nearest is not null;
    }

    /// <summary>An enemy stands within <see cref="CrowdMetres"/> of <paramref name="at"/> (a coin there waits for the fight's end).</summary>
    private static bool Crowded(List<Enemy> enemies, Vector3 at)
    {
        foreach (Enemy enemy in enemies)
        {
            if (FlatDistance(enemy.transform.position, at) < CrowdMetres)
                return true;
        }
        return false;
    }

    private enum GoalKind
    {
        Wait,
        Walk,
        Tap,
    }

    /// <summary>One decision: the step it serves, its budget, and what to do for it.</summary>
    private readonly record struct Goal(string Step, float Budget, GoalKind Kind, Vector3 Point, float Radius, RectTransform? Tap, CurrencyDropZone? Zone, string Doing)
    {
        public static Goal Wait(string step, float budget, string doing) => new(step, budget, GoalKind.Wait, default, 0f, null, null, doing);

        public static Goal Walk(string step, float budget, Vector3 point, float radius, string doing) => new(step, budget, GoalKind.Walk, point, radius, null, null, doing);

        public static Goal PayAt(string step, CurrencyDropZone zone) => new(step, PayBudget, GoalKind.Walk, zone.transform.position, 0.3f, null, zone, "standing on the zone");

        public static Goal TapOn(string step, float budget, RectTransform button, string doing) => new(step, budget, GoalKind.Tap, default, 0f, button, null, doing);
    }
}
