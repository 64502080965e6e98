using System.Collections;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's level and experience. A gain that reaches the level's threshold raises the level (one per
/// gain, the surplus carried over), refills the player's health and raises <see cref="OnLevelUpgraded"/>;
/// the HUD bar follows every gain, and the pair is saved in the store "Experience" 5 s of real time after
/// the first change (and at once when the game quits with a write still waiting).
/// </summary>
public sealed class XpManager : Singleton<XpManager>, ISaveDataThrottled
{
    /// <summary>Real seconds between the first gain and the write.</summary>
    public const float SaveIntervalSeconds = 5f;

    // Used only when no table is set or shipped, so that a threshold always exists.
    [ProcessWide("the one-level table used when none is set; never written")]
    private static readonly List<int> FallbackTable = [100];

    /// <summary>The template of the experience orb that enemies drop.</summary>
    public GameObject? experienceBallPrefab;

    /// <summary>The experience table; the shipped one when not set.</summary>
    public XpDataPerLevel? xpDataPerLevel;

    public LevelBar? levelBar;

    private DebouncedSave? _save;
    private XpData _currentXpData = new(1, 0);
    private bool _loaded;
    private bool _warnedNoTable;

    /// <summary>Raised on every level-up.</summary>
    public static event Action? OnLevelUpgraded;

    [StaticReset]
    private static void ResetStatics()
    {
        OnLevelUpgraded = null;
    }

    /// <summary>The save file, relative to the persistent data folder.</summary>
    public static string FilePath => SaveFolder.AppendFilePath("Experience");

    public static int CurrentLevel => Instance is { } manager ? manager.Current.level : 1;

    public static int CurrentXp => Instance is { } manager ? manager.Current.xp : 0;

    /// <summary>The threshold of the current level.</summary>
    public static int MaxXp => Instance is { } manager ? manager.Threshold(manager.Current.level) : 0;

    public string DataKey => "Experience";

    // Made on first use and bound to this component (a field made in the constructor would not survive a copy).
    private DebouncedSave Save => _save ??= new DebouncedSave(SaveIntervalSeconds, WriteNow);

    public bool HasRequestSent
    {
        get => Save.IsPending;
        set => Save.IsPending = value;
    }

    public WaitForSecondsRealtime SaveInterval => Save.Interval;

    private XpData Current
    {
        get
        {
            EnsureLoaded();
            return _currentXpData;
        }
    }

    private List<int> Table
    {
        get
        {
            List<int>? table = xpDataPerLevel is { } asset && asset ? asset._xpDatas : null;
            if (table is { Count: > 0 })
                return table;
            if (!_warnedNoTable)
            {
                _warnedNoTable = true;
                Log.Warning("XpManager: no experience table; every level needs " + FallbackTable[0] + ".", this);
            }
            return FallbackTable;
        }
    }

    /// <summary>The highest level: the entry count minus one, and at least 1.</summary>
    private int MaxLevel => Math.Max(1, Table.Count - 1);

    /// <summary>Adds experience (see <see cref="EarnExp"/>).</summary>
    public static void EarnXp(int xp)
    {
        if (Instance is { } manager)
            manager.EarnExp(xp);
    }

    /// <summary>Adds <paramref name="xp"/>, raises the level by at most one when the threshold is reached, shows it on the bar and asks for a save.</summary>
    public void EarnExp(int xp)
    {
        EnsureLoaded();
        _currentXpData.xp += xp;
        bool isLevelUp = _currentXpData.xp >= Threshold(_currentXpData.level);
        if (isLevelUp)
            UpgradeLevel();
        if (levelBar)
            levelBar!.SetBarXp(_currentXpData.xp, Threshold(_currentXpData.level), _currentXpData.level, isLevelUp);
        SaveData();
    }

    /// <summary>Asks for the debounced write: nothing when one is waiting already.</summary>
    public void SaveData() => Save.Request(this);

    public IEnumerator SendRequest() => Save.Run();

    /// <summary>Reads the pair from the store; a new player, or an unreadable store, gets (1, 0).</summary>
    public void LoadData()
    {
        XpData stored = new(1, 0);
        try
        {
            stored = EngineSaves.Load(DataKey, FilePath, new XpData(1, 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("XpManager: could not read the experience: " + e.Message, this);
        }
        int level = Math.Clamp(stored.level, 1, MaxLevel);
        int gathered = Math.Max(0, stored.xp);
        if (level != stored.level || gathered != stored.xp)
            Log.Warning("XpManager: the saved experience (" + stored.level + ", " + stored.xp + ") is out of range; using (" + level + ", " + gathered + ").", this);
        _currentXpData = new XpData(level, gathered);
        _loaded = true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (xpDataPerLevel is null)
            xpDataPerLevel = Resources.Load<XpDataPerLevel>(XpDataPerLevel.ResourcePath);
    }

    protected override void Start()
    {
        EnsureLoaded();
        if (levelBar)
            levelBar!.SetBarDirectly(_currentXpData.xp, Threshold(_currentXpData.level), _currentXpData.level);
    }

    // Deactivation stops the waiting routine; the write it carried happens now instead.
    protected override void OnDisable() => _save?.Flush();

    private void EnsureLoaded()
    {
        if (!_loaded)
            LoadData();
    }

    private int Threshold(int level)
    {
        List<int> table = Table;
        return table[Math.Clamp(level - 1, 0, table.Count - 1)];
    }

    private void UpgradeLevel()
    {
        int level = _currentXpData.level;
        if (level + 1 >= Table.Count)
            return;
        if (MiniGameManager.Instance is { } scene && scene.playerRef is { } player && player
            && player.characterHealthController is { } health && health)
            health.RefillHealthBar();
        int threshold = Threshold(level);
        _currentXpData.level = level + 1;
        _currentXpData.xp = Math.Abs(threshold - _currentXpData.xp);
        OnLevelUpgraded?.Invoke();
    }

    private void WriteNow()
    {
        try
        {
            EngineSaves.Save(DataKey, _currentXpData, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("XpManager: could not save the experience: " + e.Message, this);
        }
    }
}
