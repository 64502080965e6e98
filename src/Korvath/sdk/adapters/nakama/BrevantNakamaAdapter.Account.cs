using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Nakama;

namespace BrevantNakama;

public sealed partial class BrevantNakamaAdapter
{
    /// <summary>The most notifications the server hands out per page.</summary>
    public const int NotificationPageLimit = 100;

    /// <summary>
    /// Sets the user name, display name, avatar URL and account metadata locally (the user's own entries win
    /// in the metadata), sends the whole local account to "UpdateAccount" and renews the session. The local
    /// changes stay when the server refuses them; the session is then left as it is.
    /// </summary>
    public async Task UpdateUser(string username, string? displayName = null, string? avatarUrl = null, Dictionary<string, object?>? metadata = null)
    {
        IClient client = RequireClient();
        User user = RequireUser();
        user.Username = username;
        // Absent values are kept absent: they are left out of the account payload.
        user.DisplayName = displayName!;
        user.AvatarUrl = avatarUrl!;
        CombineMetadata(ref metadata, MetadataType.Account);
        user.Metadata = NakamaPayload.Write(metadata);
        try
        {
            await client.RpcAsync(RequireSession(), UpdateAccountRpcId, UserAccountPayload.Write(user));
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error update user: {0}:{1}", failure);
            return;
        }
        string deviceId = user.Devices is { Length: > 0 } devices
            ? devices[0]
            : throw new InvalidOperationException("The user has no device id to renew the session with.");
        await RefreshOrReauthenticateSession(deviceId, user.Username);
    }

    /// <summary>A page of this app's notifications (those whose content's "bundle_id" is the app's), at most 100.</summary>
    public async Task<NotificationList> ListNotifications(int limit = NotificationPageLimit, string? cursor = null)
    {
        IClient client = RequireClient();
        if (limit > NotificationPageLimit)
        {
            limit = NotificationPageLimit;
            BrevantLogger.LogWarning("List notification limit should not be greater than 100 at a time", LogPrefix);
        }
        try
        {
            IApiNotificationList list = await client.ListNotificationsAsync(RequireSession(), limit, cursor);
            return DataTransformer.Transform(list, Brevant.BundleId);
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error list notification: {0}:{1}", failure);
            return new NotificationList();
        }
    }

    /// <summary>True once the server deleted the notifications.</summary>
    public async Task<bool> DeleteNotifications(List<string> notificationIds)
    {
        IClient client = RequireClient();
        try
        {
            await client.DeleteNotificationsAsync(RequireSession(), notificationIds);
            return true;
        }
        catch (Exception e) when (GameServerFailure.TryFrom(e, out GameServerFailure failure))
        {
            LogFailure("Error delete notification: {0}:{1}", failure);
            return false;
        }
    }
}
