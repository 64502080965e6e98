using System.Collections;
using System.Numerics;
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Zones;
using OlvoStudio.Managers;
using OlvoStudio.SaveFiles;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace OlvoStudio.ArcadeIdleSystem.Utils.Offers;

public enum RewardOfferType
{
    Hoverboard = 0,
    MoneyBag = 1,
    Cashier = 2,
}

/// <summary>What is kept of an offer: whether its first appearance has been shown.</summary>
[Serializable]
public sealed class RewardOfferData
{
    public bool didCamTransitionShown;
}

/// <summary>An offer object placed in the scene: permanent, or timed (shown for a while, then back later).</summary>
[Serializable]
public sealed class RewardOffer
{
    public bool isNoneConsumable;
    public float spawnDuration = 10f;
    public float repeatDuration = 30f;
    public float hideDuration = 60f;
    public GameObject? offerObject;
    public RewardPopupZone? rewardPopupZone;
    public bool IsRewardPopupShown;

    private Action? _onShown;
    private Action? _onHidden;

    public WaitForSeconds? fireTimeSec;
    public WaitForSeconds? repeatTimeSec;
    public WaitForSeconds? hideTimeSec;

    public void Init()
    {
        fireTimeSec = new WaitForSeconds(spawnDuration);
        repeatTimeSec = new WaitForSeconds(repeatDuration);
        hideTimeSec = new WaitForSeconds(hideDuration);
        if (rewardPopupZone?.popup is { } popup && _onShown == null)
        {
            // Listened to once, however often the waits are remade.
            _onShown = OnPopupDidShow;
            _onHidden = OnPopupDidHide;
            popup.onDidShow.AddListener(_onShown);
            popup.onDidHide.AddListener(_onHidden);
        }
    }

    public void SetDurations(int fireTime, int repeatTime)
    {
        spawnDuration = fireTime;
        repeatDuration = repeatTime;
        Init();
    }

    /// <summary>Shows or hides the offer's object; an offer whose popup is open stays as it is.</summary>
    public void Show(bool isActive)
    {
        if (IsRewardPopupShown || offerObject == null)
            return;
        offerObject.SetActive(isActive);
    }

    public void OnPopupDidShow() => IsRewardPopupShown = true;

    public void OnPopupDidHide() => IsRewardPopupShown = false;
}

/// <summary>
/// Places the reward offers: the permanent ones once the tutorial is done, and the timed ones at random spawn
/// points (never the same point twice in a row), each for a while and then again later. The first appearance of
/// each offer is saved under "RewardTutorials" in the kit's offers file.
/// </summary>
public sealed class RewardOfferManager : Behaviour
{
    public const string Key = "RewardTutorials";

    public List<Transform> spawnPoints = [];
    public readonly List<(RewardOfferType Type, RewardOffer Offer)> rewardOffers = [];
    public Dictionary<RewardOfferType, RewardOfferData> persistData = [];

    private Transform? _currentSpawnPoint;

    public static string FilePath => IdleFiles.GetFilePathBy(IdleFiles.Type.Offers, 1);

    public string DataKey => Key;

    /// <summary>A spawn point other than the last one chosen (the first when there is only one).</summary>
    public Transform? RandomPoint
    {
        get
        {
            if (spawnPoints.Count == 0)
                return null;
            if (spawnPoints.Count == 1)
                return _currentSpawnPoint = spawnPoints[0];
            Transform pick;
            if (_currentSpawnPoint != null && spawnPoints.Contains(_currentSpawnPoint))
            {
                int skip = spawnPoints.IndexOf(_currentSpawnPoint);
                int i = Rng.Range(0, spawnPoints.Count - 1);
                pick = spawnPoints[i >= skip ? i + 1 : i];
            }
            else
            {
                pick = spawnPoints[Rng.Range(0, spawnPoints.Count)];
            }
            return _currentSpawnPoint = pick;
        }
    }

    protected override void Start()
    {
        LoadData();
        for (int i = 0; i < rewardOffers.Count; i++)
        {
            RewardOffer offer = rewardOffers[i].Offer;
            offer.Init();
            if (!offer.isNoneConsumable)
                offer.Show(false);
        }
        if (PersistManager.Instance is { IsTutorialDone: true })
            OnOnboardingDone();
    }

    /// <summary>The offers have begun (once the tutorial is done).</summary>
    public bool OffersStarted { get; private set; }

    /// <summary>Shows the permanent offers and starts the timed ones; later calls change nothing, so no offer runs twice.</summary>
    public void OnOnboardingDone()
    {
        if (OffersStarted)
            return;
        OffersStarted = true;
        ShowNoneConsumables();
        SetRepeatedOffers();
    }

    public void LoadData()
    {
        try
        {
            if (EngineSaves.FileExists(FilePath) && EngineSaves.KeyExists(Key, FilePath))
            {
                persistData = EngineSaves.Load<Dictionary<RewardOfferType, RewardOfferData>>(Key, FilePath) ?? Fresh();
                return;
            }
        }
        catch (Exception)
        {
            // an unreadable file starts the offers afresh
        }
        persistData = Fresh();
    }

    private static Dictionary<RewardOfferType, RewardOfferData> Fresh() => new()
    {
        [RewardOfferType.Hoverboard] = new RewardOfferData(),
        [RewardOfferType.MoneyBag] = new RewardOfferData(),
        [RewardOfferType.Cashier] = new RewardOfferData(),
    };

    public void SaveData()
    {
        try
        {
            EngineSaves.Save(Key, persistData, FilePath);
        }
        catch (Exception)
        {
            // the previous file stays
        }
    }

    public void LoadRemoteConfig()
    {
    }

    private void MarkShown(RewardOfferType type)
    {
        if (!persistData.TryGetValue(type, out RewardOfferData? record))
            persistData[type] = record = new RewardOfferData();
        if (record.didCamTransitionShown)
            return;
        record.didCamTransitionShown = true;
        SaveData();
    }

    public void ShowNoneConsumables()
    {
        for (int i = 0; i < rewardOffers.Count; i++)
        {
            (RewardOfferType type, RewardOffer offer) = rewardOffers[i];
            if (!offer.isNoneConsumable)
                continue;
            offer.Show(true);
            MarkShown(type);
        }
    }

    public void SetRepeatedOffers()
    {
        for (int i = 0; i < rewardOffers.Count; i++)
            if (!rewardOffers[i].Offer.isNoneConsumable)
                StartCoroutine(Cycle(rewardOffers[i].Type, rewardOffers[i].Offer, first: true));
    }

    private IEnumerator Cycle(RewardOfferType type, RewardOffer offer, bool first)
    {
        while (true)
        {
            yield return first ? offer.fireTimeSec : offer.repeatTimeSec;
            first = false;
            if (offer.offerObject != null && RandomPoint is { } point)
            {
                Vector3 at = point.position;
                Vector3 own = offer.offerObject.transform.position;
                offer.offerObject.transform.position = new Vector3(at.X, own.Y, at.Z);
            }
            offer.Show(true);
            MarkShown(type);
            yield return offer.hideTimeSec;
            offer.Show(false);
        }
    }
}
