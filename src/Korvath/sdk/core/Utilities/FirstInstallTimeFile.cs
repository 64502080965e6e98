using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace BrevantSDK.Core.Utilities;

/// <summary>
/// "FirstInstallTime.dat": the first-install time in Unix milliseconds, written once by the desktop plugin
/// and read back at every start. A damaged file (not a number, or a time outside 2000 to 2100) is kept
/// aside and repaired with the best estimate there is (the damaged file's own write time, else now), so a
/// bad byte does not turn the install date into 1970 for good. A file that cannot be read just now is left
/// alone and its write time stands in for this run.
/// </summary>
internal static class FirstInstallTimeFile
{
    /// <summary>2000-01-01: no install of this game is older.</summary>
    internal const long EarliestMilliseconds = 946_684_800_000;

    /// <summary>2100-01-01: anything later is a damaged value, not a clock.</summary>
    internal const long LatestMilliseconds = 4_102_444_800_000;

    /// <summary>Records the time on the first start; repairs a damaged record.</summary>
    public static void EnsureRecorded() => Evaluate(createWhenMissing: true);

    /// <summary>The recorded time; 0 when there is none (the folder cannot be written).</summary>
    public static long Read() => Evaluate(createWhenMissing: false);

    private static long Evaluate(bool createWhenMissing)
    {
        if (FileUtils.DataFolder.Length == 0)
            return 0;
        string path = FileUtils.PathOf(FileType.FirstInstallTime);
        StoredFileContent content = StoredFile.Read(path, maxBytes: 64);
        switch (content.Status)
        {
            case StoredFileStatus.Missing:
                if (!createWhenMissing)
                    return 0;
                long now = Utils.TimestampMilliseconds;
                FileUtils.SaveToFile(FileType.FirstInstallTime, now);
                return now;
            case StoredFileStatus.Unreadable:
                // Read anyway next time; the value for this run comes from the file's date.
                FileUtils.MarkUnreadable(FileType.FirstInstallTime);
                BrevantLogger.LogAlways("Could not read " + path + " (" + content.Problem + "); it is left as it is.", BrevantLogType.Warning);
                return Estimate(path);
            case StoredFileStatus.Read when TryParse(content.Text, out long recorded):
                return recorded;
        }

        string problem = content.Status == StoredFileStatus.TooLarge ? content.Problem : "\"" + Shorten(content.Text) + "\" is not an install time";
        long repaired = Estimate(path);
        FileUtils.KeepDamagedAside(FileType.FirstInstallTime, problem);
        FileUtils.SaveToFile(FileType.FirstInstallTime, repaired);
        BrevantLogger.LogAlways("FirstInstallTime.dat repaired with " + repaired.ToString(CultureInfo.InvariantCulture) + ".", BrevantLogType.Warning);
        return repaired;
    }

    internal static bool TryParse(string text, out long milliseconds) =>
        long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out milliseconds)
        && milliseconds is >= EarliestMilliseconds and < LatestMilliseconds;

    // The file is written once, at the first start, so its write time is the install time unless something
    // rewrote it since; it is never later than now.
    private static long Estimate(string path)
    {
        long now = Utils.TimestampMilliseconds;
        try
        {
            DateTime written = File.GetLastWriteTimeUtc(path);
            long stamp = new DateTimeOffset(written, TimeSpan.Zero).ToUnixTimeMilliseconds();
            if (stamp is >= EarliestMilliseconds and < LatestMilliseconds && stamp <= now)
                return stamp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return now;
    }

    // Damaged bytes go into a log line: printable characters only, and not many.
    private static string Shorten(string text)
    {
        string trimmed = text.Trim();
        var chars = (trimmed.Length <= 32 ? trimmed : trimmed[..32]).ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]) || char.IsSurrogate(chars[i]) || chars[i] == '\uFFFD')
                chars[i] = '?';
        }
        return new string(chars) + (trimmed.Length > 32 ? "…" : "");
    }
}
