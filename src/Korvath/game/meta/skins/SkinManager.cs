/*
 * Holds the worn character skin and the obtained ones in one SkinSaveData, and finds a skin's
 * container through a map that Awake builds from the serialized list. A successful purchase
 * reaches OnPurchaseSuccess, which records ownership and then calls ChangeCharacterSkin; that
 * method assigns the skin, saves it and raises onSkinChanged, in that order. PuppetSkinCharacter
 * listens to the event and reads LastSelectedCharacterSkin when it is enabled. Awake has to run
 * before a skin can be changed, because skins missing from the map are refused.
 */
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;
using _Game.Scripts.Scripts_Korvath.SkinSystem.SkinChangeUI;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem;

/// <summary>
/// Keeps the worn skin, saves it under "skins" and announces changes. Buying a store skin or the
/// subscription wears its skin at once.
/// </summary>
public sealed class SkinManager : Singleton<SkinManager>, ISaveData
{
    public const string Key = "skins";

    public List<CharacterSkinContainer> characterSkinContainers = [];
    public SkinChangePopUp? skinChangePopUp;
    public SkinChangeScreenButton? skinChangeScreenButton;

    private readonly Dictionary<CharacterSkinTypes, SkinContainer> _characterSkinContainersMap = [];
    private SkinSaveData _skinSaveData = new();
    private Action<IAPProduct>? _onPurchase;

    /// <summary>Raised after the worn skin changed and was saved.</summary>
    public static event Action<CharacterSkinTypes>? onSkinChanged;

    [StaticReset]
    private static void ResetStatics() => onSkinChanged = null;

    public static CharacterSkinTypes LastSelectedCharacterSkin => Instance is { } manager ? manager._skinSaveData.characterSkin : CharacterSkinTypes.Default;

    public static string FilePath => SaveFolder.AppendFilePath(Key);

    public string DataKey => Key;

    protected override void Awake()
    {
        base.Awake();
        // An instance that is not the registered one stops here, so it neither reads the save nor
        // fills its map.
        if (!ReferenceEquals(Instance, this))
            return;
        LoadData();
        _characterSkinContainersMap.Clear();
        for (int i = 0; i < characterSkinContainers.Count; i++)
        {
            // Null entries are skipped and the first entry of a skin type wins over later
            // duplicates. An entry without a container gets an empty one, so its skin still counts
            // as known and can be worn.
            if (characterSkinContainers[i] is { } entry)
                _characterSkinContainersMap.TryAdd(entry.characterSkinTypes, entry.skinContainer ?? new SkinContainer());
        }
    }

    protected override void OnEnable() => IAPManager.OnPurchaseSuccess += _onPurchase ??= OnPurchaseSuccess;

    protected override void OnDisable() => IAPManager.OnPurchaseSuccess -= _onPurchase;

    public bool HasCharacterSkinType(CharacterSkinTypes skin) => _characterSkinContainersMap.ContainsKey(skin);

    public bool TryGetSkinContainer(CharacterSkinTypes skin, out SkinContainer container)
    {
        if (_characterSkinContainersMap.TryGetValue(skin, out SkinContainer? found))
        {
            container = found;
            return true;
        }
        container = new SkinContainer();
        return false;
    }

    /// <summary>Whether the player may wear the skin: the default one, or one bought or subscribed to.</summary>
    public bool IsOwned(CharacterSkinTypes skin) =>
        skin == CharacterSkinTypes.Default || _skinSaveData.ownedSkins?.Contains(skin) == true;

    public void ChangeCharacterSkin(CharacterSkinTypes skin)
    {
        // Only checks that the skin differs from the worn one and has a map entry; whether the
        // player owns it is a separate question, answered by IsOwned.
        if (skin == _skinSaveData.characterSkin || !HasCharacterSkinType(skin))
            return;
        _skinSaveData.characterSkin = skin;
        // SaveData logs the failures it catches instead of passing them on, so listeners still
        // hear of the change and the skin stays worn in memory.
        SaveData();
        onSkinChanged?.Invoke(skin);
    }

    public void SaveData()
    {
        try
        {
            EngineSaves.Save(Key, _skinSaveData, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("SkinManager: could not save the skin: " + e.Message, this);
        }
    }

    public void LoadData()
    {
        SkinSaveData? loaded = null;
        try
        {
            if (EngineSaves.KeyExists(Key, FilePath))
                loaded = EngineSaves.Load<SkinSaveData?>(Key, FilePath, defaultValue: null);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            Log.Warning("SkinManager: could not read the skin (" + e.Message + "); wearing the default one.", this);
        }
        // A missing key, a stored null and a caught read error all end in fresh data, so the other
        // methods can use _skinSaveData without a null check.
        _skinSaveData = loaded ?? new SkinSaveData();
    }

    private void OnPurchaseSuccess(IAPProduct product)
    {
        // Any subscription grants the same skin whatever its product id; other products are looked
        // up in the store catalogue.
        CharacterSkinTypes skin = product.Type == IAPProductType.Subscription
            ? CharacterSkinTypes.IronMan
            : StoreCatalogue.GetSkinTypeFromProductType(IAPManager.GetProductType(product.Id));
        // Purchases that carry no store or subscription skin, such as a currency pack, end here.
        if (!StoreCatalogue.IsIAPSkin(skin) && !StoreCatalogue.IsSubscriptionSkin(skin))
            return;
        _skinSaveData.ownedSkins ??= [];
        // Ownership is saved separately because ChangeCharacterSkin returns without saving when
        // the skin is already worn or has no container. The Contains check keeps a repeated
        // purchase event from adding the skin twice.
        if (!_skinSaveData.ownedSkins.Contains(skin))
        {
            _skinSaveData.ownedSkins.Add(skin);
            SaveData();
        }
        ChangeCharacterSkin(skin);
    }
}
