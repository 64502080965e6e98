using Newtonsoft.Json;

namespace BrevantSDK.Core.Modules;

/// <summary>The time-based prompt's record under the preference key "app_rating".</summary>
public class AppRatingSaveData
{
    [JsonProperty("did_shown")]
    public bool didShown;

    [JsonProperty("last_shown_date")]
    public string lastShownDate = "";
}
