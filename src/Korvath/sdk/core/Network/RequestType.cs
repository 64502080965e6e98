namespace BrevantSDK.Core.Network;

/// <summary>Which backend endpoint a request goes to. The numbers are stored in the queue file: never renumber.</summary>
public enum RequestType
{
    Health = 0,
    UserOpen = 1,
    UserUpdate = 2,
    Events = 3,
    UserAvatars = 5,
}
