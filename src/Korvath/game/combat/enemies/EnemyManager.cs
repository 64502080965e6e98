using Korvath.Engine;
using _Game.Scripts.Scripts_Korvath.Managers;
using Newtonsoft.Json;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The registry above the camps: enemy templates by their data key and camps by their key. At creation it
/// replaces the spawn list of every camp whose key has a remote value, before the camps set themselves up.
/// It also carries the camps' waves (a disabled camp does not stop a running wave) and passes a popped
/// military tag on to the dead enemy's camp.
/// </summary>
public class EnemyManager : Singleton<EnemyManager>, IRemoteSettable
{
    public List<Enemy> enemyPrefabs = [];
    public Dictionary<string, Enemy> enemyMap = new(StringComparer.Ordinal);
    public List<EnemySpawner> enemySpawners = [];
    private readonly Dictionary<string, EnemySpawner> _enemySpawnersMap = new(StringComparer.Ordinal);
    private Action<Character?>? _onTagPopped;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        enemyMap.Clear();
        for (int i = 0; i < enemyPrefabs.Count; i++)
            Register(enemyPrefabs[i]);
        _enemySpawnersMap.Clear();
        for (int i = 0; i < enemySpawners.Count; i++)
            Register(enemySpawners[i]);
        LoadRemoteData();
    }

    protected override void OnEnable()
    {
        _onTagPopped ??= OnTagPopped;
        EnemyLootPopper.OnTagPopped += _onTagPopped;
    }

    protected override void OnDisable() => EnemyLootPopper.OnTagPopped -= _onTagPopped;

    /// <summary>The enemy template registered under <paramref name="key"/>; none for an empty or unknown key.</summary>
    public static Enemy? GetEnemyPrefab(string key)
    {
        if (string.IsNullOrEmpty(key) || Instance is not { } manager || !manager)
            return null;
        return manager.enemyMap.TryGetValue(key, out Enemy? template) && template ? template : null;
    }

    /// <summary>Adds a template under its data key (templates added after creation, e.g. by a scene builder).</summary>
    public void Register(Enemy? template)
    {
        if (!template)
            return;
        string key = template!.enemyDataController && template.enemyDataController!.data is { } data ? data.key : string.Empty;
        if (key.Length == 0)
        {
            Log.Warning("EnemyManager: the template '" + template.name + "' has no data key; it is left out.", this);
            return;
        }
        if (!enemyMap.TryAdd(key, template))
            Log.Warning("EnemyManager: two templates share the enemy key '" + key + "'; the first is kept.", this);
    }

    /// <summary>Adds a camp under its key.</summary>
    public void Register(EnemySpawner? spawner)
    {
        if (!spawner || string.IsNullOrEmpty(spawner!.key))
            return;
        if (!_enemySpawnersMap.TryAdd(spawner.key, spawner))
            Log.Warning("EnemyManager: two camps share the key '" + spawner.key + "'; the first is kept.", this);
    }

    /// <summary>
    /// Every fetched remote value under a camp key replaces that camp's spawn list. A value that is not a JSON
    /// list of spawn lines is logged and skipped; the camp keeps its list and the other values still apply.
    /// </summary>
    public void LoadRemoteData()
    {
        if (_enemySpawnersMap.Count == 0)
            return;
        Dictionary<string, string> values;
        try
        {
            values = RemoteManager.GetAllRemoteTexts();
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("EnemyManager: the remote values are not readable (" + e.Message + "); the camps keep their lists.", this);
            return;
        }
        foreach (KeyValuePair<string, string> pair in values)
        {
            if (!_enemySpawnersMap.TryGetValue(pair.Key, out EnemySpawner? spawner) || !spawner)
                continue;
            List<EnemySpawnData>? list = ParseSpawnList(pair.Key, pair.Value);
            if (list is not null)
                spawner.SetEnemySpawnData(list);
        }
    }

    /// <summary>A remote spawn list, or null (with a log line) when the text is not a JSON list of complete lines.</summary>
    public static List<EnemySpawnData>? ParseSpawnList(string key, string text)
    {
        try
        {
            List<EnemySpawnData>? list = JsonConvert.DeserializeObject<List<EnemySpawnData>>(text);
            if (list is null)
                throw new JsonSerializationException("empty value");
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is null)
                    throw new JsonSerializationException("line " + i + " is empty");
                list[i].enemyKey ??= string.Empty;
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException)
        {
            Log.Warning("EnemyManager: remote spawn list '" + key + "' is not a list of spawn lines (" + e.Message + "); the camp keeps its own.");
            return null;
        }
    }

    private static void OnTagPopped(Character? character)
    {
        if (character is Enemy enemy && enemy && enemy.enemyBrain is { } brain && brain && brain.belongedSpawner is { } spawner && spawner)
            spawner.OnTagPopped(enemy);
    }
}
