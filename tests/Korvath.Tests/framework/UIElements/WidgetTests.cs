/*
 * Checks small UI widgets one by one: currency bar, loading bar, range field, switch and the
 * floater that sends earned currency to the inventory. Each test builds its widget by hand on a
 * fresh host, then steps time to look at an animation while it runs and after it has ended.
 * Widgets that read their fields on waking are put together on an inactive object and activated
 * last. Setting the time scale to zero shows which animations follow game time and which do not.
 */
using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Haptics;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;
using OlvoStudio.UIElements.Floater;

namespace Korvath.Tests.framework.UIElements;

public sealed class WidgetTests
{
    [Fact]
    public void A_currency_update_pulses_once_and_a_quick_second_update_changes_only_the_text()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        var bar = UiFixture.Rect("bar", canvas, Vector2.Zero, new Vector2(200, 80)).gameObject.AddComponent<CurrencyBar>();
        bar.text = UiFixture.Rect("text", bar, Vector2.Zero, new Vector2(200, 80)).gameObject.AddComponent<Text>();
        bar.icon = UiFixture.Rect("icon", bar, Vector2.Zero, new Vector2(80, 80)).gameObject.AddComponent<Image>();
        Transform icon = bar.icon.transform;

        bar.UpdateCurrencyAmount(12345);
        // 12345 divided by 1000 is 12.345, shown rounded to two decimals with a K; 999 stays below
        // the threshold and is shown as it is.
        Assert.Equal("12.35K", bar.text.text);
        host.StepSeconds(0.1f);
        float midPulse = icon.localScale.X;
        Assert.True(midPulse > 1.05f);
        bar.UpdateCurrencyAmount(999);
        Assert.Equal("999", bar.text.text);
        // This ends 0.45 seconds after the first update. The icon is back at rest here and still
        // is 0.2 seconds later, so the second update neither restarted the pulse nor queued
        // another.
        host.StepSeconds(0.35f);
        Assert.Equal(1f, icon.localScale.X, 3);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, icon.localScale.X, 3);

        // With the first pulse over, an update has to pulse again; the suppression lasts only
        // while one is running.
        bar.UpdateCurrencyAmount(5);
        host.StepSeconds(0.1f);
        Assert.True(icon.localScale.X > 1.05f);
    }

    [Fact]
    public void A_loading_bar_jumps_without_a_duration_and_tweens_with_one_on_game_time()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        var go = UiFixture.Rect("loading", canvas, Vector2.Zero, new Vector2(400, 40)).gameObject;
        go.SetActive(false);
        var bar = go.AddComponent<LoadingBar>();
        bar.fillImage = UiFixture.Rect("fill", canvas, Vector2.Zero, new Vector2(400, 40)).gameObject.AddComponent<Image>();
        // Starts away from zero so that the reset on waking can be seen.
        bar.fillImage.fillAmount = 0.7f;
        go.SetActive(true);
        Assert.Equal(0f, bar.fillImage.fillAmount);

        // Without a duration the fill changes at once and there is no tween to return.
        Assert.Null(bar.ChangeProgressBar(0.5f));
        Assert.Equal(0.5f, bar.fillImage.fillAmount);

        Assert.NotNull(bar.ChangeProgressBar(1f, 1f));
        // Time stops right after the tween starts, so two stepped seconds must leave the fill at
        // 0.5.
        Time.timeScale = 0f;
        host.StepSeconds(2f);
        Assert.Equal(0.5f, bar.fillImage.fillAmount);
        Time.timeScale = 1f;
        host.StepSeconds(0.5f);
        bar.KillTween();
        float stopped = bar.fillImage.fillAmount;
        // The range is loose on purpose: it only shows that the tween had moved and not finished
        // when it was killed, without fixing its easing.
        Assert.InRange(stopped, 0.55f, 0.99f);
        host.StepSeconds(1f);
        Assert.Equal(stopped, bar.fillImage.fillAmount);
    }

    [Fact]
    public void A_range_field_ignores_text_that_is_no_number_and_its_reset_restores_the_initial_value()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        var go = UiFixture.Rect("range", canvas, Vector2.Zero, new Vector2(400, 80)).gameObject;
        var field = go.AddComponent<RangeInputField>();
        field.initialValue = 0.25f;
        field.slider = UiFixture.Rect("slider", canvas, Vector2.Zero, new Vector2(300, 40)).gameObject.AddComponent<Slider>();
        field.inputField = UiFixture.Rect("input", canvas, Vector2.Zero, new Vector2(100, 40)).gameObject.AddComponent<InputField>();
        var raised = new List<float>();
        field.onRangeInputFieldChanged.AddListener(f => raised.Add(f.Value));
        int sliderNotices = 0;
        // Counts the slider's own notifications. It must stay at zero, which shows that the field
        // writes to the slider without raising its event and so cannot trigger itself in a loop.
        field.slider.onValueChanged.AddListener(_ => sliderNotices++);
        // The field applies its initial value during this step. The listener is already attached,
        // so the empty list checked below also proves that this raises nothing.
        host.Step();
        Assert.Equal(0.25f, field.Value);
        Assert.Equal(0.25f.ToString(CultureInfo.CurrentCulture), field.inputField.text);

        field.OnInputFieldChanged("not a number");
        Assert.Empty(raised);
        field.OnInputFieldChanged("0.75");
        Assert.Equal(0.75f, field.slider.value);
        field.OnSliderChanged(0.5f);
        Assert.Equal("0.5", field.inputField.text);
        field.OnResetButtonClick();
        // One entry each for the typed 0.75, the slider's 0.5 and the reset to 0.25; the text that
        // is no number adds none.
        Assert.Equal([0.75f, 0.5f, 0.25f], raised);
        Assert.Equal(0.25f, field.Value);
        Assert.Equal(0, sliderNotices);
    }

    /// <summary>
    /// Toggle value, colours and handle position are set while the root is inactive, because the
    /// switch treats the look it finds as its off look: handle at -50 and gray background. Its on
    /// look mirrors the handle to +50.
    /// </summary>
    private static SwitchToggle MakeSwitch(Canvas canvas, bool startOn)
    {
        var root = UiFixture.Rect("switch", canvas, Vector2.Zero, new Vector2(200, 80));
        root.gameObject.SetActive(false);
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(startOn);
        var background = UiFixture.Rect("background", root, Vector2.Zero, new Vector2(200, 80));
        background.gameObject.AddComponent<Image>().color = Color.gray;
        var handle = UiFixture.Rect("handle", background, new Vector2(-50, 0), new Vector2(60, 60));
        handle.gameObject.AddComponent<Image>().color = Color.black;
        var sw = root.gameObject.AddComponent<SwitchToggle>();
        sw.uiHandleRectTransform = handle;
        root.gameObject.SetActive(true);
        return sw;
    }

    [Fact]
    public void A_switch_that_starts_on_animates_to_the_on_look_while_paused_and_setting_the_same_value_animates_nothing()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        Time.timeScale = 0f;
        var on = MakeSwitch(canvas, startOn: true);
        var handle = on.uiHandleRectTransform!;
        // Long enough for the animation to end, with the time scale at zero, so the switch must
        // run on unscaled time.
        host.StepSeconds(0.7f);
        Assert.Equal(new Vector2(50, 0), handle.anchoredPosition);
        Assert.Equal(on.backgroundActiveColor, handle.transform.parent!.GetComponent<Image>()!.color);
        Assert.True(on.IsOn);

        on.IsOn = true;
        host.Step();
        Assert.Equal(new Vector2(50, 0), handle.anchoredPosition);

        on.IsOn = false;
        host.StepSeconds(0.7f);
        // Switching off restores the position and colour that MakeSwitch gave the parts.
        Assert.Equal(new Vector2(-50, 0), handle.anchoredPosition);
        Assert.Equal(Color.gray, handle.transform.parent!.GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData(47, 20, 2, 9)]
    [InlineData(7, 7, 1, 1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-5, 0, 0, 0)]
    public void An_earning_is_split_over_at_most_twenty_flyers_that_pay_it_in_full(int earn, int flyers, int share, int last)
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        var template = UiFixture.Rect("flyer", canvas, Vector2.Zero, new Vector2(40, 40)).gameObject.AddComponent<UISplineMovement>();
        template.firstSpeed = 2f;
        template.secondSpeed = 4f;
        template.gameObject.SetActive(false);
        var floater = new GameObject("floater").AddComponent<CurrencyFloater>();
        floater.currency = new Currency { id = "gold" };
        floater.splineMovementTemplate = template;

        var seen = new List<int>();
        var carried = new List<int>();
        floater.EarnCurrency(Vector3.Zero, earn);
        // The condition never becomes true, so RunUntil uses up its limit and serves as a probe
        // between frames. Each flyer is recorded once by its instance ID, with the value it
        // carried when first seen. The order of discovery matters, since the last one recorded is
        // expected to hold the remainder.
        host.RunUntil(() =>
        {
            foreach (var flyer in EngineObject.FindObjectsByType<UISplineMovement>())
            {
                if (flyer != template && !seen.Contains(flyer.GetInstanceID()))
                {
                    seen.Add(flyer.GetInstanceID());
                    carried.Add(flyer.Value);
                }
            }
            return false;
        }, 30);
        host.StepSeconds(2f);

        Assert.Equal(flyers, carried.Count);
        for (int i = 0; i < carried.Count; i++)
            Assert.Equal(i == carried.Count - 1 ? last : share, carried[i]);
        // A negative earning must leave the balance at zero rather than lower it.
        Assert.Equal(Math.Max(0, earn), IdleInventory.GetCurrency(floater.currency));
        Assert.Equal(flyers, Haptics.CountOf(HapticPreset.LightImpact));
        // After the flights only the template may remain, so every flyer has been removed.
        Assert.DoesNotContain(EngineObject.FindObjectsByType<UISplineMovement>(), f => f != template);
    }
}
