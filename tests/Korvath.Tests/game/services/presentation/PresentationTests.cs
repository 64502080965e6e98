/*
 * Drives small visual helpers on a stepped engine host and reads the outcome from transforms,
 * images, quality settings and animator parameters. Each test builds the few objects it needs on
 * its own host; the animation test takes host, player and joystick from a combat arena. An
 * assertion straight after a call checks its immediate effect, while one after a step checks what
 * frames or elapsed time produced. Components with public references get them filled in before the
 * call or activation that uses them.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.services.presentation;

/// <summary>Curve flights, letterbox bars, the shadow switch, the running animation speed, the name label and the mirrorer.</summary>
public sealed class PresentationTests
{
    [Fact]
    public void A_flight_of_no_duration_lands_and_reports_in_the_starting_call()
    {
        using var host = EngineHost.Create();
        var item = new GameObject("Item").transform;
        bool done = false;
        // No step follows, so both the final position and the callback have to happen inside this
        // call.
        TweenHandler.DoSplineMove(item, new Vector3(3f, 2f, 1f), 0f, () => done = true);
        Assert.True(done);
        Assert.Equal(new Vector3(3f, 2f, 1f), item.position);
    }

    [Fact]
    public void Two_flights_from_one_start_take_different_curves_and_both_end_exactly_on_the_target_even_while_paused()
    {
        using var host = EngineHost.Create();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var target = new Vector3(0f, 0f, 10f);
        int landed = 0;
        TweenHandler.DoSplineMove(a, target, 1f, () => landed++);
        TweenHandler.DoSplineMove(b, target, 1f, () => landed++);
        // The pause sets the time scale to 0 before the first step, so flights that ran on scaled
        // time would never leave the start.
        GameManager.Instance!.PauseGame(42);
        host.StepSeconds(0.5f);
        // Start, target and duration are the same for both, so a difference halfway can only come
        // from the curve each flight took.
        Assert.NotEqual(a.position, b.position);
        // 0.5 s plus 0.6 s passes the 1 s duration. The positions are then compared without a
        // tolerance, so a flight must end on the target itself and not merely near it.
        host.StepSeconds(0.6f);
        Assert.Equal(2, landed);
        Assert.Equal(target, a.position);
        Assert.Equal(target, b.position);
        GameManager.Instance.ResumeGame(42);
    }

    /// <summary>
    /// Builds a canvas with two bars at their closed offsets, y = 200 and y = -200, and wires them
    /// to a new MovieEffect. Open brings both towards y = 0 and Close sends them back to these
    /// offsets. A host must exist before the call.
    /// </summary>
    private static (MovieEffect Effect, Image Top, Image Bottom) Bars()
    {
        var canvas = new GameObject("Canvas");
        RectTransform.Of(canvas);
        canvas.AddComponent<Canvas>();
        Image Bar(string name, float y)
        {
            var go = new GameObject(name);
            go.transform.SetParent(canvas.transform, false);
            RectTransform rect = RectTransform.Of(go);
            rect.sizeDelta = new Vector2(1080f, 200f);
            rect.anchoredPosition = new Vector2(0f, y);
            // The bars start inactive, so an active bar after Open shows that the effect switched
            // it on.
            go.SetActive(false);
            return go.AddComponent<Image>();
        }
        Image top = Bar("Top", 200f), bottom = Bar("Bottom", -200f);
        var effect = new GameObject("Movie").AddComponent<MovieEffect>();
        effect.top = top;
        effect.bottom = bottom;
        return (effect, top, bottom);
    }

    [Fact]
    public void Opening_the_letterbox_while_it_closes_turns_it_back_from_where_it_is_and_closing_twice_does_nothing()
    {
        using var host = EngineHost.Create();
        var (effect, top, bottom) = Bars();
        effect.Open();
        host.StepSeconds(1.1f);
        Assert.Equal(0f, top.rectTransform.anchoredPosition.Y, 2);
        Assert.True(bottom.gameObject.activeSelf);

        effect.Close();
        host.StepSeconds(0.3f);
        float partway = top.rectTransform.anchoredPosition.Y;
        // 0.3 s into closing, the bar must be strictly between open (0) and closed (200);
        // otherwise the turn-back below would prove nothing.
        Assert.InRange(partway, 1f, 199f);
        // A second Close during the closing must neither reopen the bars nor upset the Open that
        // follows.
        effect.Close();
        Assert.False(effect.IsOpened);
        effect.Open();
        host.Step();
        // One frame after reopening, the bar may not be further out than it was. A reopening that
        // began at the closed offset would jump to about 200 and fail here.
        Assert.True(top.rectTransform.anchoredPosition.Y <= partway + 0.01f);
        host.StepSeconds(1.1f);
        Assert.Equal(0f, top.rectTransform.anchoredPosition.Y, 2);

        effect.Close();
        host.StepSeconds(1.1f);
        Assert.Equal(200f, top.rectTransform.anchoredPosition.Y, 1);
        Assert.Equal(-200f, bottom.rectTransform.anchoredPosition.Y, 1);
        Assert.False(top.gameObject.activeSelf);
    }

    [Fact]
    public void At_high_quality_shadows_go_off_on_a_stage_come_back_on_respawn_and_a_stage_ignores_quality_changes()
    {
        using var host = EngineHost.Create();
        GameManager game = GameManager.Instance!;
        // The quality is static, so it is set here, before the handler exists, and the test does
        // not depend on what was there before.
        GameManager.currentQualityType = QualityType.High;
        var handler = new GameObject("Shadows").AddComponent<ShadowHandler>();
        host.Step();
        game.IsPlayerInBase = true;
        Assert.Equal(ShadowQuality.HardOnly, QualitySettings.shadows);

        game.IsPlayerInBase = false;
        StageController.RaisePlayerGoesToStage();
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        // In the base, High gives hard shadows. The same request on a stage leaves them off, so
        // the stage outranks the quality setting.
        game.ChangeQuality(QualityType.High);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);

        var player = new GameObject("Player").AddComponent<Player>();
        // IsPlayerInBase is still false here, so it is the teleport itself that brings the shadows
        // back.
        player.HandleTeleport();
        Assert.Equal(ShadowQuality.HardOnly, QualitySettings.shadows);
        game.IsPlayerInBase = true;
        game.ChangeQuality(QualityType.Low);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        Assert.False(handler.CurrentShadowState);
    }

    [Fact]
    public void The_animation_speed_is_one_while_standing_and_twice_the_set_speed_while_the_player_walks()
    {
        using var arena = new Korvath.Tests.game.combat.CombatArena();
        arena.SpawnPlayer(Vector3.Zero);
        // The adjuster reaches its parameters by name, so the controller has to declare both of
        // them.
        var controller = new AnimatorController("Test");
        controller.AddParameter("AnimSpeed", AnimatorControllerParameterType.Float, 1f);
        controller.AddParameter("IsRunning", AnimatorControllerParameterType.Bool);
        controller.AddState("Idle");
        var go = new GameObject("Follower");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var adjuster = go.AddComponent<AnimSpeedAdjuster>();
        adjuster.animator = animator;
        adjuster.hasRunningState = true;

        // The speed is only remembered while the player stands, so the animator still reads 1.
        // Once the stick moves, it gets 2 x 1.4 = 2.8.
        adjuster.ChangeAnimSpeed(1.4f);
        Assert.Equal(1f, animator.GetFloat("AnimSpeed"));

        arena.Joystick.SetAxes(0f, 1f);
        arena.Host.StepFrames(3);
        Assert.Equal(2.8f, animator.GetFloat("AnimSpeed"), 4);
        Assert.True(animator.GetBool("IsRunning"));
        arena.Joystick.SetAxes(0f, 0f);
        arena.Host.StepFrames(3);
        Assert.Equal(1f, animator.GetFloat("AnimSpeed"));
        Assert.False(animator.GetBool("IsRunning"));
    }

    [Theory]
    // A first start's profile is named "Player 1" by the profile controller itself.
    [InlineData(null, false, "Player 1")]
    [InlineData(null, true, "Player 1")]
    [InlineData("Rook", false, "Rook")]
    [InlineData("Rook", true, "Rook")]
    public void A_name_label_and_a_name_field_show_the_profile_name(string? name, bool isInput, string shown)
    {
        using var host = EngineHost.Create();
        if (name is not null)
        {
            var profile = new GameObject("Profile").AddComponent<_Game.Scripts.Scripts_Korvath.ProfileCustomization.CustomProfileController>();
            host.Step();
            profile.UpdateProfile(name);
        }
        var go = new GameObject("Name");
        // The object stays inactive until its references are set, because activation writes the
        // name: the text is read straight afterwards, with no step between.
        go.SetActive(false);
        var setter = go.AddComponent<PlayerNameSetter>();
        setter.isInput = isInput;
        setter.text = new GameObject("Label").AddComponent<Text>();
        setter.inputField = new GameObject("Field").AddComponent<InputField>();
        go.SetActive(true);
        Assert.Equal(shown, isInput ? setter.inputField.text : setter.text.text);
    }

    [Fact]
    public void A_mirrorer_copies_its_target_and_puts_its_object_back_when_removed()
    {
        using var host = EngineHost.Create();
        var highlighted = new GameObject("Highlighted").transform;
        highlighted.position = new Vector3(1f, 2f, 3f);
        var copy = new GameObject("Copy").transform;
        copy.position = new Vector3(-5f, 0f, 4f);
        var mirrorer = highlighted.gameObject.AddComponent<HardTransformMirrorer>();
        mirrorer.Mirror(copy);
        host.Step();
        // The position compared after removal is the one held before Mirror was called, so the
        // mirrorer must keep it before the first copy overwrites it.
        Assert.Equal(copy.position, highlighted.position);
        EngineObject.Destroy(mirrorer);
        host.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), highlighted.position);
    }
}
