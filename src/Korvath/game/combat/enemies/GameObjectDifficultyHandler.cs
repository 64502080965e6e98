using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.GameDifficultySystem;

/// <summary>
/// Switches on the objects listed for the current difficulty (the first container's list when none matches),
/// one per frame, so camps that spawn on their first frame come alive one after another. Disabling the
/// component alone switches them off the same way; deactivating its whole object leaves them as they are.
/// </summary>
public class GameObjectDifficultyHandler : Behaviour
{
    public List<GameObjectDifficultyContainer> difficultyContainers = [];
    private readonly Dictionary<Difficulty, List<GameObject?>> _enemySpawnerPerDifficultyMap = [];
    private static readonly WaitForEndOfFrame _waitForEndOfFrame = new();

    protected override void Awake()
    {
        for (int i = 0; i < difficultyContainers.Count; i++)
        {
            GameObjectDifficultyContainer container = difficultyContainers[i];
            if (container is null)
                continue;
            if (!_enemySpawnerPerDifficultyMap.TryAdd(container.difficulty, container.enemySpawners))
                Log.Warning("GameObjectDifficultyHandler: '" + name + "' lists " + container.difficulty + " twice; the first list is used.", this);
        }
    }

    protected override void OnEnable()
    {
        if (CurrentList() is { } list)
            StartCoroutine(SetObjects(list, true));
    }

    protected override void OnDisable()
    {
        if (!gameObject.activeInHierarchy)
            return;
        if (CurrentList() is { } list)
            StartCoroutine(SetObjects(list, false));
    }

    /// <summary>The list of the current difficulty, else the first container's; none without containers.</summary>
    public List<GameObject?>? CurrentList()
    {
        if (_enemySpawnerPerDifficultyMap.TryGetValue(GameDifficultyController.Current, out List<GameObject?>? list))
            return list;
        return difficultyContainers.Count > 0 && difficultyContainers[0] is { } first ? first.enemySpawners : null;
    }

    private static IEnumerator SetObjects(List<GameObject?> list, bool state)
    {
        for (int i = 0; i < list.Count; i++)
        {
            GameObject? go = list[i];
            if (!go)
                continue;
            go!.SetActive(state);
            yield return _waitForEndOfFrame;
        }
    }

    /// <summary>Editor tool: every object of the last container's list to <paramref name="state"/> at once.</summary>
    public void SetObjectInstantly(bool state)
    {
        if (difficultyContainers.Count == 0 || difficultyContainers[^1] is not { } last)
            return;
        for (int i = 0; i < last.enemySpawners.Count; i++)
            if (last.enemySpawners[i] is { } go && go)
                go.SetActive(state);
    }
}
