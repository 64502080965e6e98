/*
 * Carries one page of notifications as camel-case JSON; in a default value of this struct the list
 * is null.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace BrevantSDK.Core.Adapters.Nakama;

/// <summary>A page of notifications.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public struct NotificationList
{
    public string? CacheableCursor { get; set; }

    public List<Notification> Notifications { get; set; }
}
