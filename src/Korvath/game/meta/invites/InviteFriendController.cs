using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using OlvoStudio.Managers;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.Scripts_Korvath.InviteFriendSystem;

/// <summary>How far the player's invites have come: saved under "invite_friend" from the first invite on.</summary>
public struct InviteFriendData
{
    /// <summary>Earliest moment of the next invite, in the device's local time.</summary>
    public DateTime nextClaimDate;
    public int currentInvitedCount;
    public bool isFinished;
}

/// <summary>Owns the invite progress: three shared invites, each paid once, with a cool-down between them.</summary>
public sealed class InviteFriendController : Singleton<InviteFriendController>, ISaveData
{
    public const string Key = "invite_friend";
    public const int InviteCount = 3;

    public InviteFriendPopup? uInviteFriendPopup;
    public InviteFriendButton? uInviteFriendButton;

    private InviteFriendData inviteFriendData;

    public static event Action? onAllFriendsInvited;

    [StaticReset]
    private static void ResetStatics()
    {
        onAllFriendsInvited = null;
    }

    public static string FilePath => SaveFolder.AppendFilePath(Key);

    public string DataKey => Key;

    public InviteFriendData GetInviteFriendData() => inviteFriendData;

    /// <summary>The remote settings, with the built-in rewards when the remote list is missing.</summary>
    public static InviteFriendRemoteSettings Remote =>
        RemoteManager.Instance is { } remote && remote.KorvathRemoteConfig is { } config ? config.inviteFriendRemoteSettings : default;

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(Instance, this))
            LoadData();
    }

    public void LoadData()
    {
        inviteFriendData = new InviteFriendData { nextClaimDate = Clock.Now, currentInvitedCount = 0, isFinished = false };
        try
        {
            if (EngineSaves.KeyExists(Key, FilePath))
                inviteFriendData = EngineSaves.Load(Key, FilePath, inviteFriendData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidOperationException)
        {
            Log.Warning("InviteFriendController: the saved invites could not be read (" + e.Message + ").", this);
        }
        inviteFriendData.currentInvitedCount = Math.Clamp(inviteFriendData.currentInvitedCount, 0, InviteCount);
    }

    public void SaveData()
    {
        try
        {
            EngineSaves.Save(Key, inviteFriendData, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("InviteFriendController: the invites could not be saved: " + e.Message, this);
        }
    }

    /// <summary>One invite was shared: count it, start the cool-down and save.</summary>
    public void OnFriendInvited()
    {
        if (inviteFriendData.isFinished)
            return;
        inviteFriendData.currentInvitedCount++;
        if (AnalyticsManager.Instance is { } analytics)
            analytics.SendInvitedEvent(inviteFriendData.currentInvitedCount);
        if (inviteFriendData.currentInvitedCount > InviteCount - 1)
        {
            inviteFriendData.isFinished = true;
            onAllFriendsInvited?.Invoke();
        }
        inviteFriendData.nextClaimDate = Clock.Now.AddMinutes(Math.Max(0, Remote.claimCoolDownInMinutes));
        SaveData();
    }
}
