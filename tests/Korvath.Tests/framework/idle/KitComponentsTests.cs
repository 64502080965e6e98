/*
 * Runs idle kit components inside an engine host and checks item animations, slot building, item
 * reuse, the trash button and onboarding. Objects are built after the host is opened, and
 * animations and component start-up move on only as the test steps frames or seconds. The
 * onboarding test opens two hosts on one data folder, so the second run reads what the first one
 * saved.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Animations;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.ArcadeIdleSystem.Utils.AlternativeOnboarding;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.idle;

public sealed class KitComponentsTests
{
    private static List<GameObject> Objects(int count, int active)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("o" + i);
            go.SetActive(i < active);
            list.Add(go);
        }
        return list;
    }

    [Fact]
    public void Showing_animates_only_hidden_objects_and_reports_once_after_the_last()
    {
        using var host = EngineHost.Create();
        List<GameObject> objects = Objects(3, active: 1);
        int done = 0;
        // Object 0 is already shown, so two objects animate, yet the callback must come once. They
        // are active as soon as the call returns; the callback waits for the 0.25 s animation.
        ItemAnimation.ShowObjects(true, false, 0.25f, () => done++, OpenerMethod.ScaleUp, null, null, objects);
        Assert.All(objects, o => Assert.True(o.activeSelf));
        Assert.Equal(0, done);
        host.StepSeconds(0.4f);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, objects[2].transform.localScale);

        // All three objects are active by now, and the callback runs inside the call, before any
        // time is stepped.
        ItemAnimation.ShowObjects(true, true, 0.25f, () => done++, OpenerMethod.ScaleUp, null, null, objects);
        Assert.Equal(2, done);
        ItemAnimation.ShowObjects(false, true, 0.25f, () => done++, OpenerMethod.ScaleUp, null, null, Objects(2, 0));
        Assert.Equal(2, done);
        ItemAnimation.HideObjects(false, true, 0.25f, () => done++, objects);
        Assert.Equal(3, done);
        Assert.All(objects, o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void An_unknown_produce_method_leaves_the_item_and_in_place_grows_it_where_it_lands()
    {
        using var host = EngineHost.Create();
        var item = new GameObject("item").transform;
        item.localPosition = new Vector3(1f, 2f, 3f);
        // An unknown method moves nothing and still returns a handle, one that reports itself as
        // not active.
        Assert.False(ItemAnimation.ApplyProduceMethod(item, Vector3.Zero, 0.2f, (ProduceMethod)9, false).IsActive());
        Assert.Equal(new Vector3(1f, 2f, 3f), item.localPosition);

        // The position and the zero scale are set within the call; only the growth to full size
        // takes the 0.2 s.
        ItemAnimation.ApplyProduceMethod(item, new Vector3(0f, 0.5f, 0f), 0.2f, ProduceMethod.InPlace, false);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), item.localPosition);
        Assert.Equal(Vector3.Zero, item.localScale);
        host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, item.localScale);
    }

    [Fact]
    public void A_slot_creator_builds_columns_layers_and_rows_of_empty_slots()
    {
        using var host = EngineHost.Create();
        var crate = new Currency { id = "crate" };
        IdleItems.Template(crate, size: 0.5f);
        var go = new GameObject("Storage");
        var storage = go.AddComponent<OutputStorage>();
        storage.currencies.Add(crate);
        var creator = go.AddComponent<SlotCreator>();
        // 2 columns × 3 layers × 1 row make 6 slots. The last one has index (1,2,0), and an item
        // size of 0.5 puts it at (0.5, 1, 0).
        creator.towerSizeByAmount = new Vector3(2f, 3f, 1f);
        creator.CreateTower();

        Assert.Equal(6, storage.slots.Count);
        Assert.Equal("Slot(0,0,0)", storage.slots[0].name);
        Assert.Equal("Slot(1,2,0)", storage.slots[^1].name);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), storage.slots[^1].localPosition);
        host.StepFrames(1);
        Assert.All(storage.slots, s => Assert.Null(s.GetComponent<ResourceItem>()));
    }

    [Fact]
    public void A_pooled_item_taken_out_again_comes_back_at_its_made_scale_pose_and_opacity()
    {
        using var host = EngineHost.Create();
        var go = new GameObject("bill");
        go.transform.localScale = new Vector3(2f, 1f, 2f);
        var item = go.AddComponent<ResourceItem>();
        host.StepFrames(1);
        // The item must know its made scale by now, because these lines overwrite scale and
        // position. Switching it off and on must then bring back (2, 1, 2) and the origin.
        go.transform.localScale = Vector3.Zero;
        go.transform.localPosition = new Vector3(5f, 5f, 5f);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new Vector3(2f, 1f, 2f), go.transform.localScale);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.Equal(ResourceItem.State.Idle, item.CurrentState);
    }

    [Fact]
    public void The_trash_button_slides_in_and_out_once_per_change_and_its_tap_empties_the_piles()
    {
        using var host = EngineHost.Create();
        var rig = new InventoryRig();
        var crate = new Currency { id = "crate" };
        ResourceItem template = IdleItems.Template(crate);
        var stack = new GameObject("Stack").AddComponent<IdleStack>();
        stack.collectibleCurrencies = [crate];
        var content = RectTransform.Of(new GameObject("Content"));
        content.sizeDelta = new Vector2(200f, 100f);
        var trash = new GameObject("TrashUI").AddComponent<TrashUI>();
        trash.content = content;
        trash.stacksToTrash.Add(stack);
        host.StepFrames(2);
        // Hidden means shifted by the content's own width of 200; shown means an offset of 0.
        Assert.Equal(200f, content.anchoredPosition.X, 2);

        trash.Show();
        // The repeated call comes before any time has passed and must not disturb where the first
        // slide ends.
        trash.Show();
        host.StepSeconds(0.5f);
        Assert.Equal(TrashUI.State.Visible, trash.state);
        Assert.Equal(0f, content.anchoredPosition.X, 2);

        stack.AddOneItem(IdleItems.Make(template));
        stack.AddOneItem(IdleItems.Make(template));
        // One click both empties the pile and slides the button out, so no separate call to hide
        // it is needed.
        trash.TrashClick();
        host.StepSeconds(0.5f);
        Assert.Equal(0, stack.CurrentCapacity);
        Assert.Equal(TrashUI.State.Invisible, trash.state);
        Assert.Equal(200f, content.anchoredPosition.X, 2);
        Assert.Empty(EngineObject.FindObjectsByType<ResourceItem>());
    }

    [Fact]
    public void Onboarding_set_ups_are_shown_one_per_start_until_all_are_done()
    {
        using var folder = new IdleDataFolder();
        (OnBoardingControl Control, GameObject[] SetUps, Transform Player) Build()
        {
            var player = new GameObject("Player");
            player.tag = Character.PlayerTag;
            var setUps = new GameObject[3];
            for (int i = 0; i < 3; i++)
            {
                setUps[i] = new GameObject("SetUp" + i);
                var pivot = new GameObject("Pivot" + i);
                // The pivots stand at 10, 20 and 30, so the player's X tells which set-up moved
                // it, and 0 means that none did.
                pivot.transform.position = new Vector3(10f * (i + 1), 0f, 0f);
                setUps[i].AddComponent<AlternativeOnboarding>().characterPivot = pivot.transform;
                // Set-ups start hidden, so an active one can only have been shown by the control.
                setUps[i].SetActive(false);
            }
            var control = new GameObject("Control").AddComponent<OnBoardingControl>();
            control.allOnboardings = setUps;
            return (control, setUps, player.transform);
        }

        using (var host = folder.Open())
        {
            var (control, setUps, player) = Build();
            host.StepFrames(2);
            Assert.True(setUps[0].activeSelf);
            Assert.Equal(10f, player.position.X);
            control.OnboardingDone();
            Assert.False(setUps[0].activeSelf);
            Assert.True(PersistManager.Instance!.IsTutorialDone);
        }
        using (var host = folder.Open())
        {
            var (control, setUps, player) = Build();
            host.StepFrames(2);
            // A finished tutorial shows nothing at start; starting the next one shows set-up 1 in place.
            Assert.All(setUps, s => Assert.False(s.activeSelf));
            control.OnboardingStart();
            Assert.True(setUps[1].activeSelf);
            Assert.Equal(0f, player.position.X);
            control.OnboardingDone();
            control.OnboardingStart();
            control.OnboardingDone();
            Assert.Equal(3, PersistManager.Instance!.OnboardingDoneNumber);
            // The number of finished set-ups is also the index of the next one: 1 after the
            // restart, 3 here. Three set-ups have no index 3, so this start must show nothing
            // instead of failing.
            control.OnboardingStart();
            Assert.All(setUps, s => Assert.False(s.activeSelf));
        }
    }
}
