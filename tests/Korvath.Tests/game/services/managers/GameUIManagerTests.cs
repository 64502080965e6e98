/*
 * Checks GameUIManager, which picks currency bars and button sprites and tells whether a popup or
 * panel is open, and FxManager, which shows pooled effects. Bar and Hub build the scene objects,
 * and each hub test fills only the fields it needs. Some state is static, namely the open queries
 * on GameUIManager and the screens held by IAPManager, so setup and clearing have to follow their
 * order.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.Poolings;
using CurrencyBar = _Game.Scripts.Scripts_Korvath.CurrencyBar;

namespace Korvath.Tests.game.services.managers;

public sealed class GameUIManagerTests
{
    private static CurrencyBar Bar(string name, CurrencyTypes type)
    {
        var go = new GameObject(name);
        var bar = go.AddComponent<CurrencyBar>();
        bar._currencyTypes = type;
        bar.icon = new GameObject(name + "Icon").AddComponent<Image>();
        return bar;
    }

    /// <summary>
    /// The object is inactive while the component is added and filled, so code that runs on
    /// activation finds the lists and sprites already set. Activating it before fill would start
    /// the hub without them.
    /// </summary>
    private static GameUIManager Hub(Action<GameUIManager> fill)
    {
        var go = new GameObject(nameof(GameUIManager));
        go.SetActive(false);
        var hub = go.AddComponent<GameUIManager>();
        fill(hub);
        go.SetActive(true);
        return hub;
    }

    [Fact]
    public void Icons_fly_to_the_bar_of_the_screen_in_front()
    {
        using var host = EngineHost.Create();
        CurrencyBar hud = Bar("hud", CurrencyTypes.Coin), shop = Bar("shop", CurrencyTypes.Coin), offer = Bar("offer", CurrencyTypes.Coin);
        GameUIManager hub = Hub(h =>
        {
            h.defaultCurrencyBars = [hud, Bar("hudRuby", CurrencyTypes.Ruby)];
            h.shopCurrencyBars = [shop];
            h.offerGroupCurrencyBars = [offer];
        });
        IAPManager.Shop = new GameObject("Shop").AddComponent<_Game.Scripts.Scripts_Korvath.IAPShop.IAPShop>();
        IAPManager.OfferGroupPanel = new GameObject("Offer").AddComponent<_Game.Scripts.Scripts_Korvath.IAPShop.OfferGroupPanel>();
        // IAPManager holds these screens in static members, which outlive the host. Without the
        // clearing in the finally block, later tests could see the screens of this one as open.
        try
        {
            Assert.Same(hud.icon, hub.GetActiveCurrencyBarIcon(CurrencyTypes.Coin));
            IAPManager.Shop.isOpened = true;
            Assert.Same(shop.icon, hub.GetActiveCurrencyBarIcon(CurrencyTypes.Coin));
            // The shop has no ruby bar, and the search must not fall back to the default bars,
            // which have one.
            Assert.Null(hub.GetActiveCurrencyBarIcon(CurrencyTypes.Ruby));
            // The shop is still open here, so this shows that the offer panel takes precedence
            // over it.
            IAPManager.OfferGroupPanel.isOpened = true;
            Assert.Same(offer.icon, hub.GetActiveCurrencyBarIcon(CurrencyTypes.Coin));
        }
        finally
        {
            IAPManager.Shop = null;
            IAPManager.OfferGroupPanel = null;
        }
    }

    [Fact]
    public void An_open_popup_counts_as_an_open_screen_even_without_panels()
    {
        using var host = EngineHost.Create();
        var popup = new GameObject("popup").AddComponent<UIPopup>();
        var panel = new GameObject("panel").AddComponent<UIPanel>();
        // The returned hub is not kept, because the open state is read through static members.
        Hub(h =>
        {
            h.popUps = [popup];
            h.panels = [panel];
        });
        Assert.False(GameUIManager.IsAnyPopUpOrPanelOpened);
        popup.isOpened = true;
        Assert.True(GameUIManager.IsAnyPopUpOpened);
        Assert.False(GameUIManager.IsAnyPanelOpened);
        Assert.True(GameUIManager.IsAnyPopUpOrPanelOpened);
    }

    [Fact]
    public void Ticket_prices_get_the_ticket_background_and_the_others_the_normal_one()
    {
        using var host = EngineHost.Create();
        var ticket = Sprites.Get("ticket");
        var normal = Sprites.Get("normal");
        GameUIManager hub = Hub(h =>
        {
            h.ticketSprite = ticket;
            h.normalSprite = normal;
        });
        Assert.Same(ticket, hub.GetButtonBgSprite(CurrencyTypes.Ticket));
        Assert.Same(normal, hub.GetButtonBgSprite(CurrencyTypes.Ruby));
    }

    [Fact]
    public void Two_pops_in_one_frame_show_two_effects_that_go_back_to_the_pool_four_seconds_later()
    {
        using var host = EngineHost.Create();
        var template = new GameObject("BulletHitFx");
        // The template stays inactive, and the later counts of 2 and 0 show that it is not found
        // as a live effect.
        template.SetActive(false);
        template.AddComponent<PoolObject>();
        var particles = template.AddComponent<ParticleSystem>();
        var go = new GameObject(nameof(FxManager));
        go.SetActive(false);
        var fx = go.AddComponent<FxManager>();
        fx.fxContainers = [new FxContainer { fxTypes = FxTypes.BulletHit, fx = particles }];
        go.SetActive(true);
        host.Step();

        fx.PopFxOnce(FxTypes.BulletHit, new Vector3(1f, 0f, 2f));
        fx.PopFxOnce(FxTypes.BulletHit, new Vector3(3f, 0f, 2f));
        // No container was given for Lightning, so this adds nothing and the count stays at 2.
        fx.PopFxOnce(FxTypes.Lightning, Vector3.Zero);
        ParticleSystem[] shown = EngineObject.FindObjectsByType<ParticleSystem>();
        Assert.Equal(2, shown.Length);
        Assert.Contains(shown, p => p.transform.position == new Vector3(3f, 0f, 2f));

        // 3.9 seconds is just short of the four second return, and 3.9 + 0.2 = 4.1 is just past
        // it.
        host.StepSeconds(3.9f);
        Assert.Equal(2, EngineObject.FindObjectsByType<ParticleSystem>().Length);
        host.StepSeconds(0.2f);
        Assert.Empty(EngineObject.FindObjectsByType<ParticleSystem>());
    }
}
