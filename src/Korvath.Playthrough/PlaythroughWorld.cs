using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Boat;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Engine.Persistence;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace Korvath.Playthrough;

/// <summary>
/// What the bot reads of the live scene, as a player reads the screen: the player, the wallet, the drop zones
/// and what they still ask, the pickups on the ground, what can be chopped, the enemies, the boss rooms and
/// their chests, the boat. It only reads; nothing here changes the game.
/// </summary>
public sealed class PlaythroughWorld
{
    /// <summary>The currencies a zone can ask for, in a fixed order.</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly CurrencyTypes[] Wallet =
        [CurrencyTypes.Coin, CurrencyTypes.Wood, CurrencyTypes.Stone, CurrencyTypes.Ruby, CurrencyTypes.Bolt,
         CurrencyTypes.Engine, CurrencyTypes.Anchor, CurrencyTypes.Rudder];

    /// <summary>The boat parts: unique currencies carried one at a time to the boat.</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly CurrencyTypes[] Parts = [CurrencyTypes.Engine, CurrencyTypes.Anchor, CurrencyTypes.Rudder];

    private static MiniGameManager? _hub;
    private static CurrencyManager? _wallet;

    [StaticReset]
    private static void ResetStatics()
    {
        _hub = null;
        _wallet = null;
    }

    // The managers are looked up, never asked for through their Instance: that would make an empty one while
    // the level is still loading, and the level's own would then give way to it.
    private static MiniGameManager? Hub => _hub ? _hub : _hub = EngineObject.FindFirstObjectByType<MiniGameManager>();

    private static CurrencyManager? WalletManager => _wallet ? _wallet : _wallet = EngineObject.FindFirstObjectByType<CurrencyManager>();

    public Player? Player => Hub is { } hub && hub ? hub.playerRef : null;

    public Vector3 PlayerPosition => Player is { } p && p ? p.transform.position : Vector3.Zero;

    public bool PlayerDead => Player is not { } p || !p || p.isDead;

    /// <summary>The player is in the war stance (past a stage door): only then does it shoot.</summary>
    public bool AtWar => Player is { } p && p && p.playerOnGuardRangeController is { } guard && guard && guard.isGuarded;

    public static float Balance(CurrencyTypes type) =>
        WalletManager is { } wallet && wallet ? wallet.GetCurrentCurrencyAmount(type) : 0f;

    /// <summary>A part is delivered to the boat (the game's own record of it).</summary>
    public static bool Delivered(CurrencyTypes part) => Preferences.HasKey(part.ToString()) && Preferences.GetInt(part.ToString()) == 1;

    /// <summary>The drop zones of the level, in scene order.</summary>
    public static CurrencyDropZone[] Zones() => EngineObject.FindObjectsByType<CurrencyDropZone>(true);

    public static CurrencyDropZone? Zone(string key)
    {
        foreach (CurrencyDropZone zone in Zones())
        {
            if (zone.key == key)
                return zone;
        }
        return null;
    }

    /// <summary>The zone is shown, not paid and not waiting for anything: standing on it pays it.</summary>
    public static bool Payable(CurrencyDropZone zone) =>
        zone && zone.gameObject.activeInHierarchy && !zone.IsUnlocked && !zone.IsLocked && !zone.IsClosing;

    /// <summary>What is still to pay on each line of <paramref name="zone"/>.</summary>
    public static IEnumerable<(CurrencyTypes Type, float Left)> Remaining(CurrencyDropZone zone)
    {
        foreach ((CurrencyTypes type, DropZoneOpeningRequirementController line) in zone.Controllers)
        {
            if (!line.IsCompleted)
                yield return (type, line.dropZoneOpeningRequirement.requestedCount - line.dropZoneProgression.currentCount);
        }
    }

    /// <summary>The amount paid so far on the lines of <paramref name="zone"/>.</summary>
    public static float Paid(CurrencyDropZone zone)
    {
        float paid = 0f;
        foreach (DropZoneOpeningRequirementController line in zone.Controllers.Values)
            paid += line.dropZoneProgression.currentCount;
        return paid;
    }

    /// <summary>What the wallet lacks to pay the rest of <paramref name="zone"/>, the first such currency.</summary>
    public static float Shortfall(CurrencyDropZone zone, out CurrencyTypes lacking)
    {
        float total = 0f;
        lacking = CurrencyTypes.Coin;
        bool found = false;
        foreach ((CurrencyTypes type, float left) in Remaining(zone))
        {
            float missing = Math.Max(0f, left - Balance(type));
            if (missing > 0.01f && !found)
            {
                lacking = type;
                found = true;
            }
            total += missing;
        }
        return total;
    }

    /// <summary>
    /// Pickups lying on the ground that the player can collect: the magnet may take them (a boat part waits for
    /// the magnet: it is trackable, not yet collectable, until the player comes near).
    /// </summary>
    public static IEnumerable<WorldCurrency> Pickups()
    {
        foreach (WorldCurrency pickup in EngineObject.FindObjectsByType<WorldCurrency>())
        {
            if (pickup && pickup.gameObject.activeInHierarchy && (pickup.CanCollect || pickup.CanTrack))
                yield return pickup;
        }
    }

    /// <summary>Things the melee weapon can break now, with what they give.</summary>
    public static IEnumerable<(BreakableBuilding Target, CurrencyTypes Gives)> Breakables()
    {
        foreach (BreakableBuilding target in EngineObject.FindObjectsByType<BreakableBuilding>())
        {
            // Being hittable is what standing near it gives (the break range marks the nearest); far ones count too.
            if (!target || !target.gameObject.activeInHierarchy || target.IsResetting)
                continue;
            CurrencyTypes gives = target.breakableBuildingItem?.currencyItem is { } item && item ? item.currencyType : CurrencyTypes.Wood;
            yield return (target, gives);
        }
    }

    /// <summary>Living enemies in the scene.</summary>
    public static IEnumerable<Enemy> Enemies()
    {
        foreach (Enemy enemy in EngineObject.FindObjectsByType<Enemy>())
        {
            if (enemy && enemy.gameObject.activeInHierarchy && enemy.characterHealthController is { } health && health && !health.IsDeath())
                yield return enemy;
        }
    }

    /// <summary>Boss rooms whose stage is open (the room is shown).</summary>
    public static IEnumerable<BossArea> OpenBossRooms()
    {
        foreach (BossArea area in EngineObject.FindObjectsByType<BossArea>())
        {
            if (area && area.gameObject.activeInHierarchy)
                yield return area;
        }
    }

    /// <summary>The part a boss room's chest holds, when it holds one.</summary>
    public static CurrencyTypes? ChestPart(BossArea area) =>
        area.bossSpawner is { } spawner && spawner && spawner.chest is { } chest && chest
        && chest.breakableBuildingItem?.currencyItem is { isUnique: true } item ? item.currencyType : null;

    /// <summary>Chests near the start that have not been opened.</summary>
    public static IEnumerable<Chest> ClosedChests()
    {
        foreach (Chest chest in EngineObject.FindObjectsByType<Chest>())
        {
            if (chest && chest.gameObject.activeInHierarchy && !chest.IsOpened)
                yield return chest;
        }
    }

    private readonly Dictionary<(int, int, int, int), (bool Reachable, float At)> _reach = [];
    private readonly Korvath.Engine.Navigation.NavMeshPath _path = new();

    /// <summary>The ground has a whole way from <paramref name="from"/> to <paramref name="to"/> (remembered a second).</summary>
    public bool Reachable(Vector3 from, Vector3 to, float now)
    {
        var key = ((int)MathF.Round(from.X / 2f), (int)MathF.Round(from.Z / 2f), (int)MathF.Round(to.X / 2f), (int)MathF.Round(to.Z / 2f));
        if (_reach.TryGetValue(key, out var known) && now - known.At < 1f)
            return known.Reachable;
        bool reachable = true;
        if (Korvath.Engine.Navigation.NavMesh.hasData)
        {
            const int all = Korvath.Engine.Navigation.NavMesh.AllAreas;
            Vector3 a = Korvath.Engine.Navigation.NavMesh.SamplePosition(from, out var ha, 2f, all) ? ha.position : from;
            Vector3 b = Korvath.Engine.Navigation.NavMesh.SamplePosition(to, out var hb, 4f, all) ? hb.position : to;
            reachable = Korvath.Engine.Navigation.NavMesh.CalculatePath(a, b, all, _path)
                && _path.status == Korvath.Engine.Navigation.NavMeshPathStatus.PathComplete;
        }
        if (_reach.Count > 4096)
            _reach.Clear();
        _reach[key] = (reachable, now);
        return reachable;
    }

    /// <summary>The exchanger's counter pad once the exchanger is bought (it shows then), else none.</summary>
    public static GameObject? ExchangerPad() =>
        GameObject.Find(Korvath.Content.Scenes.Level1Shops.ExchangerPadName) is { } pad && pad.activeInHierarchy ? pad : null;

    public static _Game.Scripts.Scripts_Korvath.Exchange.ExchangePopup? Exchange() =>
        EngineObject.FindFirstObjectByType<_Game.Scripts.Scripts_Korvath.Exchange.ExchangePopup>();

    public static EscapeBoatHandler? Boat() => EngineObject.FindFirstObjectByType<EscapeBoatHandler>();

    public static EscapeBoatUIController? BoatPopups() => EngineObject.FindFirstObjectByType<EscapeBoatUIController>();

    /// <summary>The escape-completed popup is up: the road's end.</summary>
    public static bool EscapeReached() =>
        BoatPopups() is { } boat && boat && boat.IsEscapeCompleted && boat.completedPopUp is { } done && done && done.isOpened;
}
