namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>Kinds of game-server notification (the server's codes; there is no 0).</summary>
public enum NotificationCode
{
    YouBanned = -8,
    SocketClosed = -7,
    FriendJoinedGame = -6,
    FriendWantToJoinGroup = -5,
    GroupJoinRequestAccepted = -4,
    UserAcceptedFriendInvite = -3,
    UserSentFriendInvite = -2,
    UserWantsToChat = -1,
    Announcement = 1,
    EarnedReward = 2,
    TournamentEnd = 3,
}
