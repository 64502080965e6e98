using BrevantFirebase;
using Korvath.Services.Firebase;
using Newtonsoft.Json;

namespace Korvath.Tests.game.services.data;

/// <summary>Remote values as the remote-configuration service would hand them out, with the game's JSON settings; both undone afterwards.</summary>
internal sealed class RemoteValues : IDisposable
{
    private readonly Func<JsonSerializerSettings>? _previousSettings = JsonConvert.DefaultSettings;

    public RemoteValues(Dictionary<string, object?> values)
    {
        FirebaseStandIn.Reset();
        FirebaseRemoteConfig.DefaultInstance.SetDefaultsAsync(values).GetAwaiter().GetResult();
        JsonConvert.DefaultSettings = FirebaseLoader.CreateDefaultJsonSettings;
    }

    public void Dispose()
    {
        FirebaseStandIn.Reset();
        JsonConvert.DefaultSettings = _previousSettings;
    }
}
