/*
 * Builds the objects that the zone tests share: a hand-made drop zone, a paying player and a
 * backpack that counts its throws. Zone returns its object inactive so that a test can add
 * follow-ups, listeners or saved progress before activating it. Payer then finds active zones by
 * layer and pays through the backpack it is given, whose delayed callback tells the zone that a
 * piece has landed.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.world.zones;

/// <summary>A backpack whose pieces land a fixed time after the throw (scaled time), counted as they go.</summary>
internal sealed class CountingBackpack : IBackpack
{
    public float flightSeconds = 0.3f;
    public int thrown;
    public int landed;

    public bool ThrowLock { get; set; }

    /// <summary>
    /// The throw is counted at once, while landed and the callback wait for the flight time. A test
    /// can therefore see pieces in the air as the difference between the two counters.
    /// </summary>
    public void ThrowItem(CurrencyTypes currency, Transform target, Action? onComplete)
    {
        thrown++;
        Tween.DelayedCall(flightSeconds, () =>
        {
            landed++;
            onComplete?.Invoke();
        }, false);
    }

    /// <summary>
    /// The backpack refuses nothing, and ThrowLock is only stored, so a missing throw in a test
    /// comes from the zone or the payer.
    /// </summary>
    public bool CanThrowItem(CurrencyTypes currency) => true;

    public void ChangeThrowControl(bool state) => ThrowLock = state;
}

/// <summary>Drop zones built by hand: a trigger on the zone layer, a ground model, counters with a text template.</summary>
internal static class ZoneFixture
{
    public const int ZoneLayer = 11;

    public static CurrencyDropZone Zone(string key, Vector3 at, bool enabled, params (CurrencyTypes Type, int Count)[] price)
    {
        var go = new GameObject("Zone " + key);
        go.SetActive(false);
        go.transform.position = at;
        go.layer = ZoneLayer;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The pad reaches 1.5 units from its centre on the ground. A payer of radius 0.5 at the
        // centre touches it, but not a zone placed 10 or 20 units away.
        trigger.size = new Vector3(3f, 0.2f, 3f);
        var zone = go.AddComponent<CurrencyDropZone>();
        zone.key = key;
        zone.isDefaultEnabled = enabled;
        foreach ((CurrencyTypes type, int count) in price)
            zone.dropZoneOpeningRequirements.Add(new DropZoneOpeningRequirement(type, count));

        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        var animator = go.AddComponent<DropZoneAnimator>();
        animator.model = model.transform;
        zone.dropzoneAnimator = animator;

        var jump = new GameObject("JumpPoint");
        jump.transform.SetParent(go.transform, false);
        zone.dropZoneJumpPoint = jump.transform;

        var counters = new GameObject("Counters");
        counters.transform.SetParent(go.transform, false);
        var templateObject = new GameObject("CounterTemplate");
        // The template stays inactive because it serves only as a pattern for the counters and
        // must not show up as one.
        templateObject.SetActive(false);
        templateObject.transform.SetParent(go.transform, false);
        var template = templateObject.AddComponent<DropZoneUIContainer>();
        template.text = templateObject.AddComponent<Text>();
        var ui = go.AddComponent<DropZoneUI>();
        ui.parent = counters.transform;
        ui.lootContainer = template;
        zone.dropZoneUI = ui;
        return zone;
    }

    /// <summary>The player side: a range controller at <paramref name="at"/> paying through <paramref name="backpack"/>.</summary>
    public static PlayerDropZoneRangeController Payer(Vector3 at, IBackpack backpack)
    {
        var go = new GameObject("Payer");
        go.transform.position = at;
        var range = go.AddComponent<PlayerDropZoneRangeController>();
        range.radius = 0.5f;
        // The mask is a bit field, so layer 11 becomes bit 11, which is 2048. It must match the
        // layer set in Zone, or the payer finds nothing.
        range.targetMask = 1 << ZoneLayer;
        range.backpack = backpack;
        return range;
    }

    /// <summary>
    /// Stores an earlier payment for a zone key. Call it after the wallet has been set up and
    /// before the zone is activated; without a SaveManager instance it throws. A paid amount does
    /// not mark the line as completed unless the caller says so.
    /// </summary>
    public static void SaveProgress(string key, CurrencyTypes type, float paid, bool completed = false)
    {
        SaveManager save = SaveManager.Instance!;
        save.LoadDropZoneProgression(key, type);
        save.SaveDropZone(key, type, new DropZoneProgression(completed, paid), true);
    }

    /// <summary>
    /// The type must be one of the zone's price lines, and the zone must have been started, since
    /// its controllers are what is read.
    /// </summary>
    public static float Paid(CurrencyDropZone zone, CurrencyTypes type) => zone.Controllers[type].dropZoneProgression.currentCount;

    public static string CounterText(CurrencyDropZone zone, CurrencyTypes type) => zone.dropZoneUI!.dropZoneUIMap[type].text!.text;
}
