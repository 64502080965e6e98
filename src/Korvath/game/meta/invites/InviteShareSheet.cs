using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.InviteFriendSystem;

/// <summary>
/// The platform's share sheet for a text with a subject; the callback tells whether the text was shared.
/// On the desktop the text goes to the clipboard, which counts as shared.
/// </summary>
public static class InviteShareSheet
{
    /// <summary>Replaceable (tests, other platforms): subject, message, result callback.</summary>
    public static Action<string, string, Action<bool>> Show { get; set; } = CopyToClipboard;

    [StaticReset]
    public static void Reset() => Show = CopyToClipboard;

    private static void CopyToClipboard(string subject, string message, Action<bool> onResult)
    {
        try
        {
            Clipboard.Text = message;
            onResult(true);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or NotSupportedException)
        {
            Log.Warning("Invite: the text could not be copied: " + e.Message);
            onResult(false);
        }
    }
}
