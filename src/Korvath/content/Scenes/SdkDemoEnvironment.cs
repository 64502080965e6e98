using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Services.Firebase;

namespace Korvath.Content.Scenes;

/// <summary>
/// What the SDK demo needs to start cleanly on a machine set up for nothing: when the run brings no remote
/// values, the demo's sample values file; when no attribution token is configured, a placeholder the
/// desktop stand-in accepts. Both are put back when the demo goes, so nothing outlives its scene.
/// </summary>
public sealed class SdkDemoEnvironment : Behaviour
{
    public const string SampleValuesResource = "resources/Samples/DemoRemoteConfig.json";
    public const string PlaceholderAttributionToken = "demo-placeholder-token";

    private bool _applied;
    private string? _savedValuesPath;
    private string? _savedToken;

    protected override void Awake()
    {
        _applied = true;
        _savedValuesPath = FirebaseRemoteConfig.ValuesPathOverride;
        if (_savedValuesPath is null && !File.Exists(FirebaseRemoteConfig.ValuesPath))
        {
            FirebaseRemoteConfig.ValuesPathOverride = Path.Combine(Resources.AssetsRoot, SampleValuesResource);
            Log.Warning("SDK demo: no remote values in the data folder; the demo's sample values are used.");
        }
        if (BrevantSettings.Instance is { } settings)
        {
            _savedToken = settings.adjustAndroidAppToken;
            if (string.IsNullOrWhiteSpace(settings.adjustAndroidAppToken))
            {
                settings.adjustAndroidAppToken = PlaceholderAttributionToken;
                Log.Warning("SDK demo: no attribution token configured; the demo runs with a placeholder.");
            }
        }
    }

    protected override void OnDestroy()
    {
        if (!_applied)
            return;
        FirebaseRemoteConfig.ValuesPathOverride = _savedValuesPath;
        if (BrevantSettings.Instance is { } settings && _savedToken is not null)
            settings.adjustAndroidAppToken = _savedToken;
    }
}
