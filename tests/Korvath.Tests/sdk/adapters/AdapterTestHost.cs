using BrevantAdapters.Common;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.DataModels.RequestPayloads;
using Korvath.Engine;
using Korvath.Services.AppLovin;
using Korvath.Services.Common;
using Korvath.Services.Store;
using Korvath.Services.Subscriptions;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters;

/// <summary>
/// An SDK test host for the service adapters: an empty adapter registry, fresh service stand-ins, the
/// settings asset's adapter fields restored afterwards, and a pump that lets the stand-ins' worker-thread
/// events land before each frame.
/// </summary>
internal sealed class AdapterTestHost : IDisposable
{
    private readonly SdkTestHost _sdk;
    private readonly BrevantSettings _saved;
    private readonly Action<string, Params?> _adImpression = SdkFacade.AdImpression;

    public AdapterTestHost(string? dataDirectory = null)
    {
        _sdk = new SdkTestHost(dataDirectory is null ? null : new EngineOptions { DataDirectory = dataDirectory });
        _sdk.EnsureDataFolder();
        _saved = (BrevantSettings)Settings.MemberwiseCloneForTests();
        AdapterLoader.Adapters.Clear();
        SdkFacade.AdImpression = (name, parameters) => BackendEvents.Add((name, parameters));
    }

    public EngineHost Host => _sdk.Host;

    public BrevantSettings Settings => _sdk.Settings;

    public LogCollector Log => _sdk.Log;

    public List<(string Name, Params? Parameters)> BackendEvents { get; } = [];

    /// <summary>Steps frames until <paramref name="condition"/> holds; worker-thread events land before every frame.</summary>
    public bool Pump(Func<bool> condition, int maxFrames = 600, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Settle();
            if (condition())
                return true;
            Host.Step(dt);
        }
        Settle();
        return condition();
    }

    /// <summary>Runs <paramref name="seconds"/> of frames, letting worker-thread events land before each.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            Settle();
            Host.Step(dt);
        }
        Settle();
    }

    /// <summary>Waits (bounded) until the stand-ins have no event on its way.</summary>
    public static void Settle() => StandInWork.WaitIdle();

    public void Dispose()
    {
        Settle();
        Settings.CopyAdapterFieldsFrom(_saved);
        AdapterLoader.Adapters.Clear();
        SdkFacade.AdImpression = _adImpression;
        _sdk.Dispose();
    }
}
