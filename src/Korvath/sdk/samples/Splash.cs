using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace BrevantSDK.Samples.Scripts;

/// <summary>The demo's minimal splash: starts the SDK and, once it is up, loads the scene of build index 1 in its place.</summary>
public class Splash : Behaviour
{
    public const int NextSceneIndex = 1;

    private Action? _onInitialized;

    protected override void Start()
    {
        _onInitialized = OnBrevantInitialized;
        BrevantCallbacks.OnSDKInitialized += _onInitialized;
        BrevantSDK.Core.Brevant.Initialize();
    }

    protected override void OnDestroy()
    {
        if (_onInitialized is not null)
            BrevantCallbacks.OnSDKInitialized -= _onInitialized;
    }

    public void OnBrevantInitialized()
    {
        if (_onInitialized is not null)
            BrevantCallbacks.OnSDKInitialized -= _onInitialized;
        if (SceneBuildList.TryGet(NextSceneIndex, out _))
            SceneManager.LoadScene(NextSceneIndex);
    }
}
