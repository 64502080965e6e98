namespace BrevantSDK.Core.DataModels.ResponsePayloads;

/// <summary>The avatar list: image URLs.</summary>
public class AvatarResponse
{
    public string[] avatars = [];
}
