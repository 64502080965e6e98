using Newtonsoft.Json;

namespace OlvoStudio.RemoteConfigs;

/// <summary>A local notification text of the idle kit.</summary>
[method: JsonConstructor]
public sealed class NotificationMessage(string title, string body)
{
    public string title = title;
    public string body = body;
}
