using Korvath.Engine;
using Korvath.Services.Common;
using Newtonsoft.Json;

namespace Korvath.Services.Store;

/// <summary>
/// The stand-in store's record of purchases, "&lt;data&gt;/store/receipts.json". A receipt is written (atomically)
/// before the game is told of the purchase and marked finished once the game confirmed it, so a crash in
/// between is repaired at the next start by delivering the purchase again; restores replay the finished
/// receipts of products that stay owned.
/// </summary>
public static class ReceiptStore
{
    public const string RelativePath = "store/receipts.json";

    /// <summary>Waiting for the game to confirm (also after a crash).</summary>
    public const string Pending = "pending";

    /// <summary>Waiting for approval outside the game.</summary>
    public const string Deferred = "deferred";

    /// <summary>The game confirmed it.</summary>
    public const string Completed = "completed";

    private static readonly object Gate = new();

    /// <summary>One purchase.</summary>
    public sealed class Receipt
    {
        public string TransactionId { get; set; } = "";

        public string ProductId { get; set; } = "";

        public ProductType Type { get; set; }

        public string State { get; set; } = Pending;

        public decimal Price { get; set; }

        public string Currency { get; set; } = "";

        public DateTime PurchasedAt { get; set; }
    }

    private sealed class FileForm
    {
        public List<Receipt> Receipts { get; set; } = [];
    }

    public static string? PathOf() =>
        string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, RelativePath);

    public static List<Receipt> ReadAll()
    {
        string? path = PathOf();
        lock (Gate)
        {
            if (path is null || !File.Exists(path))
                return [];
            try
            {
                return StandInJson.Deserialize<FileForm>(File.ReadAllText(path))?.Receipts ?? [];
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // Keep the unreadable file aside rather than overwrite the player's purchases with nothing.
                Log.Warning($"Store stand-in: receipts unreadable, kept as {path}.corrupt: {e.Message}");
                try
                {
                    File.Move(path, path + ".corrupt", overwrite: true);
                }
                catch (IOException)
                {
                }
                return [];
            }
        }
    }

    internal static void Add(Receipt receipt)
    {
        lock (Gate)
        {
            var all = ReadAll();
            all.Add(receipt);
            Write(all);
        }
    }

    internal static void SetState(string transactionId, string state)
    {
        lock (Gate)
        {
            var all = ReadAll();
            foreach (var r in all)
                if (r.TransactionId == transactionId)
                    r.State = state;
            Write(all);
        }
    }

    private static void Write(List<Receipt> all)
    {
        string? path = PathOf();
        if (path is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllText(temp, StandInJson.Serialize(new FileForm { Receipts = all }, indented: true));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Store stand-in: could not write receipts: {e.Message}");
        }
    }
}
