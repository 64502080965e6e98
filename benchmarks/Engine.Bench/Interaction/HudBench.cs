/*
 * Builds a large, fixed HUD in code and then drives it with a scripted finger while timing each
 * frame. BuildHud creates the tree and hands back the texts that are to change; the local function
 * Frame feeds one touch event, sometimes changes one text, and steps the host. Warm-up and
 * measurement call the same Frame and share its counter, so the finger's path carries on unbroken
 * from one into the other. The timed span therefore covers the input calls and text changes as
 * well as the step.
 */
using Korvath.Engine.UI;

namespace Korvath.Engine.Bench.Interaction;

/// <summary>
/// A game HUD of 300 UI elements (panels with layout groups, images, labels with changing counters, buttons,
/// a scroll list and the joystick area) with a finger dragging across it and tapping, stepped headless.
/// </summary>
public sealed class HudBench : IBenchCase
{
    public string Name => "hud";

    public void Run(BenchRun run)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
        int elements = BuildHud(out var counters);
        // The strings are made up front so that changing a counter allocates no new number string
        // inside a measured frame.
        var numbers = new string[1000];
        for (int i = 0; i < numbers.Length; i++)
            numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);

        int frame = 0;
        void Frame()
        {
            // The finger circles the lower half of the screen, lifting every 90 frames and tapping a button now and then.
            int phase = frame % 90;
            // At 0.05 radians a frame a full circle takes about 126 frames, while a touch lasts
            // 90, so successive touches begin at different points. The position stays within 240
            // to 840 across and 400 to 1000 along the other axis.
            float a = frame * 0.05f;
            var p = new Vector2(540 + 300 * MathF.Cos(a), 700 + 300 * MathF.Sin(a));
            // Phase 0 presses, 1 to 88 move and 89 releases, so each press is matched by a release
            // before the next one. The standard 120 warm-up frames end at phase 29, and
            // measurement starts in the middle of a drag.
            if (phase == 0)
                host.Input.PressTouch(0, p);
            else if (phase == 89)
                host.Input.ReleaseTouch(0, p);
            else
                host.Input.MoveTouch(0, p);
            // One text changes every tenth frame, in turn: frame 10 writes "10" to counter 1, and
            // with 20 counters frame 200 comes back to counter 0.
            if (frame % 10 == 0)
                counters[(frame / 10) % counters.Count].text = numbers[frame % numbers.Length];
            host.Step(1f / 60f);
            frame++;
        }

        for (int i = 0; i < run.Warmup; i++)
            Frame();
        var stats = new FrameStats();
        stats.Begin();
        for (int i = 0; i < run.Frames; i++)
            stats.Measure(Frame);
        stats.Print($"hud ({elements} UI elements, pointer moving)");
    }

    /// <summary>
    /// Creates the sections in a fixed order and keeps a running tally by hand. Whoever adds or
    /// removes elements must adjust the tally too, because the last loop uses it to decide how many
    /// filler images to make. The list must not come back empty, since Frame takes a remainder by
    /// its length.
    /// </summary>
    private static int BuildHud(out List<Text> counters)
    {
        counters = [];
        new GameObject("events").AddComponent<EventSystem>();
        var canvasGo = new GameObject("hud");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvasGo.transform;
        int count = 0;

        // Joystick area behind everything.
        var area = Element("joystick", root, new Vector2(0.5f, 0.25f), new Vector2(1080, 900));
        // Zero alpha keeps the image invisible while it still covers the joystick's area.
        area.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        area.gameObject.AddComponent<OnScreenJoystick>();
        count++;

        // Currency bars: a vertical group of 8 bars, each an icon, a label and a plus button.
        var bars = Element("currencies", root, new Vector2(0f, 1f), new Vector2(320, 700));
        var column = bars.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 8;
        // The bars keep their own height of 70: eight of them with seven gaps of 8 take 616 of the
        // column's 700.
        column.childControlHeight = false;
        column.childForceExpandHeight = false;
        count++;
        for (int i = 0; i < 8; i++)
        {
            var bar = Element("bar" + i, bars, new Vector2(0.5f), new Vector2(300, 70));
            bar.gameObject.AddComponent<Image>();
            var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.childForceExpandWidth = false;
            var icon = Element("icon", bar, new Vector2(0.5f), new Vector2(60, 60));
            icon.gameObject.AddComponent<Image>().spriteName = "Coin";
            var label = Element("amount", bar, new Vector2(0.5f), new Vector2(160, 60));
            var text = label.gameObject.AddComponent<Text>();
            text.text = "<sprite name=Coin> 0";
            text.enableAutoSizing = true;
            counters.Add(text);
            var plus = Element("plus", bar, new Vector2(0.5f), new Vector2(60, 60));
            plus.gameObject.AddComponent<Image>();
            plus.gameObject.AddComponent<Button>();
            count += 5;
        }

        // Side buttons: 3 columns of 10 buttons with an icon and a label.
        for (int c = 0; c < 3; c++)
        {
            var side = Element("side" + c, root, new Vector2(1f, 0.6f), new Vector2(160, 1100));
            // The columns sit at -100, -270 and -440; a step of 170 for a width of 160 leaves a
            // gap of 10.
            side.anchoredPosition = new Vector2(-100 - c * 170, 0);
            var col = side.gameObject.AddComponent<VerticalLayoutGroup>();
            col.spacing = 6;
            count++;
            for (int i = 0; i < 10; i++)
            {
                var b = Element("button" + i, side, new Vector2(0.5f), new Vector2(150, 100));
                b.gameObject.AddComponent<Image>();
                // The empty listener gives a click something to call without adding work of its
                // own.
                b.gameObject.AddComponent<Button>().onClick.AddListener(static () => { });
                var icon = Element("icon", b, new Vector2(0.5f, 0.6f), new Vector2(60, 60));
                icon.gameObject.AddComponent<Image>();
                var label = Element("label", b, new Vector2(0.5f, 0.15f), new Vector2(140, 30));
                var text = label.gameObject.AddComponent<Text>();
                text.text = "Shop";
                // Rows 0, 3, 6 and 9 match, so three columns add 12 changing texts to the 8 from
                // the currency bars.
                if (i % 3 == 0)
                    counters.Add(text);
                count += 3;
            }
        }

        // A scroll list of 40 rows inside a mask.
        var view = Element("list", root, new Vector2(0.5f, 0.5f), new Vector2(500, 600));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Forty rows of 90 make the content 3600 high against a view of 600, so most rows lie
        // outside the mask and there is something to scroll.
        var content = Element("content", view, new Vector2(0.5f, 1f), new Vector2(500, 40 * 90));
        // With pivot and anchor both at the top edge, the content starts level with the top of the
        // view and extends downwards.
        content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        var listColumn = content.gameObject.AddComponent<VerticalLayoutGroup>();
        listColumn.childControlHeight = false;
        listColumn.childForceExpandHeight = false;
        count += 2;
        for (int i = 0; i < 40; i++)
        {
            var rowRt = Element("row" + i, content, new Vector2(0.5f), new Vector2(480, 90));
            rowRt.gameObject.AddComponent<Image>();
            var text = Element("label", rowRt, new Vector2(0.5f), new Vector2(300, 60)).gameObject.AddComponent<Text>();
            text.text = "Row " + i;
            count += 2;
        }

        // Top strip: timers and a progress bar; fill the rest with decorative images to reach 300.
        var top = Element("top", root, new Vector2(0.5f, 1f), new Vector2(700, 120));
        top.anchoredPosition = new Vector2(0, -80);
        var fill = Element("progress", top, new Vector2(0.5f), new Vector2(600, 40)).gameObject.AddComponent<Image>();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0.4f;
        count += 2;
        // The tally stands at 219 here, so 81 fillers are made. If the sections above grew past
        // 300, none would be made and the larger tally would be returned.
        while (count < 300)
        {
            var deco = Element("deco" + count, top, new Vector2(0.5f), new Vector2(20, 20));
            // Offsets repeat after 30 images, running from -330 to 308 in steps of 22, so later
            // fillers lie on top of earlier ones.
            deco.anchoredPosition = new Vector2(-330 + (count % 30) * 22, 40);
            // The fillers add to what is drawn but are not pointer targets.
            deco.gameObject.AddComponent<Image>().raycastTarget = false;
            count++;
        }
        return count;
    }

    /// <summary>
    /// Both anchors get the same point, so the element does not stretch with its parent and
    /// sizeDelta is its actual size.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        return rt;
    }

    private static RectTransform Element(string name, RectTransform parent, Vector2 anchor, Vector2 size) =>
        Element(name, parent.transform, anchor, size);
}
