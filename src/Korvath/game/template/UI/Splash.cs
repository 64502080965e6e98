using System.Collections;
using _Game.Scripts.LevelManagement;
using _Game.Scripts.SceneManagement;
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace _Game.Scripts.UI;

/// <summary>
/// The template's splash: two seconds after its first frame it loads the default scenes; once they are
/// all in it starts the level and, <see cref="closeDelay"/> seconds later, unloads its own scene.
/// </summary>
public class Splash : Behaviour
{
    public const string SceneName = "Splash";
    public const float LoadDelay = 2f;

    public float closeDelay = 0.5f;

    private bool _isLoading;
    private SceneLoader.ScenesLoadProgress? _onProgress;

    public bool IsLoading => _isLoading;

    protected override void Start() => StartCoroutine(LoadAfterDelay());

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(LoadDelay);
        _isLoading = true;
        _onProgress ??= OnProgress;
        SceneLoader.StartDefaultScenes(_onProgress);
    }

    private void OnProgress(float progress, bool completed)
    {
        if (!completed)
            return;
        LevelManager.Instance?.StartLevel();
        Executer.RunAfter(this, closeDelay, static () => SceneLoader.UnloadSceneAsync(SceneName));
    }
}
