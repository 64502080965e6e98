using System.Text;
using BrevantSDK.Core;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>The support mail: its address, escaping and the body with the facts support needs.</summary>
public static partial class KorvathExtensions
{
    /// <summary>Opens a mail to <paramref name="address"/> through the platform.</summary>
    public static void SendEmail(string address, string subject, string body) =>
        Application.OpenURL("mailto:" + address + "?subject=" + EscapeUrl(subject) + "&body=" + EscapeUrl(body));

    /// <summary>URL-escaped text with spaces as "%20" rather than "+".</summary>
    public static string EscapeUrl(string text) => Uri.EscapeDataString(text ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>The support mail's body: room for the message, then the game and player facts support needs.</summary>
    public static string GetAppBulkInfo()
    {
        var sb = new StringBuilder();
        sb.Append("Enter your message here.").Append('\n', 6);
        sb.Append("\n\n---DO NOT CHANGE INFO BELOW---\n");
        sb.Append("Game Name: ").Append(Application.productName).Append('\n');
        sb.Append("Game Version: ").Append(Brevant.GetAppVersion()).Append('(').Append(Brevant.GetAppBuildNumber()).Append(")\n");
        sb.Append("Brevant ID: ").Append(Brevant.BrevantId).Append('\n');
        sb.Append("IDFV: ").Append(Brevant.VendorId);
        return sb.ToString();
    }
}
