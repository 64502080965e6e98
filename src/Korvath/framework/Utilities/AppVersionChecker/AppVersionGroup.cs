using Newtonsoft.Json;

namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>One entry of the remote configuration's version table ("app_version_group"): the update it asks for and its popup texts.</summary>
public sealed class AppVersionGroup
{
    [JsonProperty("update_type")]
    public UpdateType updateType;

    [JsonProperty("update_popup_type")]
    public UpdatePopUpType updatePopupType;

    [JsonProperty("title")]
    public string? title;

    [JsonProperty("message")]
    public string? message;

    [JsonProperty("image_url")]
    public string? imageUrl;
}
