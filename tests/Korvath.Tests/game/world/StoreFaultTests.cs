/*
 * Checks that the wallet, the drop zones and the profile start from defaults when their saved file
 * cannot be used, without destroying what the file held. The main test plants a fault, opens the
 * store, plays a little, and then looks at both the running state and the disk. Damaged content
 * has to end up in a file set aside, while a file that merely could not be read has to stay as it
 * was. The later tests store or earn amounts that are not finite or are negative, and check which
 * balance remains. Files are planted before the store's component is created, except where Reload
 * has it read again.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Profile;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.world;

/// <summary>The player's stores (wallet, drop zones, profile) meeting damaged, unreadable and hostile files.</summary>
public sealed class StoreFaultTests
{
    /// <summary>
    /// Cases runs through each value with each fault, so a new store gets its test cases by itself.
    /// The switches below treat anything but the first two as the profile, so a new value needs its
    /// own arm in them.
    /// </summary>
    public enum Store
    {
        Wallet,
        DropZones,
        Profile,
    }

    public enum Fault
    {
        /// <summary>Not a save document at all.</summary>
        Garbage,

        /// <summary>A save document cut off half way.</summary>
        Truncated,

        /// <summary>A document whose value is not the store's type.</summary>
        WrongShape,

        /// <summary>There, but the read is refused (a permission error).</summary>
        Denied,

        /// <summary>There, but the read fails (an I/O error).</summary>
        ReadError,

        /// <summary>A folder where the file should be.</summary>
        FolderInPlace,
    }

    /// <summary>
    /// Decides which outcome is expected: content that was read but makes no sense is set aside,
    /// whereas the other faults say nothing about the content. A new kind of damage must be added
    /// here.
    /// </summary>
    private static bool IsDamage(Fault fault) => fault is Fault.Garbage or Fault.Truncated or Fault.WrongShape;

    /// <summary>
    /// Must stay in step with KeyOf, since a fault planted under another store's key or file would
    /// not be met when this store opens.
    /// </summary>
    private static string FileOf(Store store) => store switch
    {
        Store.Wallet => CurrencyManager.FilePath,
        Store.DropZones => SaveManager.FilePath,
        _ => CustomProfileController.FilePath,
    };

    private static string KeyOf(Store store) => store switch
    {
        Store.Wallet => CurrencyManager.StoreKey,
        Store.DropZones => SaveManager.StoreKey,
        _ => CustomProfileController.Key,
    };

    private static string FullPath(string file) => Path.Combine(Application.persistentDataPath, file);

    /// <summary>
    /// Finds files next to the store's own that carry its name plus a further ending, and keeps
    /// those StoredFile counts as set aside. The folder has to exist, because Directory.GetFiles
    /// throws if it does not. Sorting makes the order the same on each file system.
    /// </summary>
    private static string[] Asides(string file) =>
        Directory.GetFiles(Path.GetDirectoryName(FullPath(file))!, Path.GetFileName(file) + ".*").Where(f => StoredFile.IsAside(f)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Puts the fault in place; the bytes a damaged file holds (null for the others).</summary>
    private static string? Plant(Store store, Fault fault)
    {
        string file = FileOf(store);
        string path = FullPath(file);
        switch (fault)
        {
            case Fault.Garbage:
                EngineSaves.WriteText(file, "{ not a save");
                return "{ not a save";
            case Fault.Truncated:
                // The store's real key is used and the text stops inside the value, so the start
                // looks right and only the missing end gives it away.
                EngineSaves.WriteText(file, "{\"" + KeyOf(store) + "\":{\"__type\":\"x\",\"value\":{\"coin\":4");
                return EngineSaves.ReadText(file);
            case Fault.WrongShape:
                // This document is well formed and has the right key, so it parses; the fault only
                // shows when the value is turned into the store's type. The text is read back
                // because the save layer decides how it is written.
                EngineSaves.Save(KeyOf(store), new[] { "not", "a", "store" }, file);
                return EngineSaves.ReadText(file);
            case Fault.FolderInPlace:
                Directory.CreateDirectory(path);
                return null;
            default:
                // A good store the player earned, which this run cannot read.
                PlantGood(store);
                // As on a new start: the file is judged by the disk, not by what this process wrote.
                File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(-5));
                Exception refusal = fault == Fault.Denied ? new UnauthorizedAccessException("Access denied") : new IOException("Input/output error");
                // Only reads of this one path fail; other files and other steps work as usual, so
                // a store that tried to write over the file would succeed and be noticed. The hook
                // is static and must be cleared after the test.
                StoredFile.Faults = (step, at) =>
                {
                    if (step == StoredFileStep.Read && at == path)
                        throw refusal;
                };
                return null;
        }
    }

    /// <summary>
    /// These values differ from those Play produces: 500 coins against 5, weapon_shop against
    /// exchanger, Rhea against Nadir. Whatever turns up later can thus be traced to the file or to
    /// this run.
    /// </summary>
    private static void PlantGood(Store store)
    {
        switch (store)
        {
            case Store.Wallet:
                EngineSaves.Save(CurrencyManager.StoreKey, new Dictionary<CurrencyTypes, float> { [CurrencyTypes.Coin] = 500f }, CurrencyManager.FilePath);
                break;
            case Store.DropZones:
                EngineSaves.Save(SaveManager.StoreKey, new Dictionary<string, Dictionary<CurrencyTypes, DropZoneProgression>>
                {
                    ["weapon_shop"] = new() { [CurrencyTypes.Coin] = new DropZoneProgression(false, 40f) },
                }, SaveManager.FilePath);
                break;
            default:
                EngineSaves.Save(CustomProfileController.Key, new ProfileCustomizationData(new ProfileUIData("Rhea", AvatarIconTypes.Default, AvatarFrameTypes.Default)), CustomProfileController.FilePath);
                break;
        }
    }

    /// <summary>
    /// Creating the component is what makes the store read its file, so the fault must be in place
    /// before this call.
    /// </summary>
    private static void Open(Store store)
    {
        switch (store)
        {
            case Store.Wallet:
                WalletTests.Wallet();
                break;
            case Store.DropZones:
                new GameObject(nameof(SaveManager)).AddComponent<SaveManager>();
                break;
            default:
                new GameObject(nameof(CustomProfileController)).AddComponent<CustomProfileController>();
                break;
        }
    }

    /// <summary>What the player does that the store saves.</summary>
    private static void Play(Store store, EngineHost host)
    {
        switch (store)
        {
            case Store.Wallet:
                CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 5f);
                host.StepSeconds(3.5f);
                // Asks for the write directly, so the check does not depend on whether the
                // wallet's own delayed save came within the time stepped.
                CurrencyManager.Instance!.SaveDataImmediately();
                break;
            case Store.DropZones:
                SaveManager save = SaveManager.Instance!;
                save.LoadDropZoneProgression("exchanger", CurrencyTypes.Wood);
                save.SaveDropZone("exchanger", CurrencyTypes.Wood, new DropZoneProgression(false, 3f), saveImmediately: true);
                host.StepSeconds(3.5f);
                break;
            default:
                CustomProfileController.Instance!.UpdateProfile("Nadir");
                host.Step();
                break;
        }
        // Finishes the writes still waiting, so the file checks that follow see the final state of
        // the disk.
        EngineSaves.Flush();
    }

    /// <summary>What this run holds after <see cref="Play"/> (the store's own state, not the disk's).</summary>
    private static void AssertPlayedFromDefaults(Store store)
    {
        switch (store)
        {
            case Store.Wallet:
                // Exactly 5 means the run began at zero. Had the planted 500 been read, the total
                // would be 505.
                Assert.Equal(5f, CurrencyManager.TotalCoin);
                break;
            case Store.DropZones:
                Assert.False(SaveManager.Instance!.DropZones.ContainsKey("weapon_shop"));
                Assert.Equal(3f, SaveManager.Instance.DropZones["exchanger"][CurrencyTypes.Wood].currentCount);
                break;
            default:
                Assert.Equal("Nadir", CustomProfileController.Instance!.GetProfile().profileUIData.displayName);
                break;
        }
    }

    /// <summary>
    /// Three stores with six faults each give eighteen cases.
    /// </summary>
    public static TheoryData<Store, Fault> Cases()
    {
        var cases = new TheoryData<Store, Fault>();
        foreach (Store store in Enum.GetValues<Store>())
            foreach (Fault fault in Enum.GetValues<Fault>())
                cases.Add(store, fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_store_is_kept_aside_and_an_unreadable_one_is_never_written_over(Store store, Fault fault)
    {
        using var host = EngineHost.Create();
        string file = FileOf(store);
        string path = FullPath(file);
        string? damaged = Plant(store, fault);
        // Null when a folder is in the way, as File.Exists is false for a folder. The bytes are
        // taken before the store opens, so they are the player's file as it was planted.
        byte[]? before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        try
        {
            Open(store);
            host.Step();
            Play(store, host);
            AssertPlayedFromDefaults(store);
        }
        finally
        {
            // Cleared before the file is read below, because the hook would otherwise outlive this
            // test.
            StoredFile.Faults = null;
        }

        if (IsDamage(fault))
        {
            // The damaged file is kept under a name of its own, and the store starts a good file.
            string aside = Assert.Single(Asides(file));
            Assert.Equal(damaged, File.ReadAllText(aside));
            // Setting the damaged file aside is only half of it: the store must also have written
            // a new file that holds its key.
            Assert.True(EngineSaves.KeyExists(KeyOf(store), file));
        }
        else if (fault == Fault.FolderInPlace)
        {
            // The folder must survive the attempts to save, and since there was no file, nothing
            // is set aside.
            Assert.True(Directory.Exists(path));
            Assert.Empty(Asides(file));
        }
        else
        {
            // A read error is not damage: the player's file is exactly as it was, and nothing was put aside.
            Assert.Equal(before, File.ReadAllBytes(path));
            Assert.Empty(Asides(file));
        }
    }

    /// <summary>
    /// The profile is not among the cases because Reload only knows the wallet and the drop zones.
    /// </summary>
    [Theory]
    [InlineData(Store.Wallet)]
    [InlineData(Store.DropZones)]
    public void Each_damage_keeps_its_own_copy(Store store)
    {
        using var host = EngineHost.Create();
        string file = FileOf(store);
        Open(store);
        host.Step();
        EngineSaves.WriteText(file, "{ first damage");
        Reload(store);
        // Playing writes a good file again, so the second damage hits a new file and not the one
        // already set aside.
        Play(store, host);
        EngineSaves.WriteText(file, "{ second damage, later");
        Reload(store);
        Play(store, host);

        string[] asides = Asides(file);
        Assert.Equal(2, asides.Length);
        // Sorted by content, because the names of the set-aside files need not follow the order in
        // which they were made. If the second copy had replaced the first, only one text would be
        // left.
        Assert.Equal(["{ first damage", "{ second damage, later"], asides.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    private static void Reload(Store store)
    {
        if (store == Store.Wallet)
            CurrencyManager.Instance!.LoadData();
        else
            SaveManager.Instance!.LoadData();
    }

    /// <summary>
    /// Each currency is judged by itself: a bad coin amount falls to 0, while a good 12 stays even
    /// when the advertisement balance beside it is bad. The value of -16,999,950 is finite, so it
    /// tests the sign alone.
    /// </summary>
    public static TheoryData<float, float, float> StoredBalances => new()
    {
        // stored coin, stored advertisement balance -> coin, advertisement balance at the start
        { float.NaN, 9999f, 0f },
        { -16_999_950f, 9999f, 0f },
        { float.NegativeInfinity, 9999f, 0f },
        { 12f, float.NaN, 12f },
        { 12f, -3f, 12f },
    };

    [Theory]
    [MemberData(nameof(StoredBalances))]
    public void A_stored_balance_that_is_not_finite_or_is_negative_starts_at_its_default(float coin, float rewarded, float expectedCoin)
    {
        using var host = EngineHost.Create();
        EngineSaves.Save(CurrencyManager.StoreKey, new Dictionary<CurrencyTypes, float> { [CurrencyTypes.Coin] = coin, [CurrencyTypes.Rewarded] = rewarded }, CurrencyManager.FilePath);
        CurrencyManager wallet = WalletTests.Wallet();
        Assert.Equal(expectedCoin, wallet.GetCurrentCurrencyAmount(CurrencyTypes.Coin));
        // The advertisement balance does not fall to zero like the coins but to a constant of its
        // own, which must still be enough to spend.
        Assert.Equal(CurrencyManager.RewardedBalance, wallet.GetCurrentCurrencyAmount(CurrencyTypes.Rewarded));
        Assert.True(CurrencyManager.HasCurrency(CurrencyTypes.Rewarded, 1f));
    }

    /// <summary>
    /// Only the amount is replaced. The completed flag stays true, so a finished zone does not have
    /// to be paid for again, and the 7 wood stored beside the bad entry is left as it is.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(float.NegativeInfinity)]
    public void A_stored_zone_payment_that_is_not_finite_or_is_negative_starts_at_zero_and_keeps_its_completion(float paid)
    {
        using var host = EngineHost.Create();
        EngineSaves.Save(SaveManager.StoreKey, new Dictionary<string, Dictionary<CurrencyTypes, DropZoneProgression>>
        {
            ["weapon_shop"] = new() { [CurrencyTypes.Coin] = new DropZoneProgression(true, paid), [CurrencyTypes.Wood] = new DropZoneProgression(false, 7f) },
        }, SaveManager.FilePath);
        var save = new GameObject("zones").AddComponent<SaveManager>();
        Assert.Equal(new DropZoneProgression(true, 0f), save.LoadDropZoneProgression("weapon_shop", CurrencyTypes.Coin));
        Assert.Equal(new DropZoneProgression(false, 7f), save.LoadDropZoneProgression("weapon_shop", CurrencyTypes.Wood));
    }

    /// <summary>
    /// A refused amount changes nothing and is not cut down to fit: taking 1,000,000 from 50 leaves
    /// 50, not 0. Taking exactly 50 is allowed, since a balance of zero is valid.
    /// </summary>
    public static TheoryData<float, float> Earnings => new()
    {
        // earned -> coins after (from 50)
        { float.NaN, 50f },
        { float.PositiveInfinity, 50f },
        { -1_000_000f, 50f },
        { -50f, 0f },
        { 25f, 75f },
    };

    [Theory]
    [MemberData(nameof(Earnings))]
    public void The_wallet_refuses_an_amount_that_would_leave_a_balance_not_finite_or_negative(float earned, float after)
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet();
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 50f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, earned);
        Assert.Equal(after, CurrencyManager.TotalCoin);
        // Spending must report failure for these amounts and leave the balance alone. A negative
        // price would otherwise add coins, and NaN would make the balance useless for later
        // comparisons.
        Assert.False(CurrencyManager.SpendCurrency(CurrencyTypes.Coin, float.NaN));
        Assert.False(CurrencyManager.SpendCurrency(CurrencyTypes.Coin, -10f));
        Assert.Equal(after, CurrencyManager.TotalCoin);
    }
}
