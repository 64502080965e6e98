using System.Text;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Services.Common;
using Newtonsoft.Json;

namespace Korvath.Services.Store;

/// <summary>
/// The stand-in store's record of purchases, "&lt;data&gt;/store/receipts.json". A receipt is written (atomically)
/// before the game is told of the purchase and marked finished once the game confirmed it, so a crash in
/// between is repaired at the next start by delivering the purchase again; restores replay the finished
/// receipts of products that stay owned. A receipt that cannot be written fails its purchase; a file that
/// cannot be read now is never written over, and one whose content is broken is kept aside.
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

    /// <summary>Every receipt; none when there is no file, or (with a warning) when it cannot be read now.</summary>
    public static List<Receipt> ReadAll()
    {
        lock (Gate)
        {
            if (TryRead(out List<Receipt> all, out string? problem))
                return all;
            Log.Warning("Store stand-in: receipts cannot be read now (" + problem + "); the file is left as it is.");
            return [];
        }
    }

    /// <summary>
    /// Every receipt, or false when the file is there but cannot be read now (permissions, a lock, a folder in
    /// its place): then nothing may be decided from it, and it is never written over. A file whose content is
    /// broken is kept aside under a stamped name and counts as empty.
    /// </summary>
    internal static bool TryRead(out List<Receipt> receipts, out string? problem)
    {
        lock (Gate)
        {
            receipts = [];
            problem = null;
            string? path = PathOf();
            if (path is null)
                return true;
            StoredFileContent content = StoredFile.Read(path);
            switch (content.Status)
            {
                case StoredFileStatus.Missing:
                    return true;
                case StoredFileStatus.Unreadable:
                    problem = content.Problem;
                    return false;
                case StoredFileStatus.TooLarge:
                    return KeepAside(path, content.Problem, out problem);
            }
            try
            {
                // An empty file or a bare "null" is no record either: kept aside like any other damage.
                var form = StandInJson.Deserialize<FileForm>(content.Text);
                if (form is null)
                    return KeepAside(path, "it holds no record", out problem);
                if (form.Receipts is { } stored)
                {
                    foreach (var r in stored)
                    {
                        if (r is not null)
                            receipts.Add(r);
                    }
                }
                return true;
            }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                return KeepAside(path, e.Message, out problem);
            }
        }
    }

    /// <summary>Records a new receipt; throws <see cref="IOException"/> when it cannot be, and the purchase must then fail.</summary>
    internal static void Add(Receipt receipt)
    {
        lock (Gate)
        {
            var all = ReadForWrite();
            all.Add(receipt);
            Write(all);
        }
    }

    /// <summary>Moves a receipt to another state; throws <see cref="IOException"/> when that cannot be written.</summary>
    internal static void SetState(string transactionId, string state)
    {
        lock (Gate)
        {
            var all = ReadForWrite();
            foreach (var r in all)
                if (r.TransactionId == transactionId)
                    r.State = state;
            Write(all);
        }
    }

    /// <summary>Removes a temporary file the earlier form of this store could leave after a crash.</summary>
    internal static void SweepLegacyTemp()
    {
        string? path = PathOf();
        if (path is null)
            return;
        try
        {
            File.Delete(path + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static List<Receipt> ReadForWrite()
    {
        if (PathOf() is null)
            throw new IOException("no data folder is set");
        if (!TryRead(out List<Receipt> all, out string? problem))
            throw new IOException("the receipts file cannot be read (" + problem + ") and is not written over");
        return all;
    }

    private static bool KeepAside(string path, string reason, out string? problem)
    {
        try
        {
            string aside = StoredFile.KeepAside(path);
            Log.Warning("Store stand-in: receipts unreadable (" + reason + "), kept as " + aside + ".");
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not moved aside: then it stays as it is and is not written over.
            problem = reason + ", and it could not be moved aside: " + e.Message;
            return false;
        }
    }

    private static void Write(List<Receipt> all)
    {
        string path = PathOf() ?? throw new IOException("no data folder is set");
        StoredFile.Write(path, Encoding.UTF8.GetBytes(StandInJson.Serialize(new FileForm { Receipts = all }, indented: true)));
    }
}
