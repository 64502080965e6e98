/*
 * Checks when a door slides open, shuts or stays locked, and whether a shop plays its opening
 * reveal or starts already open. Each test creates an engine host first, then builds its objects
 * inactive, fills in their fields and only then activates them. Game time moves only when a test
 * steps the host, so flags and positions are read after a step. The door tests share one door
 * layout and a visitor on the layer that door reacts to. The shop tests join an opening animator
 * to a currency drop zone that is either saved as completed or paid during the test.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Tests.game.world.zones;

namespace Korvath.Tests.game.world.buildings;

public sealed class DoorTests
{
    /// <summary>
    /// A layer index, not a mask: BuildDoor shifts it into a mask (1 &lt;&lt; 6 = 64), while
    /// Visitor assigns the index itself. The two must agree or the door will not notice the
    /// visitor.
    /// </summary>
    private const int VisitorLayer = 6;

    /// <summary>
    /// Each leaf travels 2 units outwards, the left from -1 to -3 and the right from 1 to 3.
    /// Without a boss key bossData stays unset; with one, the door is tied to the preference of
    /// that name.
    /// </summary>
    private static Door BuildDoor(string? bossKey = null)
    {
        var go = new GameObject("Door");
        // Held inactive until every field is set, so the door does not start running with half of
        // its references missing.
        go.SetActive(false);
        GameObject mat = Primitives.Create(PrimitiveType.Cube, "Box");
        mat.transform.SetParent(go.transform, false);
        mat.transform.localScale = new Vector3(2f, 0.1f, 1f);
        var left = new GameObject("Left");
        left.transform.SetParent(go.transform, false);
        var right = new GameObject("Right");
        right.transform.SetParent(go.transform, false);
        var barrier = new GameObject("Barrier");
        barrier.SetActive(false);
        var door = go.AddComponent<Door>();
        door.box = mat.GetComponent<MeshRenderer>();
        door.interactableLayers = 1 << VisitorLayer;
        door.leftDoor = left.transform;
        door.rightDoor = right.transform;
        door.leftDoorClosedPos = -1f;
        door.leftDoorOpenedPos = -3f;
        door.rightDoorClosedPos = 1f;
        door.rightDoorOpenedPos = 3f;
        // Tests that check leaf positions step 0.3 s, longer than this slide, so the leaves have
        // reached their end positions by then.
        door.animDuration = 0.2f;
        door.staticLockGo = barrier;
        if (bossKey is not null)
            door.bossData = new NonUpgradeableData { key = bossKey };
        go.SetActive(true);
        return door;
    }

    /// <summary>
    /// Carries only the layer and a collider, no player component, so the door's reaction here
    /// rests on the layer mask and the position.
    /// </summary>
    private static GameObject Visitor(Vector3 at)
    {
        var go = new GameObject("Visitor") { layer = VisitorLayer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.4f;
        return go;
    }

    [Fact]
    public void The_door_slides_open_for_a_visitor_and_shut_when_they_leave()
    {
        using var host = EngineHost.Create();
        Door door = BuildDoor();
        host.Step();
        Assert.False(door.isOpened);
        GameObject visitor = Visitor(new Vector3(0f, 0.5f, 0.5f));
        host.StepSeconds(0.3f);
        Assert.True(door.isOpened);
        Assert.Equal(-3f, door.leftDoor!.localPosition.X, 3);
        // The visitor still exists but is 20 units away, so the door shuts because the doorway is
        // empty and not because an object was destroyed.
        visitor.transform.position = new Vector3(0f, 0.5f, 20f);
        host.StepSeconds(0.3f);
        Assert.False(door.isOpened);
        Assert.Equal(-1f, door.leftDoor.localPosition.X, 3);
    }

    [Fact]
    public void Every_lock_owner_must_release_before_the_door_opens_again()
    {
        using var host = EngineHost.Create();
        Door door = BuildDoor();
        // Stands in the doorway for the whole test, so whenever the door is shut it is the locks
        // that hold it.
        Visitor(new Vector3(0f, 0.5f, 0f));
        host.Step();
        Assert.True(door.isOpened);
        door.LockDoor(true, 1);
        // The second argument tells the owners apart. Releasing 1 leaves 2 holding the door, so
        // one release must not undo both locks.
        door.LockDoor(true, 2);
        host.Step();
        Assert.False(door.isOpened);
        door.LockDoor(false, 1);
        host.Step();
        Assert.False(door.isOpened);
        door.LockDoor(false, 2);
        host.Step();
        Assert.True(door.isOpened);
    }

    [Fact]
    public void The_static_lock_shuts_the_door_behind_the_player_once_and_shows_the_barrier()
    {
        using var host = EngineHost.Create();
        Door door = BuildDoor("mini_gun_boss");
        Visitor(new Vector3(0f, 0.5f, 0f));
        int entries = 0;
        // A named local function rather than a lambda, so the same handler can be removed in the
        // finally block. The event is static, and a handler left on it would go on counting in
        // later tests.
        void OnStage() => entries++;
        StageController.onPlayerGoesToStage += OnStage;
        try
        {
            host.Step();
            door.SetStaticLock(true);
            // Repeats the same lock on purpose: the stage event must be raised for the first call
            // only, which is why entries has to be 1.
            door.SetStaticLock(true);
            host.Step();
        }
        finally
        {
            StageController.onPlayerGoesToStage -= OnStage;
        }
        Assert.Equal(1, entries);
        Assert.True(door.isStaticLocked);
        Assert.True(door.staticLockGo!.activeSelf);
        Assert.False(door.isOpened);
    }

    [Fact]
    public void After_the_boss_the_door_stays_shut_until_the_escape_breaks_its_lock()
    {
        using var host = EngineHost.Create();
        // Written before the door is built, so the door finds the boss's key already at 1 when it
        // becomes active.
        Preferences.SetInt("mini_gun_boss", 1);
        Door door = BuildDoor("mini_gun_boss");
        Visitor(new Vector3(0f, 0.5f, 0f));
        host.StepFrames(3);
        Assert.True(door.lockedPerma);
        Assert.False(door.isOpened);

        door.BreakPermaLock();
        door.ControlPermaLock();
        // The visitor has not moved since the start, so once the lock is gone the door opens
        // without a new arrival.
        host.StepFrames(2);
        Assert.False(door.lockedPerma);
        Assert.True(door.isOpened);
    }

    [Fact]
    public void A_shop_bought_in_an_earlier_run_starts_open_without_its_reveal()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin);
        // Saved before the zone is created, with 30 paid against a price of 30, so the zone comes
        // up as already bought.
        ZoneFixture.SaveProgress("weapon_shop", CurrencyTypes.Coin, 30f, completed: true);
        CurrencyDropZone zone = ZoneFixture.Zone("weapon_shop", Vector3.Zero, true, (CurrencyTypes.Coin, 30));
        var shopObject = new GameObject("Shop");
        shopObject.SetActive(false);
        var walls = new GameObject("Walls");
        walls.transform.position = new Vector3(0f, 1f, 0f);
        var tarp = new GameObject("Tarp");
        var shop = shopObject.AddComponent<ShopOpeningAnimator>();
        shop.currencyDropZone = zone;
        shop.openingObjects = [walls];
        shop.closingObjects = [tarp];
        zone.gameObject.SetActive(true);
        shopObject.SetActive(true);
        host.Step();

        Assert.True(walls.activeSelf);
        Assert.False(tarp.activeSelf);
        Assert.False(shop.IsRevealing);
        // The walls must still be at their placed height of 1; a reveal that had begun would have
        // moved them.
        Assert.Equal(new Vector3(0f, 1f, 0f), walls.transform.position);
    }

    [Fact]
    public void A_shop_paid_now_plays_its_reveal_and_its_pieces_rise_into_place()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin);
        // Exactly the price of the zone, 5 coins, so one payer can complete it.
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 5f);
        CurrencyDropZone zone = ZoneFixture.Zone("weapon_shop", Vector3.Zero, true, (CurrencyTypes.Coin, 5));
        var shopObject = new GameObject("Shop");
        shopObject.SetActive(false);
        var walls = new GameObject("Walls");
        walls.transform.position = new Vector3(0f, 1f, 0f);
        var tarp = new GameObject("Tarp");
        var shop = shopObject.AddComponent<ShopOpeningAnimator>();
        shop.currencyDropZone = zone;
        shop.openingObjects = [walls];
        shop.closingObjects = [tarp];
        zone.gameObject.SetActive(true);
        shopObject.SetActive(true);
        host.Step();
        // While the zone is unpaid the opening pieces are hidden, even though the walls were
        // created active.
        Assert.False(walls.activeSelf);
        ZoneFixture.Payer(Vector3.Zero, new CountingBackpack());
        host.RunUntil(() => shop.IsRevealing, 300);
        host.StepSeconds(1.1f);
        Assert.True(walls.activeSelf);
        // Catches the walls in mid-rise: they are already active but still below ground, on their
        // way to the height of 1 they were placed at.
        Assert.True(walls.transform.position.Y < 0f);
        host.StepSeconds(2f);
        Assert.False(tarp.activeSelf);
        Assert.Equal(1f, walls.transform.position.Y, 2);
    }
}
