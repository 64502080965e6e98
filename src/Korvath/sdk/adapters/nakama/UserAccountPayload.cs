using System.Globalization;
using BrevantSDK.Core.Adapters.Nakama;
using Newtonsoft.Json;

namespace BrevantNakama;

/// <summary>
/// The "UpdateAccount" payload: the local <see cref="User"/>'s readable members under their own PascalCase
/// names, in declaration order, each left out while null ("Online" always written). "MetadataDict" is always
/// the empty object: the server takes the account metadata from "Metadata", the JSON text of the account map.
/// </summary>
internal static class UserAccountPayload
{
    public static string Write(User user)
    {
        ArgumentNullException.ThrowIfNull(user);
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None, Culture = CultureInfo.InvariantCulture })
        {
            writer.WriteStartObject();
            Member(writer, "Id", user.Id);
            Member(writer, "CustomId", user.CustomId);
            Member(writer, "Username", user.Username);
            Member(writer, "DisplayName", user.DisplayName);
            Member(writer, "AvatarUrl", user.AvatarUrl);
            Member(writer, "Lang", user.Lang);
            Member(writer, "Location", user.Location);
            Member(writer, "Timezone", user.Timezone);
            writer.WritePropertyName("MetadataDict");
            writer.WriteStartObject();
            writer.WriteEndObject();
            Member(writer, "Metadata", user.Metadata);
            Member(writer, "AppleId", user.AppleId);
            Member(writer, "FacebookId", user.FacebookId);
            Member(writer, "GoogleId", user.GoogleId);
            Member(writer, "GameCenterId", user.GameCenterId);
            writer.WritePropertyName("Online");
            writer.WriteValue(user.Online);
            Member(writer, "Wallet", user.Wallet);
            if (user.Devices is { } devices)
            {
                writer.WritePropertyName("Devices");
                writer.WriteStartArray();
                foreach (string device in devices)
                    writer.WriteValue(device);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
        }
        return text.ToString();
    }

    private static void Member(JsonWriter writer, string name, string? value)
    {
        if (value is null)
            return;
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }
}
