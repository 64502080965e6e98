/*
 * Runs the first level and checks that labels following world objects are painted beneath the
 * popup, the HUD and the joystick, and do not catch taps meant for the popup. The test opens the
 * exchange popup, moves a zone's price label under its CLOSE button, and compares both in a flat
 * list of graphics in paint order. It then confirms the result through a raycast and a simulated
 * touch, at a portrait and a landscape size.
 */
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.services.ui;

/// <summary>Labels that follow the world (zone prices, fighters' bars, the tutorial's arrows) stay under the screen: popups and the HUD draw over them and take the taps.</summary>
public sealed class WorldLabelOrderTests
{
    /// <summary>Every graphic in the order the window paints it: canvases bottom up, each canvas's graphics back to front.</summary>
    private static List<Graphic> PaintOrder()
    {
        var order = new List<Graphic>();
        IReadOnlyList<Canvas> canvases = RenderView.Canvases;
        // The canvas list runs from top to bottom, so it is walked from its end. In the result a
        // higher index means painted later, and so on top.
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            if (!canvases[c] || !canvases[c].isActiveAndEnabled || !RenderView.IsScreenSpace(canvases[c]))
                continue;
            foreach (Graphic g in RenderView.GetGraphics(canvases[c]))
                if (g && g.isActiveAndEnabled)
                    order.Add(g);
        }
        return order;
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites; taking the smaller and larger of each coordinate
    /// gives a proper box whichever corner comes first.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Rect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: with spans 0 to 10
    /// and 10 to 20, 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_exchangers_CLOSE_over_a_zone_price_is_drawn_after_it_and_takes_the_tap(int width, int height)
    {
        // The screen size is set before the level is built, so its layout starts from that size.
        using var run = new Level1Run(beforeLevel: () => Screen.SetSize(width, height));
        var popup = EngineObject.FindFirstObjectByType<ExchangePopup>(true)!;
        popup.Open();
        run.Host.StepSeconds(1.5f);
        Button close = popup.GetComponentsInChildren<Button>(true).Single(b => b.name == "Close");
        Assert.True(close.isActiveAndEnabled);
        var (min, max) = Rect(RectTransform.Of(close.gameObject));
        Vector2 middle = (min + max) / 2f;

        // A zone's price label, its anchor moved to the world point seen under the button.
        DropZoneUIContainer price = EngineObject.FindObjectsByType<DropZoneUIContainer>(false).First(p => p.text && p.text!.isActiveAndEnabled);
        ZoneCounterFollower label = price.GetComponentInParent<ZoneCounterFollower>()!;
        Ray ray = Camera.main!.ScreenPointToRay(middle);
        // The follower adds its offset to the anchor, so the offset is subtracted here to make the
        // label land on the ray, 12 units from its origin.
        label.anchor!.position = ray.origin + ray.direction * 12f - label.offset;
        run.Host.StepFrames(3);
        // Without a real overlap the paint order and the tap below would prove nothing.
        Assert.True(Overlap(Rect(price.text!.rectTransform), (min, max)), "the price label does not lie under the button");

        List<Graphic> order = PaintOrder();
        int labelAt = order.IndexOf(price.text!);
        int buttonAt = order.IndexOf(close.GetComponent<Graphic>() ?? close.GetComponentInChildren<Graphic>()!);
        // IndexOf gives -1 for a graphic that is not painted, and a missing label would then pass
        // the order check below.
        Assert.True(labelAt >= 0 && buttonAt >= 0);
        Assert.True(buttonAt > labelAt, "the price label is painted over the popup's CLOSE");

        // The guides and the HUD too: every world-following canvas paints before the HUD and the joystick.
        int Canvas(string name) => order.FindIndex(g => g.canvas is { } c && c.rootCanvas.name == name);
        // The last graphic of a world canvas is compared with the first of a screen canvas, so the
        // whole of one lies beneath the other. A pair in which either paints nothing is skipped.
        int LastOf(string name) => order.FindLastIndex(g => g.canvas is { } c && c.rootCanvas.name == name);
        foreach (string world in new[] { "FloaterCanvas", "TutorialArrowCanvas" })
            foreach (string screen in new[] { "HudCanvas", "JoystickCanvas" })
                if (LastOf(world) >= 0 && Canvas(screen) >= 0)
                    Assert.True(LastOf(world) < Canvas(screen), world + " paints over " + screen);

        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(0) { position = middle }, hits);
        // The first hit is the one that takes the tap; it may be the button itself or a graphic
        // nested in it.
        Assert.True(hits.Count > 0 && (hits[0].gameObject == close.gameObject || hits[0].gameObject!.transform.IsChildOf(close.transform)));
        run.Host.Input.PressTouch(middle);
        // A frame passes between press and release so that the touch is seen going down before it
        // goes up.
        run.Host.Step();
        run.Host.Input.ReleaseTouch();
        run.Host.StepSeconds(1f);
        Assert.False(popup.isOpened);
    }
}
