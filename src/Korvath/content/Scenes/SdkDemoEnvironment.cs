using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Services.Firebase;

namespace Korvath.Content.Scenes;

/// <summary>
/// What the SDK demo needs to start cleanly on a machine set up for nothing: when the run brings no remote
/// values, the demo's sample values file; when no attribution token is configured, a placeholder the
/// desktop stand-in accepts. Both are put back when the demo goes, so nothing outlives its scene. A sample
/// started on its own (the game-server screen without the demo under it) also has the SDK started here,
/// since nothing else in its scene does.
/// </summary>
public sealed class SdkDemoEnvironment : Behaviour
{
    public const string SampleValuesResource = "resources/Samples/DemoRemoteConfig.json";
    public const string PlaceholderAttributionToken = "demo-placeholder-token";

    private static SdkDemoEnvironment? _current;

    [StaticReset]
    private static void ResetStatics()
    {
        _current = null;
    }

    /// <summary>Start the SDK at the first frame (a sample scene that runs without the demo).</summary>
    public bool startsSdk;

    /// <summary>An environment is in place in the loaded scenes.</summary>
    public static bool IsPresent => _current is { } current && current;

    private bool _applied;
    private string? _savedValuesPath;
    private string? _savedToken;

    protected override void Awake()
    {
        _current = this;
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

    protected override void Start()
    {
        if (!startsSdk)
            return;
        // The demo's own order: the sample record first, so the remote values (the game server's among them) parse.
        Brevant.FirebaseAdapter?.SetRemoteConfigClass(typeof(BrevantSDK.Samples.Scripts.ExampleRemoteConfig));
        Brevant.Initialize();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this))
            _current = null;
        if (!_applied)
            return;
        FirebaseRemoteConfig.ValuesPathOverride = _savedValuesPath;
        if (BrevantSettings.Instance is { } settings && _savedToken is not null)
            settings.adjustAndroidAppToken = _savedToken;
    }
}
