/*
 * Builds one canvas with a stretched backdrop image, spoils it in one way per Panel value, steps
 * the engine and asks DesktopRenderSystem.ScreenCovered for its verdict. The untouched backdrop
 * must count as covering; each other variant breaks a single condition and must not. A last test
 * has a camera but no canvas.
 */
using Korvath.Engine.Desktop;
using Korvath.Engine.UI;

namespace Korvath.Engine.Desktop.Tests;

/// <summary>The world pass is left out only while an opaque panel fills the whole window.</summary>
public sealed class ScreenCoverTests
{
    /// <summary>
    /// Each value names the one thing that sets the case apart from the plain opaque backdrop.
    /// </summary>
    public enum Panel
    {
        Opaque,
        FadingGroup,
        SeeThroughColour,
        SmallerThanScreen,
        Sprite,
        FilledBar,
        Disabled,
        CanvasOff,
        BehindAnotherGraphic,
        UnderMask,
    }

    [Theory]
    [InlineData(Panel.Opaque, true)]
    [InlineData(Panel.FadingGroup, false)]
    [InlineData(Panel.SeeThroughColour, false)]
    [InlineData(Panel.SmallerThanScreen, false)]
    [InlineData(Panel.Sprite, false)]
    [InlineData(Panel.FilledBar, false)]
    [InlineData(Panel.Disabled, false)]
    [InlineData(Panel.CanvasOff, false)]
    [InlineData(Panel.BehindAnotherGraphic, false)]
    [InlineData(Panel.UnderMask, false)]
    public void Only_a_plain_opaque_full_screen_first_graphic_covers_the_world(Panel panel, bool covered)
    {
        using var host = EngineHost.Create();
        var go = new GameObject("loading");
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        var group = go.AddComponent<CanvasGroup>();
        Transform parent = go.transform;
        // Has to run before the backdrop is made, because it swaps the parent that the backdrop is
        // then attached to.
        if (panel == Panel.UnderMask)
        {
            var mask = Stretch("mask", parent);
            mask.gameObject.AddComponent<RectMask2D>();
            parent = mask.transform;
        }
        // Created ahead of the backdrop under the same parent, so the text is the earlier sibling
        // and the backdrop is no longer the first graphic.
        if (panel == Panel.BehindAnotherGraphic)
            Stretch("label", parent).gameObject.AddComponent<Text>().text = "Loading...";
        var backdrop = Stretch("backdrop", parent);
        // With stretched anchors sizeDelta is added to the parent's size, so this leaves the
        // backdrop 40 units too narrow.
        if (panel == Panel.SmallerThanScreen)
            backdrop.sizeDelta = new Vector2(-40f, 0f);
        var image = backdrop.gameObject.AddComponent<Image>();
        image.color = new Color(0.1f, 0.1f, 0.1f, panel == Panel.SeeThroughColour ? 0.9f : 1f);
        // Even 1% of transparency in the group must keep the world drawn, although the image's own
        // colour stays opaque.
        if (panel == Panel.FadingGroup)
            group.alpha = 0.99f;
        if (panel == Panel.Sprite)
            image.spriteName = "RoundedPanel";
        if (panel == Panel.FilledBar)
            image.type = Image.Type.Filled;
        if (panel == Panel.Disabled)
            image.enabled = false;
        if (panel == Panel.CanvasOff)
            canvas.enabled = false;
        host.Step();

        Assert.Equal(covered, DesktopRenderSystem.ScreenCovered());
    }

    [Fact]
    public void Without_canvases_the_world_is_drawn()
    {
        using var host = EngineHost.Create();
        new GameObject("camera").AddComponent<Cameras.Camera>();
        host.Step();

        Assert.False(DesktopRenderSystem.ScreenCovered());
    }

    /// <summary>
    /// Makes a child that fills its parent: the anchors sit on opposite corners and a zero
    /// sizeDelta adds no margin.
    /// </summary>
    private static RectTransform Stretch(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }
}
