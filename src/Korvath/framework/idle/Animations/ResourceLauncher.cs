using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace OlvoStudio.ArcadeIdleSystem.Animations;

/// <summary>
/// An output storage pre-stocked with a fixed number of items; every item taken lowers the count, which is
/// saved at once in the kit's "Others" file, so what was given stays given across restarts. It never refills.
/// </summary>
public sealed class ResourceLauncher : Behaviour, ISaveData
{
    public string dataKey = "ResourceLauncher";
    public int itemCount = 5;
    public ResourceItem? itemTemplate;
    public Storage? storage;

    private Action<ResourceItem>? _onTake;
    private Storage? _listeningTo;

    public static string FilePath => IdleFiles.GetFilePathBy(IdleFiles.Type.Others, 1);

    public string DataKey => dataKey;

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        if (_listeningTo != null && _onTake is not null)
            _listeningTo.onTakeItem -= _onTake;
        _listeningTo = null;
    }

    // The storage may be set after the component was added (and enabled), so Start listens as well.
    private void Listen()
    {
        if (storage == null || _listeningTo == storage)
            return;
        OnDisable();
        _onTake ??= OnTakeItem;
        storage.onTakeItem += _onTake;
        _listeningTo = storage;
    }

    protected override void Start()
    {
        Listen();
        if (storage != null && itemTemplate?.currency is { } currency)
            storage.SetFields(currency, itemCount);
        LoadData();
    }

    public void LoadData()
    {
        try
        {
            if (EngineSaves.FileExists(FilePath) && EngineSaves.KeyExists(dataKey, FilePath))
                itemCount = Math.Max(0, EngineSaves.Load<int>(dataKey, FilePath));
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            Log.Warning("ResourceLauncher: the saved count of " + dataKey + " could not be read; the configured count stays: " + e.Message, this);
        }
        if (storage != null && itemTemplate != null && itemCount > 0)
            storage.StartCoroutine(storage.GenerateItems(itemTemplate, storage.transform, itemCount, ProduceMethod.InPlace, 0.01f));
    }

    public void OnTakeItem(ResourceItem item)
    {
        itemCount = Math.Max(0, itemCount - 1);
        SaveData();
    }

    public void SaveData()
    {
        try
        {
            EngineSaves.Save(dataKey, itemCount, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("ResourceLauncher: could not save " + dataKey + ": " + e.Message, this);
        }
    }
}
