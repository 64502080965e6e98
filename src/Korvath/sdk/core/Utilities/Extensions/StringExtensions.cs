using System.Text;

namespace BrevantSDK.Core.Utilities.Extensions;

/// <summary>The text-case conversions that turn enumeration names into the SDK's wire names and back.</summary>
public static class StringExtensions
{
    /// <summary>
    /// snake_case of a PascalCase name: AttUpdate → att_update, Level10Done → level_10_done. Blanks and "-"
    /// become "_"; a run of capitals is not split (XMLReader → xmlreader). Empty or null text is returned as is.
    /// </summary>
    public static string ToSnakeCase(this string str)
    {
        if (string.IsNullOrEmpty(str))
            return str;
        var sb = new StringBuilder(str.Length + 8);
        sb.Append(char.ToLowerInvariant(str[0]));
        for (int i = 1; i < str.Length; i++)
        {
            char c = str[i];
            char p = str[i - 1];
            if (c == '-' || char.IsWhiteSpace(c))
            {
                sb.Append('_');
                continue;
            }
            bool split = (p != '_' && char.IsUpper(c) && !char.IsUpper(p))
                || (char.IsDigit(c) && (char.IsLetter(p) || p == '_'))
                || (char.IsLetter(c) && char.IsDigit(p));
            if (split)
                sb.Append('_');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>PascalCase of a snake_case or blank-separated text: session_start → SessionStart.</summary>
    public static string ToPascalCase(this string str)
    {
        if (string.IsNullOrEmpty(str))
            return str;
        var sb = new StringBuilder(str.Length);
        bool upperNext = true;
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            if (c == '_' || c == ' ')
            {
                upperNext = true;
                continue;
            }
            sb.Append(upperNext ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c));
            upperNext = false;
        }
        return sb.ToString();
    }
}
