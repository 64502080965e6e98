using System.Collections;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;
using Korvath.Engine.Persistence;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>
/// The paid progress of every drop zone, per zone key and currency, in the store "drop_zones_save". Writes
/// are debounced by 3 s of real time (flushed when the game quits or the manager goes away); a zone that
/// must be on disk at once asks for the immediate write.
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>, ISaveDataThrottled
{
    public const string StoreKey = "drop_zones_save";
    public const float SaveIntervalSeconds = 3f;

    public Dictionary<string, Dictionary<CurrencyTypes, DropZoneProgression>> DropZones = new(StringComparer.Ordinal);

    private DebouncedSave? _save;
    private bool _loaded;

    // The stored file was there but could not be read at the start: its zones are unknown, so nothing is written over it.
    private bool _storeLocked;
    private bool _lockLogged;

    public static string FilePath => SaveFolder.AppendFilePath(StoreKey);

    public string DataKey => StoreKey;

    public bool HasRequestSent
    {
        get => Save.IsPending;
        set => Save.IsPending = value;
    }

    public WaitForSecondsRealtime SaveInterval => Save.Interval;

    private DebouncedSave Save => _save ??= new DebouncedSave(SaveIntervalSeconds, SaveDataImmediately);

    /// <summary>The saved progress of one price line; missing entries are added at zero (and a write requested).</summary>
    public DropZoneProgression LoadDropZoneProgression(string key, CurrencyTypes type)
    {
        EnsureLoaded();
        if (!DropZones.TryGetValue(key, out Dictionary<CurrencyTypes, DropZoneProgression>? zone))
        {
            zone = [];
            DropZones.Add(key, zone);
            SaveData();
        }
        if (!zone.TryGetValue(type, out DropZoneProgression progression))
        {
            progression = new DropZoneProgression(false, 0f);
            zone.Add(type, progression);
            SaveData();
        }
        return progression;
    }

    /// <summary>Stores the progress of one price line, debounced unless <paramref name="saveImmediately"/>.</summary>
    public void SaveDropZone(string key, CurrencyTypes type, DropZoneProgression progression, bool saveImmediately)
    {
        EnsureLoaded();
        if (!DropZones.TryGetValue(key, out Dictionary<CurrencyTypes, DropZoneProgression>? zone))
        {
            // Zones load before they save; a zone that did not is logged rather than losing the payment.
            Log.Warning("SaveManager: the zone '" + key + "' saved before it loaded; its entry is made now.", this);
            zone = [];
            DropZones.Add(key, zone);
        }
        zone[type] = progression;
        if (saveImmediately)
            SaveDataImmediately();
        else
            SaveData();
    }

    public void SaveData() => Save.Request(this);

    public IEnumerator SendRequest() => Save.Run();

    public void SaveDataImmediately()
    {
        if (_save is { IsPending: true })
            _save.IsPending = false;
        if (_storeLocked)
        {
            if (!_lockLogged)
                Log.Warning("SaveManager: the drop zones are not saved this run: the stored file could not be read at the start and is left as it is.", this);
            _lockLogged = true;
            return;
        }
        try
        {
            EngineSaves.Save(StoreKey, DropZones, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("SaveManager: could not save the drop zones: " + e.Message, this);
        }
    }

    /// <summary>
    /// Reads the store. A paid amount that is not a finite number of at least zero is logged and starts again at
    /// zero (the line keeps whether it was completed). A damaged store is logged and the zones start from zero;
    /// the save engine keeps the damaged file aside under a name of its own at the next write. A store that is there
    /// but cannot be read now (permissions, a lock) is left alone: this run plays from memory and never writes over it.
    /// </summary>
    public void LoadData()
    {
        _loaded = true;
        _storeLocked = false;
        Dictionary<string, Dictionary<CurrencyTypes, DropZoneProgression>>? stored = null;
        try
        {
            if (EngineSaves.KeyExists(StoreKey, FilePath))
                stored = EngineSaves.Load<Dictionary<string, Dictionary<CurrencyTypes, DropZoneProgression>>>(StoreKey, FilePath);
        }
        catch (Exception e) when (e is SaveFileException { Unreadable: false } or Newtonsoft.Json.JsonException or InvalidCastException)
        {
            Log.Warning("SaveManager: the saved drop zones are damaged (" + e.Message + "); the zones start from zero. The damaged file is kept aside at the next save.", this);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            _storeLocked = true;
            Log.Warning("SaveManager: the saved drop zones cannot be read now (" + e.Message + "); the file is left as it is and this run keeps the zones in memory only.", this);
        }
        DropZones = new Dictionary<string, Dictionary<CurrencyTypes, DropZoneProgression>>(StringComparer.Ordinal);
        if (stored is null)
            return;
        foreach (KeyValuePair<string, Dictionary<CurrencyTypes, DropZoneProgression>> zone in stored)
        {
            if (zone.Key is null || zone.Value is null)
                continue;
            var lines = new Dictionary<CurrencyTypes, DropZoneProgression>();
            foreach (KeyValuePair<CurrencyTypes, DropZoneProgression> line in zone.Value)
            {
                DropZoneProgression progression = line.Value;
                if (!float.IsFinite(progression.currentCount) || progression.currentCount < 0f)
                {
                    Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"SaveManager: the paid amount of {line.Key} in the zone '{zone.Key}' ({progression.currentCount}) is not an amount; it starts again at 0."), this);
                    progression.currentCount = 0f;
                }
                lines[line.Key] = progression;
            }
            DropZones[zone.Key] = lines;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance == this)
            EnsureLoaded();
    }

    protected override void OnDisable() => _save?.Flush();

    private void EnsureLoaded()
    {
        if (!_loaded)
            LoadData();
    }
}
