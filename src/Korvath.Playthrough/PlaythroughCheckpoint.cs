using System.Globalization;

namespace Korvath.Playthrough;

/// <summary>
/// The game's state at one moment of a playthrough (<see cref="PlaythroughCheckpoints"/> takes them): when (game
/// time, frame of play), its parts and one hash over all of them. Two runs of the same seed give the same list, so
/// the first checkpoint where two lists part says when and where a run stopped being repeatable.
/// </summary>
public sealed record PlaythroughCheckpoint(int Index, double GameSeconds, long Frame, ulong Hash, IReadOnlyList<PlaythroughCheckpointPart> Parts)
{
    /// <summary>The checkpoint of <paramref name="parts"/>, game time kept to the millisecond (as it is written).</summary>
    public static PlaythroughCheckpoint Of(int index, double gameSeconds, long frame, IReadOnlyList<PlaythroughCheckpointPart> parts)
    {
        ulong hash = PlaythroughCheckpointPart.FnvOffset;
        foreach (PlaythroughCheckpointPart part in parts)
            hash = PlaythroughCheckpointPart.Fnv(part.Name + "=" + part.Summary + "\n", hash);
        return new PlaythroughCheckpoint(index, Math.Round(gameSeconds, 3), frame, hash, parts);
    }

    /// <summary>"checkpoint 12 (t=60.000 s, frame 3601)".</summary>
    public string When => string.Create(CultureInfo.InvariantCulture, $"checkpoint {Index} (t={GameSeconds:0.000} s, frame {Frame})");

    /// <summary>The checkpoint as one line of tab-separated fields: index, time, frame, hash, then each part.</summary>
    public string ToLine() =>
        string.Create(CultureInfo.InvariantCulture, $"{Index}\tt={GameSeconds:0.000}\tframe={Frame}\thash={Hash:x16}\t")
        + string.Join("\t", Parts.Select(p => p.ToString()));

    /// <summary>Reads a line <see cref="ToLine"/> wrote.</summary>
    public static PlaythroughCheckpoint Parse(string line)
    {
        string[] fields = line.Split('\t');
        if (fields.Length < 4)
            throw new FormatException("Not a checkpoint line: " + line);
        var parts = new List<PlaythroughCheckpointPart>(fields.Length - 4);
        for (int i = 4; i < fields.Length; i++)
        {
            string field = fields[i];
            int open = field.IndexOf('[', StringComparison.Ordinal), close = field.IndexOf("]=", StringComparison.Ordinal);
            if (open < 0 || close < open)
                throw new FormatException("Not a checkpoint part: " + field);
            parts.Add(new PlaythroughCheckpointPart(field[..open], ulong.Parse(field[(open + 1)..close], NumberStyles.HexNumber, CultureInfo.InvariantCulture), field[(close + 2)..]));
        }
        return new PlaythroughCheckpoint(
            int.Parse(fields[0], CultureInfo.InvariantCulture),
            double.Parse(Value(fields[1], "t="), CultureInfo.InvariantCulture),
            long.Parse(Value(fields[2], "frame="), CultureInfo.InvariantCulture),
            ulong.Parse(Value(fields[3], "hash="), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            parts);
    }

    private static string Value(string field, string name) =>
        field.StartsWith(name, StringComparison.Ordinal) ? field[name.Length..] : throw new FormatException("Expected '" + name + "' in " + field);
}
