using System.Collections;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>
/// A trap bridge: stepping on its last step (or falling through it) drops its planks and the player dies; the
/// broken state is kept in the preferences under <see cref="key"/>. A bridge named in the remote repair list gets
/// a repair zone on the next respawn, and paying it flies the planks back.
/// </summary>
public class Bridge : FallableArea
{
    public const float RepairDelayMaxSeconds = 1f;

    public List<BridgePart> bridgeParts = [];
    public string key = string.Empty;
    public List<BridgePart> lastSteps = [];
    public bool _reset;
    public bool preBreak;
    public bool _hasBridgeShowEventSend;
    public bool isBroken;

    private Action? _onRespawn;

    /// <summary>The remote repair list names this bridge.</summary>
    public bool IsRepairable =>
        RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { repairSystemActivatedBridges: { } keys }
        && Array.IndexOf(keys, key) >= 0;

    /// <summary>The preferences remember the bridge broken.</summary>
    public bool IsBrokenStored => key.Length > 0 && Preferences.HasKey(key);

    private bool IsZonePaid => currencyDropZone && currencyDropZone!.IsUnlocked;

    protected override void Start()
    {
        if (preBreak)
            StoreBroken();
        bool repairable = IsRepairable;
        isBroken = IsBrokenStored;
        isRepaired = repairable && IsZonePaid;
        if (isBroken && !(repairable && isRepaired))
        {
            bool destroy = !repairable || (currencyDropZone && currencyDropZone!.IsOpened);
            Affect(bridgeParts, destroy);
            if (repairable && !preBreak)
                Affect(lastSteps, destroy);
        }
        bool zone = repairable && isBroken && !isRepaired;
        if (currencyDropZone)
        {
            currencyDropZone!.isDefaultEnabled = zone;
            currencyDropZone.gameObject.SetActive(zone);
        }
    }

    protected override void OnEnable()
    {
        _onRespawn ??= OnPlayerRespawnOrRevive;
        Player.onPlayerRespawn += _onRespawn;
        Player.onPlayerRevive += _onRespawn;
    }

    protected override void OnDisable()
    {
        Player.onPlayerRespawn -= _onRespawn;
        Player.onPlayerRevive -= _onRespawn;
    }

    /// <summary>The player fell through: the bridge breaks for good (and on a repairable bridge the last steps go too).</summary>
    public override void Activate()
    {
        if (isBroken)
            return;
        StoreBroken();
        isBroken = true;
        for (int i = 0; i < bridgeParts.Count; i++)
            if (bridgeParts[i])
                bridgeParts[i].Fall(false);
        if (IsRepairable)
            DropLastSteps();
    }

    /// <summary>A foot on the last step: true when the player falls.</summary>
    public bool OnLastStepStepped()
    {
        if (!IsRepairable || preBreak || IsZonePaid)
        {
            if (isBroken)
                return false;
            DropLastSteps();
            return true;
        }
        return true;
    }

    public override void OnInteracted()
    {
        if (!IsRepairable || !isBroken || isRepaired || _hasBridgeShowEventSend)
            return;
        _hasBridgeShowEventSend = true;
        SendEvent(BasicEventType.Show);
    }

    /// <summary>The repair zone was paid: every plank flies back, each after its own random delay of up to 1 s.</summary>
    public void RepairBridge()
    {
        if (gameObject.activeInHierarchy)
        {
            for (int i = 0; i < bridgeParts.Count; i++)
                StartCoroutine(ResetLater(bridgeParts[i]));
            if (!preBreak)
                for (int i = 0; i < lastSteps.Count; i++)
                    StartCoroutine(ResetLater(lastSteps[i]));
        }
        isRepaired = true;
        if (!_hasBridgeShowEventSend)
        {
            _hasBridgeShowEventSend = true;
            SendEvent(BasicEventType.Show);
        }
        SendEvent(BasicEventType.Buy);
    }

    private static IEnumerator ResetLater(BridgePart part)
    {
        yield return new WaitForSecondsRealtime(Rng.Range(0f, RepairDelayMaxSeconds));
        if (part)
            part.Reset(false);
    }

    private void OnPlayerRespawnOrRevive()
    {
        bool repairable = IsRepairable;
        if (!repairable && _reset)
        {
            for (int i = 0; i < lastSteps.Count; i++)
                if (lastSteps[i])
                    lastSteps[i].Reset(false);
        }
        if (repairable && isBroken && !isRepaired && currencyDropZone && !currencyDropZone!.IsUnlocked && !currencyDropZone.IsOpened)
            currencyDropZone.OpenWithAnim();
    }

    private void DropLastSteps()
    {
        for (int i = 0; i < lastSteps.Count; i++)
            if (lastSteps[i])
                lastSteps[i].Fall(false);
        _reset = true;
    }

    private void StoreBroken()
    {
        if (key.Length == 0)
        {
            Log.Warning("Bridge: '" + name + "' has no key; its broken state is not remembered.", this);
            return;
        }
        Preferences.SetInt(key, 1);
        Preferences.Save();
    }

    private static void Affect(List<BridgePart> parts, bool destroy)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i])
                continue;
            if (destroy)
                Destroy(parts[i].gameObject);
            else
                parts[i].Fall(false);
        }
    }

    // The show event has no price; the buy event names the repair zone's (the analytics write "null" for none).
    private void SendEvent(BasicEventType type)
    {
        if (AnalyticsManager.Instance is not { } analytics || !analytics)
            return;
        string cost = type == BasicEventType.Buy && currencyDropZone
            ? EventHelper.GetEventName(currencyDropZone!.dropZoneOpeningRequirements) ?? string.Empty
            : string.Empty;
        analytics.SendRepairBridgeEvent(type, key, cost);
    }
}
