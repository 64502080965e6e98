using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>A crumbling floor of stones, each on its own navigation area; it calls its manual camps at start and at every respawn.</summary>
public class StoneFallableArea : FallableArea
{
    public List<StoneFallAblePart> stoneFallAbleParts = [];
    public readonly Dictionary<int, StoneFallAblePart> _stoneFallAblePartDictionary = [];
    public List<ManuelSpawner> manuelSpawners = [];
    private Action? _onRespawn;

    /// <summary>The level-object settings' shake of a stone.</summary>
    public static TingleOptions TingleOptions =>
        GameManager.Instance is { } game && game && game.allSettings.levelObjectSettings is { } level && level ? level.tingleOptions : default;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < stoneFallAbleParts.Count; i++)
            if (stoneFallAbleParts[i])
                _stoneFallAblePartDictionary[stoneFallAbleParts[i].AreaMask] = stoneFallAbleParts[i];
    }

    protected override void Start() => SpawnManual();

    protected override void OnEnable()
    {
        _onRespawn ??= SpawnManual;
        Player.onPlayerRespawn += _onRespawn;
    }

    protected override void OnDisable() => Player.onPlayerRespawn -= _onRespawn;

    /// <summary>Stones that fell stay fallen.</summary>
    public override void Activate()
    {
    }

    public StoneFallAblePart? PartFor(int mask) => _stoneFallAblePartDictionary.TryGetValue(mask, out StoneFallAblePart? part) ? part : null;

    private void SpawnManual()
    {
        for (int i = 0; i < manuelSpawners.Count; i++)
            if (manuelSpawners[i])
                manuelSpawners[i].SpawnAll();
    }
}
