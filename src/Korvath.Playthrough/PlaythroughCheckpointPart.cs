using System.Globalization;
using System.Text;

namespace Korvath.Playthrough;

/// <summary>
/// One part of a checkpoint ("player", "wallet", "enemies", ...): its readable summary, items separated by
/// <see cref="ItemSeparator"/>, and the hash of that text. A comparison names the first item that differs.
/// </summary>
public readonly record struct PlaythroughCheckpointPart(string Name, ulong Hash, string Summary)
{
    public const string ItemSeparator = "; ";

    /// <summary>The part named <paramref name="name"/> with <paramref name="items"/> as its summary.</summary>
    public static PlaythroughCheckpointPart Of(string name, IEnumerable<string> items)
    {
        // One line in the checkpoint file: no tabs or line breaks inside a summary.
        string summary = string.Join(ItemSeparator, items).Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
        return new PlaythroughCheckpointPart(name, Fnv(summary), summary);
    }

    /// <summary>The summary's items.</summary>
    public string[] Items => Summary.Split(ItemSeparator);

    /// <summary>64-bit FNV-1a over the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static ulong Fnv(string text, ulong hash = FnvOffset)
    {
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= FnvPrime;
        }
        return hash;
    }

    public const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    public override string ToString() => Name + "[" + Hash.ToString("x16", CultureInfo.InvariantCulture) + "]=" + Summary;
}
