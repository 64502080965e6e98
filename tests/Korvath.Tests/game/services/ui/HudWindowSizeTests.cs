/*
 * Fits the first level's HUD into several window sizes and measures it in window pixels. One test
 * resizes a running level and sends a ray through the middle of each visible button; the other
 * starts the level at the given size and checks that the opened boss bar stays clear of its
 * neighbours. Shown and OnScreenCanvas choose which buttons count, and Extent and Overlap do the
 * rectangle work for the boss bar.
 */
using System.Text;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.services.ui;

/// <summary>The first level's HUD in windows of every shape: each button on screen lies inside the window and takes a tap at its middle.</summary>
public sealed class HudWindowSizeTests
{
    /// <summary>
    /// Walks from the object up to the root, because a parent can hide it: a button with full
    /// opacity inside a panel whose group has alpha 0 is not shown.
    /// </summary>
    private static bool Shown(GameObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.name == Level1Screens.HiddenColumnName)
                return false;
            if (t.gameObject.GetComponent<CanvasGroup>() is { } group && group.alpha < 0.01f)
                return false;
        }
        return true;
    }

    /// <summary>
    /// An object with no canvas above it gives false, just like one on a world-space canvas.
    /// </summary>
    private static bool OnScreenCanvas(GameObject go) =>
        go.GetComponentInParent<Canvas>() is { } canvas && canvas.renderMode != RenderMode.WorldSpace;

    /// <summary>
    /// Each parent is put in front of the names so far, so the path reads from the root down, as in
    /// Canvas/Panel/Button.
    /// </summary>
    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (Transform? t = go.transform; t is not null; t = t.parent)
            names.Insert(0, t.gameObject.name);
        return string.Join("/", names);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(720, 1080)]
    public void Every_HUD_button_lies_inside_the_window_and_takes_a_tap_at_its_middle(int width, int height)
    {
        using var run = new Level1Run();
        // A live resize, as a player drags the window.
        Screen.SetSize(width, height);
        run.Host.StepFrames(3);

        var hits = new List<RaycastResult>();
        // Faults are collected rather than asserted one at a time, so a single run names every
        // button that fails.
        var faults = new StringBuilder();
        int checkedButtons = 0;
        foreach (Button button in EngineObject.FindObjectsByType<Button>(false))
        {
            GameObject go = button.gameObject;
            if (!button.isActiveAndEnabled || !OnScreenCanvas(go) || !Shown(go))
                continue;
            checkedButtons++;
            var c = new Vector3[4];
            RectTransform.Of(go).GetWorldCorners(c);
            float minX = MathF.Min(c[0].X, c[2].X), maxX = MathF.Max(c[0].X, c[2].X);
            float minY = MathF.Min(c[0].Y, c[2].Y), maxY = MathF.Max(c[0].Y, c[2].Y);
            // Half a pixel of tolerance absorbs rounding in the layout.
            if (minX < -0.5f || minY < -0.5f || maxX > width + 0.5f || maxY > height + 0.5f)
            {
                faults.AppendLine($"{Path(go)} at ({minX:0},{minY:0})-({maxX:0},{maxY:0}) leaves the {width}x{height} window");
                // A button that leaves the window is reported once; its middle may be outside too,
                // so the tap is not tried.
                continue;
            }
            var data = new PointerEventData(0) { position = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f) };
            EventSystem.current!.RaycastAll(data, hits);
            GameObject? top = hits.Count > 0 ? hits[0].gameObject : null;
            // The first hit is the one that takes the tap. A child, such as the button's label,
            // counts as the button itself.
            if (top is null || (!ReferenceEquals(top, go) && !top.transform.IsChildOf(go.transform)))
                faults.AppendLine($"{Path(go)}: a tap at its middle lands on {(top is null ? "nothing" : Path(top))}");
        }
        // Guards against an empty pass, where the filters above let no button through.
        Assert.True(checkedButtons >= 3, "only " + checkedButtons + " buttons on screen");
        Assert.True(faults.Length == 0, faults.ToString());
    }

    /// <summary>The screen rectangle covering every drawn graphic under <paramref name="root"/>.</summary>
    private static (Vector2 Min, Vector2 Max) Extent(GameObject root)
    {
        // Starts inside out, so the first drawn graphic sets both corners. If nothing is drawn,
        // the maximum stays below the minimum.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var c = new Vector3[4];
        foreach (Graphic g in root.GetComponentsInChildren<Graphic>(false))
        {
            if (!g.isActiveAndEnabled || g.drawColor.a < 0.01f)
                continue;
            g.rectTransform.GetWorldCorners(c);
            min = Vector2.Min(min, new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)));
            max = Vector2.Max(max, new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
        }
        return (min, max);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 100 and one starting at 100 are clear of each other.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(720, 1080)]
    public void The_open_boss_bar_with_its_name_and_icon_keeps_clear_of_the_profile_panel_and_the_currency_bars(int width, int height)
    {
        using var run = new Level1Run(beforeLevel: () => Screen.SetSize(width, height));
        var profile = EngineObject.FindFirstObjectByType<ProfileCustomizationButton>(true)!;
        // The profile panel must be open before it is measured.
        Assert.True(run.Host.RunUntil(() => profile.IsOpened, 120));
        BossHealthBarUIController boss = UIController.Instance!.bossHealthBarUIController!;
        boss.SetIcon(Sprites.Get("Circle"));
        // A long name makes the label wide, which is the harder case for keeping clear of the
        // neighbours.
        boss.healthBar!.SetNameText("Grunt Chief of the Northern Camp");
        boss.healthBar.Open();
        run.Host.StepSeconds(1.5f);

        var bar = Extent(boss.gameObject);
        // An extent with nothing in it has a negative width and fails here, before it could pass
        // as overlapping nothing.
        Assert.True(bar.Max.X - bar.Min.X > 100f, "the boss bar is not on screen");
        Assert.True(bar.Min.X >= -0.5f && bar.Min.Y >= -0.5f && bar.Max.X <= width + 0.5f && bar.Max.Y <= height + 0.5f,
            $"the boss bar at {bar.Min}-{bar.Max} leaves the {width}x{height} window");
        var panel = Extent(profile._button!.gameObject);
        Assert.False(Overlap(bar, panel), $"the boss bar at {bar.Min}-{bar.Max} runs under the profile panel at {panel.Min}-{panel.Max}");
        var currencies = Extent(GameObject.Find("CurrencyBars")!);
        Assert.False(Overlap(bar, currencies), $"the boss bar at {bar.Min}-{bar.Max} runs under the currency bars at {currencies.Min}-{currencies.Max}");
        var level = Extent(GameObject.Find("LevelBar")!);
        Assert.False(Overlap(bar, level), $"the boss bar at {bar.Min}-{bar.Max} runs under the level bar at {level.Min}-{level.Max}");
    }
}
