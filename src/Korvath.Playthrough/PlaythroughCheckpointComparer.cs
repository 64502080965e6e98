using System.Globalization;
using System.Text;

namespace Korvath.Playthrough;

/// <summary>
/// Compares the checkpoints of two runs that should be the same and says where they first part: at which
/// checkpoint, and which parts differed there, down to the first differing item of each ("enemies differed at item
/// 3: ... vs ...").
/// </summary>
public static class PlaythroughCheckpointComparer
{
    /// <summary>Null when both lists agree to the end; else the first parting, in words.</summary>
    public static string? FirstParting(IReadOnlyList<PlaythroughCheckpoint> a, IReadOnlyList<PlaythroughCheckpoint> b, string nameA = "A", string nameB = "B")
    {
        int common = Math.Min(a.Count, b.Count);
        for (int i = 0; i < common; i++)
        {
            PlaythroughCheckpoint x = a[i], y = b[i];
            if (x.Frame == y.Frame && x.GameSeconds.Equals(y.GameSeconds) && x.Hash == y.Hash)
                continue;
            var text = new StringBuilder("runs part at ").Append(x.When);
            if (x.Frame != y.Frame || !x.GameSeconds.Equals(y.GameSeconds))
                text.Append(CultureInfo.InvariantCulture, $": taken at t={x.GameSeconds:0.000} s, frame {x.Frame} in {nameA} vs t={y.GameSeconds:0.000} s, frame {y.Frame} in {nameB}");
            List<string> differences = [.. Differences(x, y, nameA, nameB)];
            if (differences.Count > 0)
                text.Append(": ").Append(string.Join("; ", differences));
            return text.ToString();
        }
        if (a.Count == b.Count)
            return null;
        (IReadOnlyList<PlaythroughCheckpoint> longer, string longName, string shortName) = a.Count > b.Count ? (a, nameA, nameB) : (b, nameB, nameA);
        string end = common == 0 ? "before its first checkpoint" : "after " + longer[common - 1].When;
        return $"runs part after {common} checkpoints: {shortName} ends {end}, {longName} goes on to {longer[^1].When}";
    }

    /// <summary>Each part that differs between <paramref name="x"/> and <paramref name="y"/>, with its first differing item.</summary>
    private static IEnumerable<string> Differences(PlaythroughCheckpoint x, PlaythroughCheckpoint y, string nameA, string nameB)
    {
        foreach (PlaythroughCheckpointPart part in x.Parts)
        {
            PlaythroughCheckpointPart? other = null;
            foreach (PlaythroughCheckpointPart candidate in y.Parts)
            {
                if (candidate.Name == part.Name)
                    other = candidate;
            }
            if (other is not { } theirs)
            {
                yield return $"{part.Name} is missing in {nameB}";
                continue;
            }
            if (theirs.Hash == part.Hash && theirs.Summary == part.Summary)
                continue;
            string[] mine = part.Items, its = theirs.Items;
            int at = 0;
            while (at < mine.Length && at < its.Length && mine[at] == its[at])
                at++;
            string left = at < mine.Length ? mine[at] : "(no more items)", right = at < its.Length ? its[at] : "(no more items)";
            string where = mine.Length == 1 && its.Length == 1 ? "" : $" at item {at + 1} of {mine.Length} vs {its.Length}";
            yield return $"{part.Name} differed{where}: \"{left}\" in {nameA} vs \"{right}\" in {nameB}";
        }
        foreach (PlaythroughCheckpointPart part in y.Parts)
        {
            if (!x.Parts.Any(p => p.Name == part.Name))
                yield return $"{part.Name} is missing in {nameA}";
        }
    }
}
