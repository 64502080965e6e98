/*
 * Checks how a price button turns currency groups into text, colour, sprites and its reaction to a
 * press. The wallet is the static CurrencyManager, which the tests fill after creating the host.
 * InitCurrencyGroup and InitCurrencyGroups compare the price with the wallet at the time of the
 * call, so later earnings show only when the price is written again. SetButton adds a separate
 * enabled state, and the face depends on both.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;

namespace Korvath.Tests.game.services.ui;

public sealed class CostButtonTests
{
    /// <summary>
    /// Takes the button from the level's own HUD builder, so the tests run on the same layout as
    /// the game. A count above 0 also turns on hasMultipleCurrency and adds that many text slots
    /// for further prices; 0 leaves the button as built. A host must exist before the call.
    /// </summary>
    private static CostButton Button(int extraTexts = 0)
    {
        Canvas canvas = UiFixture.Canvas();
        CostButton button = Level1Hud.CostButton("Cost", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 120f));
        for (int i = 0; i < extraTexts; i++)
        {
            button.hasMultipleCurrency = true;
            button.multipleCurrencyTexts.Add(UiFixture.Rect("extra" + i, canvas, Vector2.Zero, new Vector2(300f, 60f)).gameObject.AddComponent<Text>());
        }
        return button;
    }

    [Fact]
    public void A_zero_price_reads_free_in_white_even_without_a_coin()
    {
        using var host = EngineHost.Create();
        CostButton button = Button();
        // A price of 0 drops the sprite and the "Buy" prefix as well, leaving the bare word.
        button.InitCurrencyGroup(new CurrencyGroup(CurrencyTypes.Ruby, 0f), "Buy");
        Assert.Equal("FREE", button.tmpText!.text);
        Assert.Equal(Color.white, button.tmpText.color);
    }

    [Fact]
    public void An_advertisement_price_shows_its_sprite_and_free_and_is_never_red()
    {
        using var host = EngineHost.Create();
        CostButton button = Button();
        // The amount is 1 and nothing was earned, so it is the currency type that makes this price
        // free and white.
        button.InitCurrencyGroup(new CurrencyGroup(CurrencyTypes.Rewarded, 1f), null);
        Assert.Equal("<sprite name=Rewarded>FREE", button.tmpText!.text);
        Assert.Equal(Color.white, button.tmpText.color);
    }

    [Fact]
    public void An_unaffordable_price_is_red_until_it_is_written_again_once_the_player_can_pay()
    {
        using var host = EngineHost.Create();
        CostButton button = Button();
        var price = new CurrencyGroup(CurrencyTypes.Coin, 50f);
        // One coin short of 50. The single coin earned later makes exactly 50, so an equal balance
        // counts as enough.
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 49f);

        button.InitCurrencyGroup(price, null);
        Assert.Equal("<sprite name=Coin>50", button.tmpText!.text);
        Assert.Equal(Color.red, button.tmpText.color);

        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 1f);
        // Earning does not recolour the text by itself; the price has to be written again.
        Assert.Equal(Color.red, button.tmpText.color);
        button.InitCurrencyGroup(price, null);
        Assert.Equal(Color.white, button.tmpText.color);
    }

    /// <summary>
    /// The rows fix three rules: no thousands separator (1500), decimals kept (2.5), and the two
    /// spaces appear only with a prefix, so empty and null give the same text.
    /// </summary>
    [Theory]
    [InlineData(1500f, "", "<sprite name=Wood>1500")]
    [InlineData(2.5f, null, "<sprite name=Wood>2.5")]
    [InlineData(7f, "Upgrade", "Upgrade  <sprite name=Wood>7")]
    public void The_amount_is_written_plainly_after_an_optional_prefix_and_two_spaces(float amount, string? prefix, string expected) =>
        Assert.Equal(expected, CostButton.PriceText(new CurrencyGroup(CurrencyTypes.Wood, amount), prefix));

    [Fact]
    public void A_compound_price_fills_one_extra_text_per_further_group_and_hides_the_rest()
    {
        using var host = EngineHost.Create();
        CostButton button = Button(extraTexts: 3);
        // Only bolts are earned, so the 20 coins cannot be paid. The bolt text still has to be
        // white, because each extra text is coloured by its own group.
        CurrencyManager.EarnCurrency(CurrencyTypes.Bolt, 10f);

        // The "+" goes before the extra price only; the main text gets no prefix.
        button.InitCurrencyGroups(new CurrencyGroup(CurrencyTypes.Coin, 20f), [new CurrencyGroup(CurrencyTypes.Bolt, 5f)], "+");

        Assert.Equal("<sprite name=Coin>20", button.tmpText!.text);
        Assert.Equal("+  <sprite name=Bolt>5", button.multipleCurrencyTexts[0].text);
        Assert.Equal(Color.white, button.multipleCurrencyTexts[0].color);
        // One further group fills the first of three slots; the other two are switched off so that
        // no stale text shows.
        Assert.Equal([true, false, false], button.multipleCurrencyTexts.Select(t => t.gameObject.activeSelf));
    }

    [Fact]
    public void A_button_that_follows_its_currency_takes_the_ticket_background_for_tickets()
    {
        using var host = EngineHost.Create();
        var hubObject = new GameObject(nameof(GameUIManager));
        // The button has no ticket or normal sprite set here and takes them from this hub, so the
        // hub must exist before a price is written.
        var hub = hubObject.AddComponent<GameUIManager>();
        hub.ticketSprite = Sprites.Get("ButtonYellow");
        hub.normalSprite = Sprites.Get("ButtonGreen");
        CostButton button = Button();
        button.hasAdjustableButtonSprite = true;
        // Prices the wallet can pay: an unaffordable one would show the muted face over either background.
        CurrencyManager.EarnCurrency(CurrencyTypes.Ticket, 1f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 1f);

        button.InitCurrencyGroup(new CurrencyGroup(CurrencyTypes.Ticket, 1f), null);
        Assert.Same(hub.ticketSprite, button.buttonImage!.sprite);
        Assert.Same(hub.ticketSprite, button.backgroundImage!.sprite);
        // The background is chosen anew on each call, so a button that showed tickets goes back to
        // the normal one.
        button.InitCurrencyGroup(new CurrencyGroup(CurrencyTypes.Coin, 1f), null);
        Assert.Same(hub.normalSprite, button.buttonImage.sprite);
    }

    /// <summary>How a price button's face follows the price: (coins held, main price, extra Bolt price or 0, enabled, face).</summary>
    public static TheoryData<float, float, float, bool, string> Faces => new()
    {
        { 50f, 50f, 0f, true, "ButtonGreen" },
        { 49f, 50f, 0f, true, "ButtonMuted" },
        { 0f, 0f, 0f, true, "ButtonGreen" },
        { 50f, 50f, 5f, true, "ButtonMuted" },
        { 49f, 50f, 0f, false, "ButtonGrey" },
    };

    /// <summary>
    /// Two rows are easy to misread. With 50 coins for a price of 50, the face is still muted,
    /// since the 5 bolts are missing: every group must be payable. With 49 coins and the button
    /// disabled, the face is grey and not muted, since disabled outranks unaffordable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faces))]
    public void A_price_the_player_cannot_pay_mutes_the_face_but_still_takes_the_press(float held, float price, float extraBolts, bool enabled, string face)
    {
        using var host = EngineHost.Create();
        CostButton button = Button(extraTexts: 1);
        button.enabledSprite = Sprites.Get("ButtonGreen");
        button.disabledSprite = Sprites.Get("ButtonGrey");
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, held);
        List<CurrencyGroup> extra = extraBolts > 0f ? [new CurrencyGroup(CurrencyTypes.Bolt, extraBolts)] : [];

        // The upgrade row's order: the price first, then the switch.
        button.InitCurrencyGroups(new CurrencyGroup(CurrencyTypes.Coin, price), extra, null);
        button.SetButton(enabled);
        Assert.Equal(face, button.buttonImage!.spriteName);
        // And the other order ends the same.
        button.SetButton(enabled);
        // SetButton must not wipe out the muted face, nor a new price the grey one, so both orders
        // have to end alike.
        button.InitCurrencyGroups(new CurrencyGroup(CurrencyTypes.Coin, price), extra, null);
        Assert.Equal(face, button.buttonImage.spriteName);

        int presses = 0;
        button.onClickedButton = () => presses++;
        button.OnPointerDown(new PointerEventData(0));
        // Only the enabled state decides whether a press counts; a muted button still reports it,
        // so its handler must cope with a price that cannot be paid.
        Assert.Equal(enabled ? 1 : 0, presses);

        // Paid up in full: back to the bright face (a disabled one stays disabled).
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, price);
        // Adding the full price to what was held always covers it: 49 + 50 = 99 coins for a price
        // of 50, and 0 + 5 bolts for 5.
        CurrencyManager.EarnCurrency(CurrencyTypes.Bolt, extraBolts);
        button.InitCurrencyGroups(new CurrencyGroup(CurrencyTypes.Coin, price), extra, null);
        Assert.Equal(enabled ? "ButtonGreen" : "ButtonGrey", button.buttonImage.spriteName);
    }

    [Fact]
    public void A_pass_button_uses_its_own_backgrounds()
    {
        using var host = EngineHost.Create();
        var go = new GameObject("Pass");
        // Inactive while its images, label and sprites are assigned, so the button wakes up fully
        // wired.
        go.SetActive(false);
        var pass = go.AddComponent<PassButton>();
        pass.buttonImage = new GameObject("face").AddComponent<Image>();
        pass.backgroundImage = new GameObject("bg").AddComponent<Image>();
        pass.tmpText = new GameObject("label").AddComponent<Text>();
        pass.ticketSprite = Sprites.Get("ButtonYellow");
        pass.normalSprite = Sprites.Get("ButtonBlue");
        go.SetActive(true);

        // No GameUIManager is created here, so the sprites can only come from the button's own
        // fields.
        pass.InitCurrencyGroup(new CurrencyGroup(CurrencyTypes.Ticket, 1f), null);
        Assert.Same(pass.ticketSprite, pass.buttonImage.sprite);
        pass.InitCurrencyGroup(new CurrencyGroup(CurrencyTypes.Ruby, 3f), null);
        Assert.Same(pass.normalSprite, pass.backgroundImage.sprite);
    }
}
