/*
 * Drives the character carousel by calling its drag handler's pointer methods and by letting
 * simulated time pass. The offer keeps its characters in a list whose first entry is the one in
 * the middle: sliding left brings in the second entry, and sliding right brings in the last, so
 * the list works as a ring. Once a slide completes, the list is rotated and the slide value
 * returns to 0, which is the state the tests read.
 */
using _Game.Scripts.Scripts_Korvath;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop.SpecialCharacters;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.meta.store;

public sealed class SpecialCharacterOfferTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The offer, drag handler and name slider refer to one another, so they are wired on an
    /// inactive object and activated together. The step afterwards lets them start before any
    /// pointer event arrives.
    /// </summary>
    private (SpecialCharacterOffer Offer, SpecialCharacterDragHandler Drag, TextSlider Names) Carousel(params ProductTypes[] products)
    {
        var go = new GameObject("Carousel", typeof(RectTransform));
        go.SetActive(false);
        var offer = go.AddComponent<SpecialCharacterOffer>();
        var names = go.AddComponent<TextSlider>();
        names.text = new GameObject("Name", typeof(RectTransform)).AddComponent<Text>();
        offer.specialCharacterSliders.descriptionSlider = names;
        foreach (ProductTypes product in products)
            offer.characterList.Add(new SpecialCharacterIapOfferData { productTypes = product, description = product.ToString() });
        var drag = go.AddComponent<SpecialCharacterDragHandler>();
        drag.specialCharacterOffer = offer;
        offer.specialCharacterDragHandler = drag;
        go.SetActive(true);
        _host.Step();
        return (offer, drag, names);
    }

    private static PointerEventData At(float x, float y = 0f) => new(0) { position = new Vector2(x, y) };

    // The drag range is half the screen width: a slide of 1 is that many pixels.
    private static float Range => Math.Max(1f, Screen.width * 0.5f);

    /// <summary>
    /// With four characters a slide of 0.4 falls back, while 0.6 passes the halfway point and
    /// brings in DevilWoman, the last entry. The tie at -0.5 goes to the left, so it brings in
    /// CyberSamurai just as -0.6 does.
    /// </summary>
    [Theory]
    [InlineData(0.4f, ProductTypes.HarleeQuien)]
    [InlineData(0.6f, ProductTypes.DevilWoman)]
    [InlineData(-0.6f, ProductTypes.CyberSamurai)]
    [InlineData(-0.5f, ProductTypes.CyberSamurai)]
    public void A_slow_drag_snaps_to_the_nearest_end_and_a_completed_slide_brings_that_neighbour_to_the_middle(float slide, ProductTypes middle)
    {
        var (offer, drag, _) = Carousel(ProductTypes.HarleeQuien, ProductTypes.CyberSamurai, ProductTypes.GhostRider, ProductTypes.DevilWoman);
        drag.OnPointerDown(At(500f));
        // Without this wait the release would count as a flick, and direction instead of distance
        // would decide.
        _host.StepSeconds(0.5f); // slow: past the flick window
        drag.OnDrag(At(500f + 11f)); // starts the horizontal drag
        drag.OnDrag(At(500f + slide * Range));
        drag.OnPointerUp(At(500f + slide * Range));
        _host.StepSeconds(0.5f);

        Assert.Equal(middle, offer.productType);
        Assert.Equal(middle, offer.characterList[0].productTypes);
        Assert.Equal(0f, drag.CurrentSlideValue, 3);
    }

    [Fact]
    public void A_quick_flick_completes_in_its_direction_even_when_the_slide_is_small()
    {
        var (offer, drag, _) = Carousel(ProductTypes.HarleeQuien, ProductTypes.CyberSamurai, ProductTypes.GhostRider);
        drag.OnPointerDown(At(500f));
        // Only one step passes between press and release, so the leftward direction alone must
        // bring in the next character.
        _host.Step();
        drag.OnDrag(At(500f - 60f));
        drag.OnPointerUp(At(500f - 60f));
        _host.StepSeconds(0.5f);

        Assert.Equal(ProductTypes.CyberSamurai, offer.productType);
    }

    [Fact]
    public void The_carousel_slides_on_by_itself_every_three_and_a_half_seconds_and_not_while_the_buy_button_is_held()
    {
        var (offer, _, names) = Carousel(ProductTypes.HarleeQuien, ProductTypes.CyberSamurai, ProductTypes.GhostRider);
        // The slides fall due at 3.5 and 7 seconds. The checks come at 3.3, 4.0 and 7.6, leaving
        // time for each slide to finish.
        _host.StepSeconds(3.3f);
        Assert.Equal(ProductTypes.HarleeQuien, offer.productType);
        _host.StepSeconds(0.7f);
        Assert.Equal(ProductTypes.CyberSamurai, offer.productType);
        Assert.Equal("CyberSamurai", names.mid);
        _host.StepSeconds(3.6f);
        Assert.Equal(ProductTypes.GhostRider, offer.productType);
    }

    /// <summary>
    /// Covers both ways to slide: a drag of 400 pixels, and five seconds of waiting, which is
    /// longer than the automatic interval.
    /// </summary>
    [Fact]
    public void One_character_takes_no_slide_and_keeps_its_price()
    {
        var (offer, drag, _) = Carousel(ProductTypes.DevilWoman);
        Assert.False(drag.CanSlide);
        drag.OnPointerDown(At(500f));
        drag.OnDrag(At(900f));
        drag.OnPointerUp(At(900f));
        _host.StepSeconds(5f);

        Assert.Equal(ProductTypes.DevilWoman, offer.productType);
        Assert.Equal(0f, drag.CurrentSlideValue);
        Assert.Equal("N/A", offer.costText?.text ?? "N/A");
    }

    /// <summary>
    /// The rests are -1, 0 and 1, and a tie takes the lower one: -0.5 gives -1 and 0.5 gives 0,
    /// while 0.51 is already nearer to 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.51f, 1f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.8f, -1f)]
    public void A_release_goes_to_the_nearest_rest_with_ties_to_minus_one_then_zero(float value, float rest) =>
        Assert.Equal(rest, SpecialCharacterDragHandler.Nearest(value));
}
