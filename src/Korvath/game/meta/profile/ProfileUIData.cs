using System.Text;
using _Game.Scripts.Scripts_Korvath.Profile;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace _Game.Scripts.Scripts_Korvath.ProfileCustomization;

/// <summary>
/// The public profile as the game server and the leaderboard rows read it: "display_name", then "icon_type"
/// and "frame_type" as the enumerations' integer values; an absent name is left out.
/// </summary>
public struct ProfileUIData
{
    public const string DefaultName = "Player 1";

    /// <summary>Longest display name the game keeps and shows.</summary>
    public const int MaxDisplayNameLength = 16;

    [JsonProperty("display_name", NullValueHandling = NullValueHandling.Ignore)]
    public string? displayName;

    [JsonProperty("icon_type")]
    public AvatarIconTypes iconType;

    [JsonProperty("frame_type")]
    public AvatarFrameTypes frameType;

    public ProfileUIData(string? displayName, AvatarIconTypes iconType, AvatarFrameTypes frameType)
    {
        this.displayName = displayName;
        this.iconType = iconType;
        this.frameType = frameType;
    }

    /// <summary>The profile's JSON settings: snake_case names, absent values left out, enumerations as integers.</summary>
    public static readonly JsonSerializerSettings JsonSettings = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        ContractResolver = new DefaultContractResolver { NamingStrategy = new SnakeCaseNamingStrategy() },
    };

    public static ProfileUIData Default => new(DefaultName, AvatarIconTypes.Default, AvatarFrameTypes.Default);

    public readonly string ToJson() => JsonConvert.SerializeObject(this, JsonSettings);

    /// <summary>Parses a profile text; false (and an empty profile) when it does not parse or names unknown icons or frames.</summary>
    public static bool TryParse(string? json, out ProfileUIData profile)
    {
        profile = new ProfileUIData(null, AvatarIconTypes.Default, AvatarFrameTypes.Default);
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            ProfileUIData parsed = JsonConvert.DeserializeObject<ProfileUIData>(json, JsonSettings);
            if (!Enum.IsDefined(parsed.iconType) || !Enum.IsDefined(parsed.frameType))
                return false;
            parsed.displayName = CleanName(parsed.displayName);
            profile = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// A display name as the game keeps it: control and other non-printable characters dropped, spaces at
    /// the ends trimmed, at most <see cref="MaxDisplayNameLength"/> characters; null when nothing is left.
    /// </summary>
    public static string? CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        var kept = new StringBuilder(name.Length);
        foreach (Rune rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator)
                continue;
            // Spaces before the first character do not count toward the limit.
            if (kept.Length == 0 && Rune.IsWhiteSpace(rune))
                continue;
            if (kept.Length + rune.Utf16SequenceLength > MaxDisplayNameLength)
                break;
            kept.Append(rune.ToString());
        }
        string clean = kept.ToString().Trim();
        return clean.Length == 0 ? null : clean;
    }
}

/// <summary>The player's profile record, held by reference and saved under "player_profile".</summary>
public sealed class ProfileCustomizationData
{
    public ProfileUIData profileUIData;

    public ProfileCustomizationData()
    {
    }

    public ProfileCustomizationData(ProfileUIData profileUIData) => this.profileUIData = profileUIData;

    /// <summary>The JSON text of the profile: the value of the game server's metadata key "avatar".</summary>
    public string ConvertToMetaData() => profileUIData.ToJson();
}

/// <summary>A profile resolved to what the screens draw.</summary>
public sealed class ProfileElements
{
    public string? name;
    public string? icon;
    public string? frame;
}
