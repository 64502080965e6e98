namespace BrevantSDK.Core.DataModels;

/// <summary>The user's consent status; member names are sent as text in the user payload.</summary>
public enum AuthorizationStatus
{
    NotDetermined = 0,
    Authorized = 1,
    Denied = 2,
    Restricted = 3,
}
