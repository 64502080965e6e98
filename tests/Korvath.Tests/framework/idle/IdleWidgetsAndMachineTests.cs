/*
 * Tests the zone variants, progress bar and reward popup on a stepped engine host, and then a
 * machine that carries crates along a spline and turns them into products. The zone tests place a
 * walker inside a zone's box, step time and compare progress, events and position. The machine
 * tests build input storage, path, slots and output storage through one fixture and then let the
 * host run. Steps are needed between a change and its check wherever the effect comes from a
 * trigger, an animation or a frame update. Durations are picked to fall clearly before or after
 * the moment under test.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Splines;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Buildings;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.ArcadeIdleSystem.Zones;
using OlvoStudio.UIElements;

namespace Korvath.Tests.framework.idle;

public sealed class IdleZoneWidgetTests
{
    [Fact]
    public void A_snap_zone_pulls_a_standing_character_onto_its_mark_once_per_stop_and_is_ready_once_per_visit()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        // The player has to stand for 0.3 s. The zone's box reaches one unit from the origin on
        // each axis, so both the mark and the starting point used below lie inside it.
        SnapZone zone = ZoneRig.Zone<SnapZone>(Vector3.Zero, 0.3f, AllowedCharacterBitmaskEnum.Player);
        var mark = new GameObject("Mark");
        mark.transform.SetParent(zone.transform, false);
        mark.transform.position = new Vector3(0.5f, 0f, -0.5f);
        // A turn of -90 degrees about Y, which eulerAngles reports as 270 in the check below.
        mark.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        zone.directionObject = mark;
        // The zone was already enabled when the mark was assigned, so it needs another enable to
        // take the mark in.
        zone.enabled = false;
        zone.enabled = true; // remembers the mark as it is now
        int ready = 0;
        zone.onZoneReady += () => ready++;
        var (character, brain) = ZoneRig.Walker(CharacterType.Player);
        host.StepFrames(2);
        Assert.False(mark.activeSelf);

        character.transform.position = new Vector3(-0.3f, 0.25f, 0.2f);
        // One second covers the 0.3 s of standing and leaves time for the pull to finish.
        host.StepSeconds(1f);
        Assert.Equal(1, ready);
        Assert.Equal(1, zone.PullCount);
        Vector3 at = character.transform.position;
        // Height is left out of the distance, since the pull moves the character in X and Z but
        // keeps its Y.
        Assert.True(Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(0.5f, 0f, -0.5f)) < 0.01f, $"at {at}");
        Assert.Equal(0.25f, at.Y, 3); // its own height is kept
        Assert.Equal(270f, character.transform.eulerAngles.Y, 1);

        // Moving stops the pull; standing again pulls again, but the visit was ready already.
        brain.speed = 1f;
        host.StepFrames(3);
        brain.speed = 0f;
        host.StepSeconds(1f);
        Assert.Equal(2, zone.PullCount);
        Assert.Equal(1, ready);

        // Going far away ends the visit, and the three frames let the zone notice it. The return
        // is a new visit, so ready may fire a second time.
        character.transform.position = new Vector3(50f, 0f, 50f);
        host.StepFrames(3);
        character.transform.position = Vector3.Zero;
        host.StepSeconds(1f);
        Assert.Equal(2, ready);
    }

    [Fact]
    public void A_worker_is_never_pulled_by_a_snap_zone_for_the_player()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        // With a duration of 0 there is no waiting time that could explain a missing pull; the
        // character type is what keeps the worker where it stands.
        SnapZone zone = ZoneRig.Zone<SnapZone>(Vector3.Zero, 0f, AllowedCharacterBitmaskEnum.Player);
        var mark = new GameObject("Mark");
        mark.transform.position = new Vector3(0.5f, 0f, 0.5f);
        zone.directionObject = mark;
        var (character, _) = ZoneRig.Walker(CharacterType.AI);
        host.StepFrames(2);
        character.transform.position = Vector3.Zero;
        host.StepSeconds(1f);
        Assert.Equal(0, zone.PullCount);
        Assert.Equal(Vector3.Zero, character.transform.position);
    }

    [Fact]
    public void A_wait_zone_keeps_the_time_waited_while_moving_and_drains_before_it_reports_the_exit()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        WaitZone zone = ZoneRig.Zone<WaitZone>(Vector3.Zero, 1f);
        var bar = new GameObject("Bar");
        bar.transform.localScale = new Vector3(2f, 1f, 1f);
        zone.zoneUI.fillBar = bar.transform;
        zone.zoneUI.animationType = ZoneUI.AnimationType.UpMoveY;
        var events = new List<(ZoneState State, float Progress)>();
        int exits = 0;
        zone.onZoneAction += a => events.Add((a.zoneState, a.progress));
        zone.onZoneExit += () => exits++;
        var (character, brain) = ZoneRig.Walker(CharacterType.Player);
        host.StepFrames(2);
        character.transform.position = Vector3.Zero;
        // Half of the one second needed, so progress is about 0.5.
        host.StepSeconds(0.5f);
        brain.speed = 1f; // moving inside: the time waited stays
        host.StepSeconds(0.3f);
        // Had the 0.3 s of moving been counted, progress would be near 0.8; had moving reset it,
        // near 0. The range rules out both.
        Assert.InRange(zone.progress, 0.4f, 0.6f);
        Assert.Equal(ZoneState.CharacterStay, events[^1].State);

        character.transform.position = new Vector3(50f, 0f, 50f);
        // The exit is held back until progress reaches zero. About 0.5 is gone within 0.4 s in
        // all, so draining is quicker than filling, which takes a full second.
        host.StepSeconds(0.1f);
        Assert.Equal(0, exits); // still draining
        Assert.InRange(zone.progress, 0.05f, 0.4f);
        host.StepSeconds(0.3f);
        Assert.Equal(1, exits);
        Assert.Equal((ZoneState.CharacterExit, 0f), events[^1]);
        // The exit has been reported by now, but the bar's slide needs more time before its object
        // is switched off.
        host.StepSeconds(0.3f);
        Assert.False(bar.activeSelf); // slid down and away
    }

    [Fact]
    public void A_progress_bar_shows_and_hides_with_or_without_animation_and_empties_when_hidden()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var bar = new GameObject("Progress").AddComponent<ProgressUI>();
        var content = new GameObject("Content");
        content.transform.SetParent(bar.transform, false);
        bar.fillBarImage = content.AddComponent<Image>();
        bar.content = content;
        // The content starts hidden, so the first assertion below can only pass through
        // ShowHideUI.
        content.SetActive(false);
        host.Step();

        bar.ShowHideUI(true, false, 0f);
        Assert.True(content.activeSelf);
        bar.ChangeProgressBar(0f, 0f);
        // Runs from 0 to 0.6 in 0.5 s, so after 0.25 s it is near 0.3, and later it rests at 0.6.
        bar.ChangeProgressBar(0.6f, 0.5f);
        host.StepSeconds(0.25f);
        Assert.InRange(bar.GetProgress(), 0.2f, 0.4f);
        host.StepSeconds(0.5f);
        Assert.Equal(0.6f, bar.GetProgress(), 3);
        // Without animation the content is switched off and the progress emptied within the call,
        // so no step is needed before the checks.
        bar.ShowHideUI(false, false, 0f);
        Assert.False(content.activeSelf);
        Assert.Equal(0f, bar.GetProgress());

        // Animated: it pops in, and out after its delay, and only then is switched off and emptied.
        bar.ShowHideUI(true, true, 0f);
        bar.ChangeProgressBar(1f, 0f);
        host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, content.transform.localScale);
        // The 0.2 s delay comes first. At 0.3 s the closing animation is still running and the
        // content is active; at 0.6 s it is over.
        bar.ShowHideUI(false, true, 0.2f);
        host.StepSeconds(0.3f);
        Assert.True(content.activeSelf);
        host.StepSeconds(0.3f);
        Assert.False(content.activeSelf);
        Assert.Equal(0f, bar.GetProgress());

        // Sliding: up into view from below, down out of view.
        bar.ShowHideUI(true);
        host.StepSeconds(0.4f);
        Assert.Equal(bar.localMoveY, content.transform.localPosition.Y, 3);
        bar.ShowHideUI(false);
        host.StepSeconds(0.4f);
        Assert.False(content.activeSelf);
    }

    [Fact]
    public void A_reward_popup_formats_its_detail_and_readies_its_button_as_the_popup_shows()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var go = new GameObject("Offer");
        // Kept inactive until popup, spinner, button and format are assigned, so the zone does not
        // wake half configured.
        go.SetActive(false);
        var popup = go.AddComponent<Popup>();
        popup.popupContent = new GameObject("Content").AddComponent<RectTransform>();
        var indicator = new GameObject("Spinner");
        var button = new GameObject("Watch").AddComponent<AnimatedButton>();
        var zone = go.AddComponent<RewardPopupZone>();
        zone.popup = popup;
        zone.activityIndicator = indicator;
        zone.rewardButton = button;
        zone.detailTextFormat = "{0} coins for {1} s";
        zone.formatParams = ["250", "30"];
        go.SetActive(true);
        host.Step();

        // isFormatted is not set yet, so the format is ignored and the label stays empty.
        zone.OnDetailTextFormatChange();
        Assert.Equal("", zone.DetailLabel); // not a formatted popup
        zone.isFormatted = true;
        zone.OnFormatParamsChange();
        Assert.Equal("250 coins for 30 s", zone.DetailLabel);
        // The format names two parameters and gets one. The label falls back to the raw format
        // instead of failing or keeping the previous text.
        zone.formatParams = ["250"];
        zone.OnFormatParamsChange();
        Assert.Equal("{0} coins for {1} s", zone.DetailLabel); // a parameter short: shown as written

        // Spinner and button are opposites: turning the spinner on disables the button. Showing
        // the popup reverses both, checked one step later.
        zone.HandleActivityIndicator(true);
        Assert.True(indicator.activeSelf);
        Assert.False(button.Enabled);
        popup.Show();
        host.Step();
        Assert.False(indicator.activeSelf);
        Assert.True(button.Enabled);
    }
}

public sealed class TileMachineTests
{
    /// <summary>
    /// A complete machine between two storages: crates go in at the left, bills come out at the
    /// right. Currencies are kept as fields so that a test can check by reference what was
    /// produced.
    /// </summary>
    private sealed class Belt
    {
        public readonly Currency Crate = new() { id = "crate" };
        public readonly Currency Bill = new() { id = "bill" };
        public readonly InputStorage Input;
        public readonly OutputStorage Output;
        public readonly TileMachine Machine;

        public Belt(int crates, int outputCapacity, int slotCount)
        {
            ResourceItem crate = IdleItems.Template(Crate);
            ResourceItem bill = IdleItems.Template(Bill, 0.2f);
            Input = Store<InputStorage>("In", new Vector3(-3f, 0f, 0f), Crate, 20);
            Output = Store<OutputStorage>("Out", new Vector3(3f, 0f, 0f), Bill, outputCapacity);
            // The crates are in the input before the first step, so the machine has work from the
            // start. Their number has to stay within the capacity of 20.
            for (int i = 0; i < crates; i++)
                Input.AddItem(IdleItems.Make(crate));
            var go = new GameObject("Machine");
            var path = go.AddComponent<SplinePath>();
            // The path is 4 units long, so a speed of 4 gives a run of one second. The stop point
            // at 0.5 is the middle of the belt.
            path.points.AddRange([new Vector3(-2f, 0.5f, 0f), new Vector3(0f, 0.5f, 0f), new Vector3(2f, 0.5f, 0f)]);
            path.stopPoints.Add(0.5f);
            Machine = go.AddComponent<TileMachine>();
            Machine.inputStorage = Input;
            Machine.outputStorage = Output;
            Machine.yieldResourceItem = bill;
            Machine.itemMoveSpeed = 4f; // one second a run
            Machine.itemPullInterval = 0.3f;
            // Each slot has its own follower on the shared path, so slotCount bounds how many
            // items can ride at once.
            for (int i = 0; i < slotCount; i++)
            {
                var slotObject = new GameObject("Slot" + i);
                var follower = slotObject.AddComponent<SplineFollower>();
                follower.path = path;
                var slot = slotObject.AddComponent<MachineSlot>();
                slot.machine = Machine;
                slot.splineController = follower;
                Machine.slots.Add(slot);
            }
        }

        private static T Store<T>(string name, Vector3 at, Currency currency, int capacity) where T : Storage, new()
        {
            var go = new GameObject(name);
            go.transform.position = at;
            var storage = go.AddComponent<T>();
            storage.capacity = capacity;
            storage.currencies.Add(currency);
            return storage;
        }
    }

    [Fact]
    public void Crates_pulled_onto_the_belt_come_out_as_products_in_the_output_storage()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var belt = new Belt(crates: 3, outputCapacity: 10, slotCount: 3);
        host.Step();
        // The machine works on the very list of its input storage, not on a copy, so an item
        // pulled onto the belt is gone from the storage too.
        Assert.Same(belt.Input.items, belt.Machine.items);

        // The limit ends the wait if the belt never starts. Just after the start one item is on
        // it, because pulls are 0.3 s apart.
        host.RunUntil(() => belt.Machine.isWorking, 120);
        Assert.Equal(1, belt.Machine.ItemCount);
        Assert.True(host.RunUntil(() => belt.Output.items.Count == 3, 6 * 60), $"out {belt.Output.items.Count}");
        Assert.All(belt.Output.items, i => Assert.Same(belt.Bill, i.currency));
        Assert.Empty(belt.Input.items);
        Assert.Equal(3, belt.Machine.AnimationCount); // once per item, at the belt's stop point
        // The last product may land before the machine has settled, so it gets half a second to
        // free its slots and stop.
        host.StepSeconds(0.5f);
        Assert.False(belt.Machine.isWorking);
        Assert.Equal(0, belt.Machine.ItemCount);
        Assert.Equal(3, belt.Machine.OutputSlotIndex);
        Assert.All(belt.Machine.slots, s => Assert.False(s.IsBusy));
    }

    [Fact]
    public void The_belt_waits_while_its_products_would_not_fit_the_output_and_never_overwrites_a_slot()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        // One slot and room for two products, so of six crates two are used and four must stay
        // behind. Eight seconds is far more than the two runs take.
        var belt = new Belt(crates: 6, outputCapacity: 2, slotCount: 1);
        host.StepSeconds(8f);
        Assert.Equal(2, belt.Output.items.Count);
        Assert.Equal(4, belt.Input.items.Count); // nothing lost: the rest waits in the input
        Assert.Equal(2, belt.Machine.DroppedCount);
        Assert.False(belt.Machine.isWorking);

        // Room in the output: the belt goes on.
        belt.Output.TakeLastItem(null, 1f, 0.2f);
        host.StepSeconds(3f);
        Assert.Equal(2, belt.Output.items.Count);
        Assert.Equal(3, belt.Input.items.Count);
    }
}
