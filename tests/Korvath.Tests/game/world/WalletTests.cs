/*
 * Drives CurrencyManager, and in the last test PowerUpController, inside an EngineHost whose time
 * moves when a test steps it. A test creates the host first, then calls Wallet to build and wake
 * the manager, then earns or spends through the static methods and reads balances back from the
 * instance or from the store. Stored looks at the saved table, so the timing tests can tell from a
 * null whether a write has happened yet. The events and the fault hook are static and would
 * outlive a test, which is why handlers are detached in finally blocks.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.world;

public sealed class WalletTests
{
    /// <summary>
    /// Used when Wallet gets no arguments. Ticket, Bolt and Rewarded are left out on purpose of the
    /// checks below, which read them as currencies the wallet does not list.
    /// </summary>
    private static readonly CurrencyTypes[] Listed = [CurrencyTypes.Coin, CurrencyTypes.Wood, CurrencyTypes.Stone];

    /// <summary>A wallet listing Coin, Wood and Stone, woken (and started after the next step).</summary>
    internal static CurrencyManager Wallet(params CurrencyTypes[] listed)
    {
        // The object is switched off before the component is added, so the wallet wakes only at
        // SetActive(true), when its list is already filled. Added to an active object, it would
        // wake with an empty list.
        var go = new GameObject(nameof(CurrencyManager));
        go.SetActive(false);
        var wallet = go.AddComponent<CurrencyManager>();
        // The value of 1 is not an opening balance: the first-start test finds each listed
        // currency stored at 0.
        foreach (CurrencyTypes type in listed.Length > 0 ? listed : Listed)
            wallet.currencyItemsList.Add(new CurrencyItem { currencyType = type, value = 1f });
        go.SetActive(true);
        return wallet;
    }

    /// <summary>
    /// Gives null when the key or its file is absent, so a test can delete the file and later see
    /// whether the wallet has written again. It reads the store, not the wallet's balances in
    /// memory.
    /// </summary>
    private static Dictionary<CurrencyTypes, float>? Stored() =>
        EngineSaves.KeyExists(CurrencyManager.StoreKey, CurrencyManager.FilePath)
            ? EngineSaves.Load<Dictionary<CurrencyTypes, float>>(CurrencyManager.StoreKey, CurrencyManager.FilePath)
            : null;

    /// <summary>
    /// Balance, price and whether the spend passes. The edges are an exact match (10 for 10 passes
    /// and leaves 0), half a unit short (9.5 for 10 is refused) and a zero price on a zero balance,
    /// which passes.
    /// </summary>
    public static TheoryData<float, float, bool> SpendCases => new()
    {
        { 10f, 10f, true },
        { 9.5f, 10f, false },
        { 25f, 10f, true },
        { 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(SpendCases))]
    public void Spending_passes_exactly_when_the_balance_covers_the_price(float balance, float price, bool passes)
    {
        using var host = EngineHost.Create();
        Wallet();
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, balance);
        // The handler is attached after the earning above, so the list holds only what the spend
        // raises.
        var changes = new List<(CurrencyTypes, float, bool)>();
        void OnChanged(CurrencyTypes t, float b, bool up) => changes.Add((t, b, up));
        CurrencyManager.onCurrencyChanged += OnChanged;
        try
        {
            Assert.Equal(passes, CurrencyManager.HasCurrency(CurrencyTypes.Coin, price));
            Assert.Equal(passes, CurrencyManager.SpendCurrency(CurrencyTypes.Coin, price));
        }
        finally
        {
            CurrencyManager.onCurrencyChanged -= OnChanged;
        }
        // A spend of 10 from 25 leaves 15; a refused one leaves 9.5 untouched.
        Assert.Equal(passes ? balance - price : balance, CurrencyManager.TotalCoin);
        // A passing spend raises one change, carrying the balance after the spend and false for
        // its direction, even when the price is 0. A refused spend raises none.
        Assert.Equal(passes ? [(CurrencyTypes.Coin, balance - price, false)] : new List<(CurrencyTypes, float, bool)>(), changes);
    }

    [Fact]
    public void Earning_raises_the_change_before_the_gain_and_a_missing_currency_counts_zero()
    {
        using var host = EngineHost.Create();
        CurrencyManager wallet = Wallet();
        // Both handlers write to one list, so the assertion checks the order between the two
        // events as well as their arguments.
        var order = new List<string>();
        void OnChanged(CurrencyTypes t, float b, bool up) => order.Add($"changed {t} {b} {up}");
        void OnGained(CurrencyTypes t, float a, bool up) => order.Add($"gained {t} {a} {up}");
        CurrencyManager.onCurrencyChanged += OnChanged;
        CurrencyManager.onCurrencyGained += OnGained;
        try
        {
            CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 3f);
        }
        finally
        {
            CurrencyManager.onCurrencyChanged -= OnChanged;
            CurrencyManager.onCurrencyGained -= OnGained;
        }
        Assert.Equal(["changed Wood 3 True", "gained Wood 3 True"], order);
        // Ticket is not listed, yet reading it gives 0 and asking for even 0.01 of it gives false;
        // neither call may throw.
        Assert.Equal(0f, wallet.GetCurrentCurrencyAmount(CurrencyTypes.Ticket));
        Assert.False(CurrencyManager.HasCurrency(CurrencyTypes.Ticket, 0.01f));
    }

    /// <summary>
    /// The price is 20 Wood and 10 Stone. With 25 and 5 the main group is covered but the further
    /// one is not; with 19 and 50 it is the other way round; only 25 and 10 covers both, leaving 5
    /// and 0.
    /// </summary>
    [Theory]
    [InlineData(25f, 5f, false)]
    [InlineData(25f, 10f, true)]
    [InlineData(19f, 50f, false)]
    public void A_price_with_a_further_list_needs_every_group_and_spends_all_or_nothing(float wood, float stone, bool passes)
    {
        using var host = EngineHost.Create();
        Wallet();
        CurrencyManager.EarnCurrency(CurrencyTypes.Wood, wood);
        CurrencyManager.EarnCurrency(CurrencyTypes.Stone, stone);
        var cost = new CostGroup(new CurrencyGroup(CurrencyTypes.Wood, 20f)) { multipleCurrencyGroup = [new CurrencyGroup(CurrencyTypes.Stone, 10f)] };

        Assert.Equal(passes, CurrencyManager.HasCurrency(cost));
        Assert.Equal(passes, CurrencyManager.SpendCurrency(cost));
        // Both balances are compared at once to catch a partial spend: for 25 and 5, taking the
        // Wood before finding the Stone short would leave 5 Wood instead of 25.
        Assert.Equal(passes ? (wood - 20f, stone - 10f) : (wood, stone),
            (CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Wood), CurrencyManager.Instance.GetCurrentCurrencyAmount(CurrencyTypes.Stone)));
    }

    [Fact]
    public void A_price_without_a_further_list_is_affordable_exactly_when_its_main_group_is()
    {
        using var host = EngineHost.Create();
        Wallet();
        CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 20f);
        // No further list is set here, while the next price has an empty one. Both must fall back
        // on the main group: 20 covers 20, and an empty list must not make 20.5 affordable.
        Assert.True(CurrencyManager.HasCurrency(new CostGroup(new CurrencyGroup(CurrencyTypes.Wood, 20f))));
        Assert.False(CurrencyManager.HasCurrency(new CostGroup(new CurrencyGroup(CurrencyTypes.Wood, 20.5f)) { multipleCurrencyGroup = [] }));
    }

    [Fact]
    public void The_first_start_writes_every_listed_currency_at_zero_and_the_advertisement_balance_three_seconds_later_even_while_paused()
    {
        using var host = EngineHost.Create();
        Wallet();
        // This step lets the wallet start while time still runs; after it the time scale is 0, so
        // the delay can only pass if it counts unscaled time.
        host.Step();
        Time.timeScale = 0f;
        try
        {
            // Nothing is stored at 2.8 seconds, and the write has come by 3.2, which brackets the
            // three-second delay.
            host.StepSeconds(2.8f);
            Assert.Null(Stored());
            host.StepSeconds(0.4f);
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion throws.
            Time.timeScale = 1f;
        }
        Dictionary<CurrencyTypes, float>? stored = Stored();
        Assert.NotNull(stored);
        // Rewarded appears with 9999 although the wallet does not list it; the comparison covers
        // the whole table, so any additional entry fails.
        Assert.Equal(
            new Dictionary<CurrencyTypes, float> { [CurrencyTypes.Coin] = 0f, [CurrencyTypes.Wood] = 0f, [CurrencyTypes.Stone] = 0f, [CurrencyTypes.Rewarded] = 9999f },
            stored);
    }

    [Fact]
    public void A_stored_table_keeps_its_balances_and_gains_a_newly_listed_currency_at_zero()
    {
        using var host = EngineHost.Create();
        // The table has to be saved before the wallet is built, because the balances are checked
        // with no step in between: they must be there once the wallet has woken. Bolt is stored
        // but not listed and must survive; Wood is listed but not stored and must read 0.
        EngineSaves.Save(CurrencyManager.StoreKey, new Dictionary<CurrencyTypes, float> { [CurrencyTypes.Coin] = 42.5f, [CurrencyTypes.Bolt] = 3f }, CurrencyManager.FilePath);
        CurrencyManager wallet = Wallet();
        Assert.Equal((42.5f, 3f, 0f, 9999f),
            (wallet.GetCurrentCurrencyAmount(CurrencyTypes.Coin), wallet.GetCurrentCurrencyAmount(CurrencyTypes.Bolt),
             wallet.GetCurrentCurrencyAmount(CurrencyTypes.Wood), wallet.GetCurrentCurrencyAmount(CurrencyTypes.Rewarded)));
    }

    [Fact]
    public void Ten_earnings_within_a_second_give_one_write_holding_all_ten()
    {
        using var host = EngineHost.Create();
        Wallet();
        host.Step();
        // Lets the first start's own write go by; the file is then deleted, so whatever Stored
        // finds later comes from the earnings.
        host.StepSeconds(3.5f);
        EngineSaves.DeleteFile(CurrencyManager.FilePath);
        for (int i = 0; i < 10; i++)
        {
            CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 1f);
            host.StepSeconds(0.1f);
        }
        // Ten rounds of 0.1 seconds have passed with no write. One follows within two more seconds
        // and holds the full 10, not the balance at the first earning.
        Assert.Null(Stored());
        host.StepSeconds(2.0f);
        Assert.Equal(10f, Stored()![CurrencyTypes.Coin]);
        // With the file deleted again, five quiet seconds must not bring it back: the ten earnings
        // left no second write queued.
        EngineSaves.DeleteFile(CurrencyManager.FilePath);
        host.StepSeconds(5f);
        Assert.Null(Stored());
    }

    [Fact]
    public void A_failed_write_is_logged_on_the_game_thread_and_the_next_write_puts_the_balances_on_disk()
    {
        using var host = EngineHost.Create();
        CurrencyManager wallet = Wallet();
        host.Step();
        string file = System.IO.Path.Combine(Application.persistentDataPath, CurrencyManager.FilePath);
        bool full = true;
        int gameThread = Environment.CurrentManagedThreadId;
        int loggedOn = 0;
        // Runs on whichever thread raises the message, so the recorded id shows where the failure
        // was logged. If no matching message arrives, loggedOn stays 0 and the comparison fails.
        void OnLogged(LogEntry e)
        {
            if (e.Message.StartsWith("CurrencyManager: could not save the balances: the disk is full", StringComparison.Ordinal))
                loggedOn = Environment.CurrentManagedThreadId;
        }
        // Fails only the temporary-file step of the wallet's own file. The lambda captures the
        // variable full, so clearing it later ends the fault without replacing the hook.
        Korvath.Engine.Persistence.StoredFile.Faults = (step, path) =>
        {
            if (full && step == Korvath.Engine.Persistence.StoredFileStep.WriteTemp && path == file)
                throw new IOException("the disk is full");
        };
        Log.MessageLogged += OnLogged;
        try
        {
            CurrencyManager.EarnCurrency(CurrencyTypes.Stone, 7f);
            wallet.SaveDataImmediately();
            // By the time Flush returns, the failure must have been logged, and the 7 Stone must
            // still be held in memory.
            Korvath.Engine.Persistence.SaveFiles.Flush();
            Assert.Equal(gameThread, loggedOn);
            Assert.Equal(7f, wallet.GetCurrentCurrencyAmount(CurrencyTypes.Stone));

            full = false;
            // Stone is not earned again. The Coin earning leads to the next write, which must
            // carry the whole table, including the 7 that failed to reach the disk.
            CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 2f);
            host.StepSeconds(3.5f);
            Korvath.Engine.Persistence.SaveFiles.Flush();
            // Reads the raw file instead of going through SaveFiles, so the check is on what is
            // really on disk, where names are in lower case and 7 is written as 7.0.
            string text = File.ReadAllText(file);
            Assert.Contains("\"stone\":7.0", text, StringComparison.Ordinal);
            Assert.Contains("\"coin\":2.0", text, StringComparison.Ordinal);
        }
        finally
        {
            Log.MessageLogged -= OnLogged;
            Korvath.Engine.Persistence.StoredFile.Faults = null;
        }
    }

    [Fact]
    public void The_quit_puts_the_last_balances_on_disk()
    {
        string file;
        using (var host = EngineHost.Create())
        {
            Wallet();
            host.Step();
            file = System.IO.Path.Combine(Application.persistentDataPath, CurrencyManager.FilePath);
            // The earnings come a second apart, so the last is only one second old at the quit,
            // less than the usual write delay. The file must nevertheless hold all 5.
            for (int i = 0; i < 5; i++)
            {
                CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 1f);
                host.StepSeconds(1f);
            }
            Application.Quit();
            host.Step();
            Assert.Contains("\"wood\":5.0", File.ReadAllText(file), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_write_still_waiting_is_made_when_the_wallet_goes_away()
    {
        using var host = EngineHost.Create();
        CurrencyManager wallet = Wallet();
        host.Step();
        CurrencyManager.EarnCurrency(CurrencyTypes.Stone, 7f);
        // No time passes between the earning and the switch-off, so the stored 7 can only come
        // from a write made as the wallet is disabled.
        wallet.gameObject.SetActive(false);
        Assert.Equal(7f, Stored()![CurrencyTypes.Stone]);
    }

    [Fact]
    public void Upgrades_set_the_income_multiplier_and_leave_it_without_an_income_block()
    {
        using var host = EngineHost.Create();
        CurrencyManager wallet = Wallet();
        wallet.UpdateData(new UpgradeStats([new UpgradeBlock { upgradeType = UpgradeTypes.Income, value = 1.5f }]));
        Assert.Equal(1.5f, wallet.GoldIncomeMultiplier);
        // These stats hold a Speed block and no Income block, so the multiplier must stay at 1.5
        // and not fall back to a default. The breakable income below takes its value from the Loot
        // block instead.
        wallet.UpdateData(new UpgradeStats([new UpgradeBlock { upgradeType = UpgradeTypes.Speed, value = 9f }]));
        Assert.Equal(1.5f, wallet.GoldIncomeMultiplier);
        wallet.UpdateBreakableIncome(new UpgradeStats([new UpgradeBlock { upgradeType = UpgradeTypes.Loot, value = 2f }]));
        Assert.Equal(2f, wallet.BreakableIncomeMultiplier);
    }

    [Fact]
    public void Power_ups_start_at_one_and_a_change_is_written_before_its_listeners_hear_of_it()
    {
        using var host = EngineHost.Create();
        Assert.Equal(1f, PowerUpController.GetPowerUp(PowerUpType.BonusCoin));
        // A type given as a bare number, with nothing set for it, must read 1 as well.
        Assert.Equal(1f, PowerUpController.GetPowerUp((PowerUpType)7));
        float? storedWhenHeard = null;
        // Loads the store at the moment the event is raised: 1.5 proves the write came first. Null
        // would mean the event was not raised at all.
        void OnPowerUp(PowerUpType type) =>
            storedWhenHeard = EngineSaves.Load<PowerUpData>(PowerUpController.StoreKey, PowerUpController.FilePath).bonusCoin;
        PowerUpController.OnPowerUp += OnPowerUp;
        try
        {
            PowerUpController.SetPowerUp(PowerUpType.BonusCoin, 1.5f);
        }
        finally
        {
            PowerUpController.OnPowerUp -= OnPowerUp;
        }
        Assert.Equal(1.5f, storedWhenHeard);
        Assert.Equal(1.5f, PowerUpController.GetPowerUp(PowerUpType.BonusCoin));
    }
}
