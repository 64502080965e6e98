/*
 * Tests the cues that guide the player around stages: popups tied to a trigger zone, the compass
 * button, and the war sprite over a ready door. The tests run in a booted Level1Run and build the
 * zones or the door from bare game objects, while the compass is the one found in the level. They
 * cause a change through the stick, a teleport, a static event or a direct call, then step time
 * and check what is visible. Several cues react only after a delay, so checks are placed on both
 * sides of it.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.progression;

/// <summary>The stage cues in the first level: the drop-zone locker and the information sign, the compass, the war sprite.</summary>
public sealed class StageCueTests
{
    /// <summary>
    /// Builds a trigger zone of 3 by 2 by 3 units with its centre raised by 1, so it spans 0 to 2
    /// above the given point. The collider is complete before T is added, so T can rely on it from
    /// the start.
    /// </summary>
    private static T Locker<T>(Vector3 at) where T : DropZoneLocker, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 2f, 3f);
        box.center = new Vector3(0f, 1f, 0f);
        return go.AddComponent<T>();
    }

    [Fact]
    public void The_locker_opens_once_the_player_stands_inside_and_closes_when_they_leave_and_the_sign_opens_while_moving()
    {
        using var run = new Level1Run();
        Vector3 start = run.Player.transform.position;
        // The zone's centre is 3 units away and its half width 1.5, so the player starts 1.5 units
        // outside its near edge. Both components get the same zone, which leaves movement as the
        // difference between them.
        DropZoneLocker locker = Locker<DropZoneLocker>(start + new Vector3(3f, 0f, 0f));
        StageInfoPopup sign = Locker<StageInfoPopup>(start + new Vector3(3f, 0f, 0f));
        run.Host.StepFrames(2);
        Assert.False(locker.IsPopUpOpened);

        // The stick stays held while the player enters, which proves that the locker waits for
        // standing still and the sign does not.
        run.Host.Input.SetGamepadStick(new Vector2(1f, 0f));
        Assert.True(run.Host.RunUntil(() => sign.IsPopUpOpened, 120), "the sign opens as soon as the player is inside");
        Assert.False(locker.IsPopUpOpened);
        run.Host.Input.SetGamepadStick(Vector2.Zero);
        Assert.True(run.Host.RunUntil(() => locker.IsPopUpOpened, 60), "the locker opens once the player stands still");

        run.Player.Teleport(start + new Vector3(-6f, 0f, 0f));
        Assert.True(run.Host.RunUntil(() => !locker.IsPopUpOpened && !sign.IsPopUpOpened, 30));
        run.Player.Teleport(start + new Vector3(3f, 0f, 0f));
        Assert.True(run.Host.RunUntil(() => locker.IsPopUpOpened, 30), "entering again opens it again");
    }

    [Fact]
    public void Entering_a_stage_hides_the_compass_and_it_returns_a_second_after_the_next_respawn()
    {
        using var run = new Level1Run();
        CompassButton compass = EngineObject.FindObjectsByType<CompassButton>().Single();
        Assert.True(compass.IsOpened);
        StageController.RaisePlayerGoesToStage();
        run.Host.StepSeconds(0.5f);
        Assert.False(compass.IsOpened);
        Assert.False(compass.gameObject.activeSelf);

        // The compass comes back between 0.9 s and 1.1 s after this call.
        run.Player.HandleTeleport();
        run.Host.StepSeconds(0.9f);
        Assert.False(compass.IsOpened);
        run.Host.StepSeconds(0.2f);
        Assert.True(compass.IsOpened);

        // A tap replays the objective once: the button is off until the shot has finished.
        compass.OnButtonClicked();
        Assert.False(compass.button!.interactable);
        run.Host.StepSeconds(4f);
        Assert.True(compass.button.interactable);
    }

    [Fact]
    public void A_ready_door_shows_its_war_sprite_only_once_the_tutorial_reaches_the_stage_step_and_a_static_lock_cancels_it()
    {
        using var run = new Level1Run();
        var doorObject = new GameObject("Door");
        var door = doorObject.AddComponent<Door>();
        door.currencyDropZone = doorObject.AddComponent<CurrencyDropZone>();
        door.currencyDropZone.IsUnlocked = true;
        var indicator = new GameObject("WarSprite");
        indicator.SetActive(false);
        var handlerObject = new GameObject("WarSpriteHandler");
        // The handler stays inactive until its door and indicator are assigned, so it never gets
        // enabled without them.
        handlerObject.SetActive(false);
        var handler = handlerObject.AddComponent<WarSpriteHandler>();
        handler.door = door;
        handler.indicator = indicator;
        handlerObject.SetActive(true);

        run.Host.StepSeconds(3f);
        // The handler is already active but the sprite is hidden: a ready door is not enough until
        // the static tutorial step reaches the stage step.
        Assert.True(handler.IsActive);
        Assert.False(indicator.activeSelf);
        KorvathTutorial.currentTutorialStep = TutorialSteps.GoToStage1;
        run.Host.StepSeconds(0.15f);
        Assert.True(indicator.activeSelf);

        door.onStaticLocked.Invoke(true);
        // Called directly as well as through the event, so the lock may arrive twice and must
        // still simply leave the sprite hidden.
        handler.OnStaticLocked(true);
        Assert.False(indicator.activeSelf);
        handler.OnStaticLocked(false);
        run.Host.StepSeconds(1f);
        // Locking again one second after unlocking must also cancel a show that is still pending,
        // so the sprite is checked two seconds later.
        handler.OnStaticLocked(true);
        run.Host.StepSeconds(2f);
        Assert.False(indicator.activeSelf);
    }
}
