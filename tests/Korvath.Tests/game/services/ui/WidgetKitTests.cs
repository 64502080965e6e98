/*
 * Checks small interface widgets one at a time: an image carousel, a text carousel, a lockable
 * scroll view, a row of currency amounts and a circle that changes size. Each test creates a host,
 * builds the few objects its widget refers to and calls the widget directly. The circle animates
 * and needs time stepped; the other results are read straight after the call.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.UI;
using RowBar = _Game.Scripts.Scripts_Korvath.UI.CurrencyBar;

namespace Korvath.Tests.game.services.ui;

public sealed class WidgetKitTests
{
    [Fact]
    public void A_carousel_halfway_to_the_left_shows_the_left_image_half_faded_in_between_its_anchor_and_the_middle()
    {
        using var host = EngineHost.Create();
        var go = new GameObject("Carousel");
        var slider = go.AddComponent<ImageAlphaPositionSlider>();
        // The anchors stand 100 units apart, so a slide fraction can be read directly as a
        // distance.
        Transform Anchor(string name, float x)
        {
            var t = new GameObject(name).transform;
            t.position = new Vector3(x, 0f, 0f);
            return t;
        }
        slider.leftTrans = Anchor("L", -100f);
        slider.midTrans = Anchor("M", 0f);
        slider.rightTrans = Anchor("R", 100f);
        slider.leftImage = new GameObject("li").AddComponent<Image>();
        slider.midImage = new GameObject("mi").AddComponent<Image>();
        slider.rightImage = new GameObject("ri").AddComponent<Image>();
        slider.SetImages(null, null, null);

        slider.Slide(0.5f);
        // At 0.5 the left image has half its alpha and lies halfway from -100 to 0, at -50. The
        // middle image keeps 0.75, more than the 0.5 a linear fade would leave, and the right
        // image stays invisible.
        Assert.Equal(0.5f, slider.leftImage.color.a, 4);
        Assert.Equal(-50f, slider.leftImage.transform.position.X, 3);
        Assert.Equal(0.75f, slider.midImage.color.a, 4);
        Assert.Equal(0f, slider.rightImage.color.a, 4);
    }

    /// <summary>
    /// At 0.5 half of the four letters change: "mi" from the start of the middle string is followed
    /// by "le" from the start of the left one. The ends, 0 and 1, show one string whole.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "midd", "left", "mile")]
    [InlineData(1f, "midd", "left", "left")]
    [InlineData(0f, "midd", "left", "midd")]
    public void The_text_carousel_mixes_letters_of_the_middle_and_left_strings(float s, string mid, string left, string shown)
    {
        using var host = EngineHost.Create();
        var slider = new GameObject("TextSlider").AddComponent<TextSlider>();
        slider.text = new GameObject("text").AddComponent<Text>();
        // The strings go in as left, middle, right, while the test's own parameters name the
        // middle one first.
        slider.SetStrings(left, mid, "righ");
        slider.Slide(s);
        Assert.Equal(shown, slider.text.text);
    }

    [Fact]
    public void A_scroll_view_stays_locked_while_any_key_holds_it()
    {
        using var host = EngineHost.Create();
        var scroll = new GameObject("Scroll").AddComponent<LockableScrollRect>();
        scroll.SetLock(true, 1);
        scroll.SetLock(true, 2);
        // Key 2 locks twice but is released once below, so keys must be held as a set and not
        // counted.
        scroll.SetLock(true, 2);
        scroll.SetLock(false, 1);
        Assert.True(scroll.IsInputLocked);
        scroll.SetLock(false, 2);
        Assert.False(scroll.IsInputLocked);
    }

    [Fact]
    public void A_row_of_amounts_with_too_few_widgets_is_left_as_it_was_and_hides_its_spare_widgets_otherwise()
    {
        using var host = EngineHost.Create();
        CurrencyUIGroup Widget(string name)
        {
            var go = new GameObject(name);
            var widget = go.AddComponent<CurrencyUIGroup>();
            widget.text = go.AddComponent<Text>();
            widget.text.text = "as before";
            return widget;
        }
        var row = new GameObject("Row").AddComponent<RowBar>();
        row.currencyUiGroups = [Widget("a"), Widget("b")];
        // Three amounts do not fit two widgets, and the row must then change neither of them
        // instead of filling the first two.
        row.InitBar([new CurrencyGroup(CurrencyTypes.Wood, 3f), new CurrencyGroup(CurrencyTypes.Stone, 2f), new CurrencyGroup(CurrencyTypes.Coin, 1f)]);
        Assert.Equal(["as before", "as before"], row.currencyUiGroups.Select(w => w.text!.text));

        // A zero amount reads FREE, and the second widget has no amount left to show, so it is
        // hidden.
        row.InitBar([new CurrencyGroup(CurrencyTypes.Wood, 0f)]);
        Assert.Equal("FREE", row.currencyUiGroups[0].text!.text);
        Assert.False(row.currencyUiGroups[1].gameObject.activeSelf);
    }

    [Fact]
    public void The_slider_circle_grows_and_shows_its_fill_only_on_a_change()
    {
        using var host = EngineHost.Create();
        var circle = new GameObject("Circle").AddComponent<SliderCircle>();
        circle.fill = new GameObject("Fill");
        // The fill starts hidden so that the first check proves SetCircle(true) showed it.
        circle.fill.SetActive(false);
        circle.SetCircle(true);
        host.StepSeconds(0.3f);
        Assert.True(circle.fill.activeSelf);
        Assert.Equal(1.3f, circle.transform.localScale.X, 3);
        circle.SetCircle(false);
        host.StepSeconds(0.3f);
        Assert.False(circle.fill.activeSelf);
        Assert.Equal(1f, circle.transform.localScale.X, 3);
    }
}
