using System.Globalization;
using System.Text;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.Persistence;
using Korvath.Services.Store;
using OlvoStudio.Managers;

namespace Korvath.Tests.StoredFiles;

/// <summary>
/// Every file the game reads back at start, each with the calls the game itself makes on it: write a value
/// (a whole number, growing with each write) and read back what the store reports in a fresh start. A store
/// that has nothing (no file, or one it had to give up on) reports its default.
/// </summary>
internal sealed class GameStore
{
    /// <summary>The first-install time every value of <see cref="FirstInstallTime"/> is counted from (2023-11-14).</summary>
    public const long InstallBase = 1_700_000_000_000;

    /// <summary>What <see cref="FirstInstallTime"/> reports for a plausible time it did not write itself (a repair, an estimate).</summary>
    public const int FreshTime = -1;

    private GameStore(string name, string file, Action<GameStart, int> write, Func<GameStart, int> read, int fallback, Func<Variant, string?> bad)
    {
        Name = name;
        File = file;
        Write = write;
        Read = read;
        Fallback = fallback;
        BadText = bad;
    }

    public string Name { get; }

    /// <summary>The file, relative to the data folder.</summary>
    public string File { get; }

    /// <summary>Writes through the store's own calls; with a store that refuses (a file it may not replace), nothing lands.</summary>
    public Action<GameStart, int> Write { get; }

    public Func<GameStart, int> Read { get; }

    /// <summary>What a start reports when the store had to start without its file.</summary>
    public int Fallback { get; }

    /// <summary>The store's own text of the content variants that depend on its form (wrong types, NaN, out of range).</summary>
    public Func<Variant, string?> BadText { get; }

    public override string ToString() => Name;

    public static readonly GameStore Preferences = new(
        "preferences", "prefs.json",
        (_, v) =>
        {
            Korvath.Engine.Persistence.Preferences.SetInt("coins", v);
            Korvath.Engine.Persistence.Preferences.Save();
        },
        _ => Korvath.Engine.Persistence.Preferences.GetInt("coins", 0),
        0,
        v => v switch
        {
            Variant.WrongTypes => """{"coins":{"type":"int","value":"many"}}""",
            Variant.NotANumber => """{"coins":{"type":"int","value":NaN}}""",
            Variant.OutOfRange => """{"coins":{"type":"int","value":99999999999}}""",
            _ => null,
        });

    public static readonly GameStore SaveFile = new(
        "save file", "Olvo/V1_Inventory",
        (_, v) =>
        {
            try
            {
                SaveFiles.Save("gold", v, "Olvo/V1_Inventory");
            }
            catch (SaveFileException e) when (e.Unreadable)
            {
                // Refused: the file it would replace could not be read.
            }
        },
        _ => SaveFiles.Load("gold", "Olvo/V1_Inventory", 0),
        0,
        v => v switch
        {
            Variant.WrongTypes => """{"gold":{"type":"System.Int32","value":"forty"}}""",
            Variant.NotANumber => """{"gold":{"type":"System.Int32","value":NaN}}""",
            Variant.OutOfRange => """{"gold":{"type":"System.Int32","value":1e40}}""",
            _ => null,
        });

    public static readonly GameStore PlayerSettings = new(
        "player settings", "Olvo/PersistData",
        (_, v) => PersistManager.Instance!.Money = v,
        _ => PersistManager.Instance!.Money,
        0,
        v => v switch
        {
            Variant.WrongTypes => """{"PersistData":{"type":"OlvoStudio.Managers.PersistData","value":{"money":"lots","isTutorialDone":"maybe"}}}""",
            Variant.NotANumber => """{"PersistData":{"type":"OlvoStudio.Managers.PersistData","value":{"isTutorialDone":true,"money":NaN}}}""",
            Variant.OutOfRange => """{"PersistData":{"type":"OlvoStudio.Managers.PersistData","value":{"isTutorialDone":true,"money":99999999999}}}""",
            _ => null,
        });

    public static readonly GameStore Identity = new(
        "identity", "Brevant/BrevantId.json",
        (start, v) => start.Core.UpdateBrevantId("b-" + v.ToString(CultureInfo.InvariantCulture), writeFile: true),
        start =>
        {
            string id = start.Core.BrevantId;
            return id.StartsWith("b-", StringComparison.Ordinal) && int.TryParse(id.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0;
        },
        0,
        v => v switch
        {
            Variant.WrongTypes => """{"brevantId":5,"clientId":["01HF8K2V9Q4X7Z3N5M6P8R0T2W"]}""",
            Variant.NotANumber => """{"brevantId":"b-1","clientId":NaN}""",
            Variant.OutOfRange => """{"brevantId":1e999,"clientId":"01HF8K2V9Q4X7Z3N5M6P8R0T2W"}""",
            _ => null,
        });

    public static readonly GameStore FirstInstallTime = new(
        "first-install time", "Brevant/FirstInstallTime.dat",
        (_, v) => FileUtils.SaveToFile(FileType.FirstInstallTime, InstallBase + v),
        start =>
        {
            long time = start.Core.firstInstallTime;
            if (time > InstallBase && time <= InstallBase + 1000)
                return (int)(time - InstallBase);
            // Anything else must still be a believable time, never 0 or 1970.
            return time >= new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds() ? FreshTime : -2;
        },
        FreshTime,
        v => v switch
        {
            Variant.WrongTypes => """{"time":1700000000001}""",
            Variant.NotANumber => "NaN",
            Variant.OutOfRange => "99999999999999999999",
            _ => null,
        });

    public static readonly GameStore Receipts = new(
        "receipts", ReceiptStore.RelativePath,
        (start, _) => start.BuyGems(),
        _ => ReceiptStore.ReadAll().Count,
        0,
        v => v switch
        {
            Variant.WrongTypes => """{"Receipts":[{"TransactionId":"t-1","ProductId":"gems","State":"completed","Price":"free"}]}""",
            Variant.NotANumber => """{"Receipts":[{"TransactionId":"t-1","ProductId":"gems","State":"completed","Price":NaN}]}""",
            Variant.OutOfRange => """{"Receipts":[{"TransactionId":"t-1","ProductId":"gems","State":"completed","Price":1e400}]}""",
            _ => null,
        });

    public static readonly GameStore Subscriptions = new(
        "subscriptions", "subscriptions/profile.json",
        (start, _) => start.BuySubscription(),
        start => start.RestoredSubscriptions(),
        0,
        v => v switch
        {
            Variant.WrongTypes => """{"ProfileId":"p-1","Subscriptions":{"premium_weekly":1}}""",
            Variant.NotANumber => """{"ProfileId":"p-1","Subscriptions":[{"VendorProductId":"premium_weekly","PurchasedAt":NaN}]}""",
            Variant.OutOfRange => """{"ProfileId":"p-1","Subscriptions":[{"VendorProductId":"premium_weekly","PurchasedAt":"99999-01-01T00:00:00Z"}]}""",
            _ => null,
        });

    public static readonly GameStore[] All = [Preferences, SaveFile, PlayerSettings, Identity, FirstInstallTime, Receipts, Subscriptions];

    public static GameStore Named(string name) => Array.Find(All, s => s.Name == name) ?? throw new ArgumentException("no store " + name);

    /// <summary>The damaged bytes of a content variant for this store, made from its good file.</summary>
    public byte[] Damaged(Variant variant, byte[] good)
    {
        if (BadText(variant) is { } text)
            return Encoding.UTF8.GetBytes(text);
        switch (variant)
        {
            case Variant.Empty:
                return [];
            case Variant.Truncated:
                return good[..(good.Length / 2)];
            case Variant.RandomBytes:
                var random = new Random(Name.Length * 7919 + 17);
                byte[] noise = new byte[4096];
                random.NextBytes(noise);
                noise[0] = 0xC3; // never valid UTF-8 JSON, whatever follows
                return noise;
            case Variant.Huge:
                byte[] huge = new byte[50 * 1024 * 1024];
                Array.Fill(huge, (byte)' ');
                good.CopyTo(huge, 0);
                return huge;
            case Variant.DeeplyNested:
                var deep = new StringBuilder(20_100);
                deep.Append("{\"coins\":");
                deep.Append('[', 10_000).Append(']', 10_000);
                deep.Append('}');
                return Encoding.UTF8.GetBytes(deep.ToString());
            default:
                throw new ArgumentOutOfRangeException(nameof(variant), variant, "not a content variant");
        }
    }
}

/// <summary>The ways a stored file is damaged.</summary>
public enum Variant
{
    Empty,
    Truncated,
    RandomBytes,
    WrongTypes,
    NotANumber,
    OutOfRange,
    Huge,
    DeeplyNested,

    /// <summary>A symbolic link in the file's place, to a garbage file outside the data folder.</summary>
    LinkToGarbage,

    /// <summary>A named pipe in the file's place (a read would block for ever).</summary>
    Pipe,

    /// <summary>A folder in the file's place: there is something, but nothing to read.</summary>
    Folder,

    /// <summary>The file cannot be read (permissions, or the file-access seam where permissions do not hold).</summary>
    Unreadable,
}
