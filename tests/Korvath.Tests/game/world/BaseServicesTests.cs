/*
 * Covers the services around the player's base: the indicator that announces affordable offers,
 * the exchange rows, the building registry, die conditions and the experience orbs. The indicator
 * tests link several of them: rows register their prices as targets, changes in the wallet decide
 * which target is ready, and the handler shows or hides the animator. Handler, Row and Zone build
 * the pieces these tests share. Wallet and condition state is reached through static members, so
 * tests set up the wallet they need and put back a static hook they replace.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Experience;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;

namespace Korvath.Tests.game.world;

public sealed class BaseServicesTests
{
    /// <summary>
    /// A drop zone that the test can unlock by hand, without any payment.
    /// </summary>
    private sealed class Zone : IShopUnlockZone
    {
        public bool IsUnlocked { get; set; }

        public event Action? onDropZoneUnlocked;

        public void Unlock()
        {
            // The flag is set before the event is raised, so a listener that reads IsUnlocked
            // already sees true.
            IsUnlocked = true;
            onDropZoneUnlocked?.Invoke();
        }
    }

    /// <summary>
    /// Builds an indicator with a floating child for the animator to move, and hands out both parts
    /// because tests command the handler but check visibility on the animator.
    /// </summary>
    private static BuildingIndicatorHandler Handler(out FlyingWorldObjectAnimator animator)
    {
        var go = new GameObject("Indicator");
        var floating = new GameObject("Floating");
        floating.transform.SetParent(go.transform, false);
        floating.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        animator = go.AddComponent<FlyingWorldObjectAnimator>();
        animator.obj = floating.transform;
        var handler = go.AddComponent<BuildingIndicatorHandler>();
        handler.flyingWorldObjectAnimator = animator;
        return handler;
    }

    /// <summary>
    /// The index given to Init decides the row's indicator key, so two rows in one test need
    /// different indexes.
    /// </summary>
    private static ExchangeUIPart Row(ExchangePart part, int index)
    {
        var go = new GameObject("Row" + index);
        var row = go.AddComponent<ExchangeUIPart>();
        row.Init(part, index);
        return row;
    }

    [Fact]
    public void Two_trades_register_exchange_0_and_exchange_1_and_the_indicator_follows_the_wallet()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Wood, CurrencyTypes.Stone, CurrencyTypes.Coin, CurrencyTypes.Bolt);
        BuildingIndicatorHandler handler = Handler(out FlyingWorldObjectAnimator animator);
        var controllerObject = new GameObject(nameof(BuildingIndicatorController));
        // Inactive until the handler and the zone are assigned, so the controller can connect to
        // both when it wakes up.
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<BuildingIndicatorController>();
        controller.exchangerHandler = handler;
        var zone = new Zone();
        controller.exchangerDropZone = zone;
        controllerObject.SetActive(true);
        host.Step();

        ExchangeUIPart woodForCoin = Row(new ExchangePart { cost = new CurrencyGroup(CurrencyTypes.Wood, 50f), value = new CurrencyGroup(CurrencyTypes.Coin, 10f) }, 0);
        Row(new ExchangePart { cost = new CurrencyGroup(CurrencyTypes.Stone, 30f), value = new CurrencyGroup(CurrencyTypes.Bolt, 1f) }, 1);
        Assert.Equal(["exchange-0", "exchange-1"], [ExchangeUIPart.IndicatorKey(0), ExchangeUIPart.IndicatorKey(1)]);
        Assert.Equal(2, handler.TargetCount);
        Assert.True(handler.HasTarget("exchange-0") && handler.HasTarget("exchange-1"));

        host.StepSeconds(0.5f);
        // The 50 wood exactly cover the first trade, yet the indicator stays hidden because the
        // exchanger has not been unlocked and the handler is locked.
        CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 50f);
        Assert.False(animator.IsShown);
        Assert.True(handler.IsLocked);

        host.StepSeconds(0.2f);
        zone.Unlock();
        // Brackets the delay after unlocking: still hidden after 9.5 seconds, shown by 10.5.
        host.StepSeconds(9.5f);
        Assert.False(animator.IsShown);
        host.StepSeconds(1f);
        Assert.Equal("exchange-0", handler.ReadyKey);
        Assert.True(animator.IsShown);

        // The trade turns 50 wood into 10 coins. No wood is left and no stone was ever earned, so
        // neither target is affordable and the ready key becomes null at once, while hiding is
        // given half a second.
        woodForCoin.OnBuyButtonClicked();
        Assert.Equal((0f, 10f), (CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Wood), CurrencyManager.TotalCoin));
        Assert.Null(handler.ReadyKey);
        host.StepSeconds(0.5f);
        Assert.False(animator.IsShown);

        // With 0 wood the second click must do nothing, so the coins stay at 10.
        woodForCoin.OnBuyButtonClicked();
        Assert.Equal(10f, CurrencyManager.TotalCoin);
    }

    [Fact]
    public void Spending_down_the_ready_item_switches_to_another_affordable_one_without_hiding()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet();
        BuildingIndicatorHandler handler = Handler(out FlyingWorldObjectAnimator animator);
        // Locked first, so that affordable targets alone do not open the indicator before
        // HandleFirstOpen.
        handler.Lock();
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 20f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 5f);
        handler.AddOrUpdateTarget("gun", new CostGroup(new CurrencyGroup(CurrencyTypes.Coin, 15f)));
        handler.AddOrUpdateTarget("axe", new CostGroup(new CurrencyGroup(CurrencyTypes.Wood, 5f)));
        Assert.False(handler.IsOpened);
        handler.HandleFirstOpen();
        Assert.Equal("gun", handler.ReadyKey);

        // 20 coins cover the gun at 15; after spending 10, the remaining 10 do not. The 5 wood
        // still pay for the axe, so the key switches while the indicator stays open.
        CurrencyManager.SpendCurrency(CurrencyTypes.Coin, 10f);
        Assert.Equal("axe", handler.ReadyKey);
        Assert.True(handler.IsOpened);

        // Only the gun is left and it costs more than the 10 coins, so nothing is ready and the
        // indicator closes.
        handler.RemoveTarget("axe");
        Assert.Null(handler.ReadyKey);
        Assert.False(handler.IsOpened);
    }

    [Fact]
    public void The_player_at_the_shop_hides_the_indicator_until_they_walk_away()
    {
        using var host = EngineHost.Create();
        Handler(out FlyingWorldObjectAnimator animator);
        animator.SetAnimator(true, true);
        Assert.True(animator.IsShown);
        animator.SetAnimator(false, false);
        host.StepSeconds(0.5f);
        Assert.False(animator.IsShown);
        animator.SetAnimator(false, true);
        Assert.True(animator.IsShown);
        // The order of calls is the point here. After (false, false) a call with (false, true)
        // showed the indicator again; after (true, false) the same pair of calls must leave it
        // hidden.
        animator.SetAnimator(true, false);
        host.StepSeconds(0.5f);
        animator.SetAnimator(false, false);
        animator.SetAnimator(false, true);
        Assert.False(animator.IsShown);
    }

    /// <summary>
    /// First case: 1 * 3 * 10 / 30 = 1. Third case: 1 * 1 * 10 / 100 = 0.1. The interval does not
    /// enter the result, as the values 0.5 and 2 show.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 30f, 10f, 0.5f, 1f)]
    [InlineData(2f, 1f, 40f, 20f, 1f, 1f)]
    [InlineData(1f, 1f, 100f, 10f, 2f, 0.1f)]
    public void The_resource_rate_is_value_times_loot_times_damage_over_health(float v, float loot, float hp, float damage, float interval, float rate) =>
        Assert.Equal(rate, EconomyManager.ResourcePerSecond(v, loot, hp, damage, interval), 5);

    [Fact]
    public void The_registry_answers_by_id_and_type_and_hands_out_only_unpaid_zones()
    {
        using var host = EngineHost.Create();
        var exchanger = new Zone();
        var go = new GameObject(nameof(BuildingManager));
        // The registry is activated only after its list is filled, so it never wakes up with an
        // empty one.
        go.SetActive(false);
        var registry = go.AddComponent<BuildingManager>();
        registry.buildings = [new BuildingEntry { buildingId = "exchanger", dropZone = exchanger }, new BuildingEntry { buildingId = "campfire" }];
        go.SetActive(true);

        Assert.False(registry.IsBuildingUnlocked("exchanger"));
        Assert.True(registry.TryGetCurrencyDropZoneIfBuildingNotUnlocked("exchanger", out IShopUnlockZone? zone));
        Assert.Same(exchanger, zone);
        exchanger.Unlock();
        Assert.True(registry.IsBuildingUnlocked(BuildingType.ExchangeShop));
        Assert.False(registry.TryGetCurrencyDropZoneIfBuildingNotUnlocked("exchanger", out _));
        // The variable still holds the exchanger's zone from the first lookup, so this also proves
        // that a failed lookup resets it to null.
        Assert.False(registry.TryGetCurrencyDropZoneIfBuildingNotUnlocked("", out zone));
        Assert.Null(zone);
        // An entry without a drop zone counts as not unlocked, and so does an id the registry does
        // not know.
        Assert.False(registry.IsBuildingUnlocked("campfire"));
        Assert.False(registry.IsBuildingUnlocked("nowhere"));
    }

    [Fact]
    public void A_die_condition_of_three_runs_its_action_once_at_the_respawn_after_the_third_death()
    {
        using var host = EngineHost.Create();
        int deaths = 2;
        // The death counter is a static hook, so the previous one is kept and restored in the
        // finally block, even when an assertion fails. The replacement reads the local variable,
        // so changing deaths later changes the answer.
        Func<int> previous = ConditionController.totalDieCount;
        ConditionController.totalDieCount = () => deaths;
        try
        {
            ConditionController controller = ConditionController.Instance!;
            int runs = 0;
            controller.RegisterOnConditionMetAction(new Condition { conditionTypes = ConditionTypes.Die, value = 3L }, () => runs++);
            PlayerRespawnRelay.Raise();
            Assert.Equal(0, runs);
            deaths = 3;
            // The first respawn with three deaths runs the action, and the second must not repeat
            // it although the condition still holds.
            PlayerRespawnRelay.Raise();
            PlayerRespawnRelay.Raise();
            Assert.Equal(1, runs);
            // An empty list of conditions counts as met.
            Assert.True(controller.IsConditionsMet([]));
            Assert.False(controller.IsConditionMet(new Condition { conditionTypes = ConditionTypes.CoolDown, value = 1 }));
        }
        finally
        {
            ConditionController.totalDieCount = previous;
        }
    }

    [Fact]
    public void An_orb_already_at_its_target_when_it_rushes_arrives_at_once_and_credits_its_experience()
    {
        using var host = EngineHost.Create();
        var target = new GameObject("Target");
        target.transform.position = new Vector3(0f, 2f, 0f);
        var orbObject = new GameObject("Orb");
        orbObject.transform.position = new Vector3(0.2f, 2f, 0f);
        var movement = orbObject.AddComponent<ExperienceBallMovement>();
        // A radius and duration of 0 leave no orbiting phase, so the orb rushes at once. It starts
        // only 0.2 units from the target, and the arrival is observed through the callback given
        // to Move.
        movement.orbitVariables = new PerlinMoveVariableContainer { noise = 10f, speed = 1f, radius = 0f, duration = 0f };
        int rushes = 0;
        movement.onRush += () => rushes++;
        bool arrived = false;
        movement.Move(target.transform, () => arrived = true);
        host.Step();
        host.Step();
        Assert.Equal(1, rushes);
        Assert.True(arrived);
    }

    [Fact]
    public void An_orb_wobble_never_points_below_its_goal_and_a_full_step_lands_on_the_wobbled_goal()
    {
        using var host = EngineHost.Create();
        var orbObject = new GameObject("Orb");
        var movement = orbObject.AddComponent<PerlinMovement>();
        host.Step();
        for (int i = 0; i < 60; i++)
        {
            // Put back at a distance of about 8.7 in each pass, so a step that failed to move the
            // orb would break the limit of 2 below.
            orbObject.transform.position = new Vector3(5f, 5f, 5f);
            // The large step covers the whole way, so the orb ends on the wobbled goal itself. The
            // vector differs in every pass to sample many wobbles around the goal at zero.
            movement.NoiseStep(1000f, 2f, new Vector3(i * 1.7f, i * 3.1f, i * 0.3f), Vector3.Zero);
            Assert.True(orbObject.transform.position.Y >= -0.0001f);
            Assert.True(orbObject.transform.position.Length() <= 2.0001f);
            host.Step();
        }
    }

    /// <summary>
    /// No wood is ever earned, so only the price of 0 makes the trade possible. It is not used up
    /// either: two clicks pay 2 coins each, 4 in all.
    /// </summary>
    [Fact]
    public void A_zero_price_trade_reads_free_and_can_be_taken_again_and_again()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet();
        var costLabel = new GameObject("Cost").AddComponent<Korvath.Engine.UI.Text>();
        var rowObject = new GameObject("Row");
        // The label group is attached while the row is inactive, so it is in place before the row
        // wakes up and Init writes the price.
        rowObject.SetActive(false);
        var group = rowObject.AddComponent<CurrencyUIGroup>();
        group.text = costLabel;
        var row = rowObject.AddComponent<ExchangeUIPart>();
        row.costCurrencyGroup = group;
        rowObject.SetActive(true);
        row.Init(new ExchangePart { cost = new CurrencyGroup(CurrencyTypes.Wood, 0f), value = new CurrencyGroup(CurrencyTypes.Coin, 2f) }, 0);
        Assert.Equal("FREE", costLabel.text);
        row.OnBuyButtonClicked();
        row.OnBuyButtonClicked();
        Assert.Equal(4f, CurrencyManager.TotalCoin);
    }
}
