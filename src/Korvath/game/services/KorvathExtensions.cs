using System.Globalization;
using System.Text;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>The game's small stateless helpers.</summary>
public static class KorvathExtensions
{
    /// <summary>
    /// Removes every "_" and upper-cases the character after it ("mle_wpn" gives mleWpn); a segment that is
    /// null, empty or has no "_" comes back unchanged, the first character never changes and a trailing
    /// "_" just disappears.
    /// </summary>
    public static string? ConvertToCamelCase(string? segment)
    {
        if (string.IsNullOrEmpty(segment) || !segment.Contains('_', StringComparison.Ordinal))
            return segment;
        var sb = new StringBuilder(segment.Length);
        bool upper = false;
        for (int i = 0; i < segment.Length; i++)
        {
            char c = segment[i];
            if (c == '_')
            {
                upper = true;
                continue;
            }
            sb.Append(upper ? char.ToUpper(c, CultureInfo.CurrentCulture) : c);
            upper = false;
        }
        return sb.ToString();
    }

    /// <summary>The analytics id of a tutorial step; null for the steps that have none.</summary>
    public static string? GetTutorialEventId(TutorialSteps step) => step switch
    {
        TutorialSteps.PickWrap => "wrap_picked",
        TutorialSteps.ChopFirstTrees => "trees_cut",
        TutorialSteps.PickPistol => "pistol_picked",
        _ => null,
    };
}
