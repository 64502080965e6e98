using System.Globalization;
using System.Text;

namespace Korvath.Engine.Json;

/// <summary>String escaping shared by the engine's two hand-written JSON writers.</summary>
internal static class JsonText
{
    /// <summary>Writes a quoted JSON string; with <paramref name="asciiOnly"/> every character outside 0x20-0x7E becomes a \uXXXX escape.</summary>
    public static void WriteString(StringBuilder sb, string s, bool asciiOnly)
    {
        sb.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || (asciiOnly && c > 0x7E))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
