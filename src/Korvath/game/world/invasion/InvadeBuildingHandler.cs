using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using OlvoStudio.Managers;
using ZoneRequirement = _Game.Scripts.Scripts_Korvath.DropZones.DropZoneOpeningRequirement;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Where the invaders stand at one shop and what they aim at; the two gunners' aims are moved by noisy movers.</summary>
[Serializable]
public struct BuildingInvadePositionContainer
{
    public Transform? pos1;
    public Transform? pos2;
    public Transform? bossPos;
    public Transform? boomPos;
    public Transform? target1;
    public Transform? target2;
}

/// <summary>A wall of a shop that invaders attack: bullets are spent on it; the leader's rocket tells the invasion it hit.</summary>
public class InvadeBuildingObstacle : Behaviour, IObstacle
{
    public bool CanTakeHit { get; set; } = true;

    public void GetDamage(int damage)
    {
    }
}

/// <summary>
/// One shop an invasion can attack: whether it can be, the invaders' places and camera view there, and its
/// ruin. Demolished, the shop shows broken models with fire and a repair zone opens, priced at the player's
/// current earning rate in Wood and Stone (and Bolt from stage 3). Paying it repairs the shop. The ruin
/// survives restarts through the preference under the repair zone's key.
/// </summary>
public class InvadeBuildingHandler : Behaviour
{
    public InvadeCameraDataContainer invadeCameraDataContainer;
    public CurrencyDropZone? normalCurrencyDropZone;
    public CurrencyDropZone? repairCurrencyDropZone;
    public ParticleSystem? cloudParticle;
    public BuildingInvadePositionContainer buildingInvadePositionContainer;
    public NoisyMoverController? shootingPosRoad;
    public List<GameObject> brokenModels = [];
    public ShopOpeningAnimator? shopOpeningAnimator;
    public GameObject? sign;
    public List<ParticleSystem> fxes = [];
    public IndicatorDisappearer? indicatorDisappearer;
    public GameObject? npc;

    /// <summary>Colliders that count as the building for the leader's rocket besides those under this object.</summary>
    public List<Collider> targetColliders = [];

    private Action? _onRepaired;
    private bool _listening;

    /// <summary>The building id: the key of the zone that unlocked the shop.</summary>
    public string BuildingId => normalCurrencyDropZone ? normalCurrencyDropZone!.key : string.Empty;

    /// <summary>The shop is open and not destroyed.</summary>
    public bool IsAbleToAttack =>
        normalCurrencyDropZone && repairCurrencyDropZone && normalCurrencyDropZone!.IsUnlocked && repairCurrencyDropZone!.IsUnlocked;

    /// <summary>The preference under the repair zone's key says the shop lies in ruins.</summary>
    public bool IsRuined => repairCurrencyDropZone && repairCurrencyDropZone!.key.Length > 0 && Preferences.HasKey(repairCurrencyDropZone.key);

    protected override void Start()
    {
        if (!InvadeController.IsEnabled || !repairCurrencyDropZone)
            return;
        _listening = true;
        repairCurrencyDropZone!.onDropZoneUnlocked.AddListener(_onRepaired ??= OnRepaired);
        bool destroyed = IsRuined;
        repairCurrencyDropZone.gameObject.SetActive(destroyed);
        if (!destroyed)
            return;
        HandleRepairDropZone(false);
        if (!normalCurrencyDropZone || !normalCurrencyDropZone!.IsUnlocked || repairCurrencyDropZone.IsUnlocked)
            return;
        repairCurrencyDropZone.gameObject.SetActive(true);
        RuinLook();
        if (npc)
            npc!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_listening && _onRepaired is not null && repairCurrencyDropZone)
            repairCurrencyDropZone!.onDropZoneUnlocked.RemoveListener(_onRepaired);
    }

    /// <summary>The shop was chosen as a target: its shopkeeper leaves.</summary>
    public void NotifyToGetAttack()
    {
        if (npc)
            npc!.SetActive(false);
    }

    /// <summary>Whether <paramref name="hit"/> is part of this building.</summary>
    public bool Owns(Collider hit)
    {
        if (targetColliders.Contains(hit))
            return true;
        return hit.transform.IsChildOf(transform);
    }

    /// <summary>Opens the repair zone with a fresh price at the current earning rate; <paramref name="reset"/> also zeroes its saved progress.</summary>
    public void HandleRepairDropZone(bool reset)
    {
        if (!repairCurrencyDropZone)
            return;
        CurrencyDropZone zone = repairCurrencyDropZone!;
        zone.gameObject.SetActive(true);
        zone.SetCost(RepairPrice());
        zone.Init();
        if (reset)
            zone.ResetDropZone();
    }

    /// <summary>
    /// Wood and Stone, each what the player earns in the remote loot duration (from stage 3 also Bolt). Every
    /// line costs at least 1: a line priced at zero would count as paid at once and the shop would stay a ruin
    /// that can never be repaired.
    /// </summary>
    public static List<ZoneRequirement> RepairPrice()
    {
        int seconds = InvadeController.Settings.lootDurationToGetDropZoneCost;
        var price = new List<ZoneRequirement>(3) { Line(CurrencyTypes.Wood, seconds), Line(CurrencyTypes.Stone, seconds) };
        if (StageController.currentStage > 2)
            price.Add(Line(CurrencyTypes.Bolt, seconds));
        return price;
    }

    private static ZoneRequirement Line(CurrencyTypes type, int seconds)
    {
        int amount = EngineObject.FindFirstObjectByType<EconomyManager>() is { } economy && economy
            ? economy.GetDropZoneReqByEconomy(type, seconds).requestedCount
            : 0;
        return new ZoneRequirement { currencyTypes = type, requestedCount = Math.Max(1, amount) };
    }

    /// <summary>The leader's rocket brought the shop down.</summary>
    public void Demolish()
    {
        if (!normalCurrencyDropZone || !normalCurrencyDropZone!.IsUnlocked)
            return;
        Analytics()?.SendInvadeBuildingEvent(BuildingId, BasicEventType.Complete);
        HandleRepairDropZone(true);
        if (cloudParticle)
            cloudParticle!.Play();
        RuinLook();
        if (repairCurrencyDropZone && repairCurrencyDropZone!.key.Length > 0)
        {
            Preferences.SetInt(repairCurrencyDropZone.key, 1);
            Preferences.Save();
        }
    }

    private void RuinLook()
    {
        if (shopOpeningAnimator)
        {
            ShopOpeningAnimator animator = shopOpeningAnimator!;
            if (sign && !animator.openingObjects.Contains(sign!))
                animator.openingObjects.Add(sign!);
            SetAll(animator.openingObjects, false);
            SetAll(animator.closingObjects, false);
            animator.closingObjects = brokenModels;
        }
        for (int i = 0; i < brokenModels.Count; i++)
        {
            GameObject broken = brokenModels[i];
            if (!broken)
                continue;
            broken.SetActive(true);
            broken.transform.localScale = Vector3.One;
            Vector3 local = broken.transform.localPosition;
            broken.transform.localPosition = new Vector3(local.X, 0f, local.Z);
        }
        for (int i = 0; i < fxes.Count; i++)
        {
            if (!fxes[i])
                continue;
            fxes[i].gameObject.SetActive(true);
            fxes[i].Play();
        }
        if (indicatorDisappearer)
            indicatorDisappearer!.SetRenderers(false);
    }

    /// <summary>The repair zone was paid.</summary>
    public void OnRepaired()
    {
        Analytics()?.SendInvadeBuildingEvent(BuildingId, BasicEventType.Repair);
        for (int i = 0; i < fxes.Count; i++)
        {
            if (fxes[i])
                fxes[i].Stop();
        }
        if (repairCurrencyDropZone && repairCurrencyDropZone!.key.Length > 0)
        {
            Preferences.DeleteKey(repairCurrencyDropZone.key);
            Preferences.Save();
        }
        if (indicatorDisappearer)
            indicatorDisappearer!.SetRenderers(true);
    }

    /// <summary>The positions record (for editor wiring).</summary>
    public BuildingInvadePositionContainer GetInvadePositionContainer() => buildingInvadePositionContainer;

    /// <summary>Starts or stops the shooting-target movers (for editor wiring).</summary>
    public void SetShootingPositions(bool state)
    {
        if (shootingPosRoad)
            shootingPosRoad!.SetAllMovers(state);
    }

    private static void SetAll(List<GameObject> objects, bool state)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i])
                objects[i].SetActive(state);
        }
    }

    private static AnalyticsManager? Analytics() =>
        EngineObject.FindFirstObjectByType<AnalyticsManager>() is { } analytics && analytics ? analytics : null;
}
