/*
 * Runs the first level and measures what the engine would draw for a new player: the turn of guide
 * arrows, the sprites on buttons, the colours of prices and captions. Each test owns one
 * Level1Run, finds live objects by type or name, steps the host until the screen has changed, and
 * then asserts. The two arrow tests start from FreshLevel and hand their image to AssertPoints,
 * which compares it with a target in screen coordinates. Covers serves the caption test, where a
 * label may lie beside its button face instead of under it in the hierarchy.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.UI;
using _Game.Scripts.Scripts_Korvath.Upgrades;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.content;

/// <summary>What the first level's guides and buttons look like to a new player at 540 × 960: arrows that point, pictograms, prices that read.</summary>
public sealed class Level1GuideLookTests
{
    /// <summary>Within this many degrees an arrow is taken to point at its target.</summary>
    private const float PointingDegrees = 8f;

    /// <summary>
    /// Takes the arrow's drawn quad and measures the angle between its up side and the line from
    /// its centre to the target. The target must be in the same screen space as the quad, and its Z
    /// is ignored. With up (0, 1), an offset of (10, 100) is about 5.7° off and passes, while (20,
    /// 100) is about 11.3° off and fails.
    /// </summary>
    private static void AssertPoints(Image arrow, Vector3 target, string what)
    {
        ScreenQuad quad = RenderView.GetScreenQuad(arrow.rectTransform);
        Vector2 to = new Vector2(target.X, target.Y) - quad.Center;
        // A target within one unit of the arrow's centre gives no usable direction, so it has to
        // fail here, before the vector is normalised.
        Assert.True(to.Length() > 1f, what + ": the arrow sits on its target");
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN. NaN fails the comparison below, so without the clamp a perfectly aimed
        // arrow could be reported as wrong.
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(to), quad.Up), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.True(angle <= PointingDegrees, $"{what}: the arrow points {angle:0.0}° away from its target (up {quad.Up}, to {to})");
    }

    /// <summary>
    /// Tests just the centre of the upper rectangle, not its full area. With a face from (0, 0) to
    /// (100, 40) and a label from (20, 10) to (80, 30), the centre (50, 20) lies inside. Points on
    /// the border count as covered.
    /// </summary>
    private static bool Covers(RectTransform under, RectTransform over)
    {
        var c = new Vector3[4];
        over.GetWorldCorners(c);
        Vector3 middle = (c[0] + c[2]) / 2f;
        // The corner buffer is reused, so the middle has to be worked out before this call
        // overwrites it.
        under.GetWorldCorners(c);
        // Min and Max keep the test right when corner 0 is not the lower left one, as on a
        // mirrored rectangle.
        return middle.X >= MathF.Min(c[0].X, c[2].X) && middle.X <= MathF.Max(c[0].X, c[2].X)
            && middle.Y >= MathF.Min(c[0].Y, c[2].Y) && middle.Y <= MathF.Max(c[0].Y, c[2].Y);
    }

    /// <summary>
    /// The screen size goes in through the beforeLevel callback, because the arrow's edge mode
    /// depends on what fits on the screen. The caller owns the returned run and must dispose it.
    /// </summary>
    private static Level1Run FreshLevel() => new(tutorial: true, beforeLevel: () => Screen.SetSize(540, 960));

    /// <summary>
    /// The two rows drive the arrow into its two modes: left where the level starts, the player is
    /// far enough away for edge mode; warped next to the target, the arrow must leave that mode.
    /// </summary>
    [Theory]
    [InlineData("beside the player", false)]
    [InlineData("over the target", true)]
    public void The_first_steps_arrow_turns_to_point_at_its_target(string where, bool nearTarget)
    {
        using Level1Run run = FreshLevel();
        UIArrowOnboarding arrow = EngineObject.FindFirstObjectByType<TutorialHandler>(true)!.uiArrowOnboarding!;
        // Waits for the target as well as the active flag, since the warp and the failure message
        // below read the target's position.
        Assert.True(run.Host.RunUntil(() => arrow.isActive && arrow.target, 600), "the first step shows no arrow");
        if (nearTarget)
        {
            run.Movement.agent!.Warp(arrow.target!.position + new Vector3(0f, 0f, -4f));
        }
        // Edge mode is expected exactly when the player was not moved near the target, so the
        // inequality covers both rows: false waits for edge mode, true waits for its end.
        bool shown = run.Host.RunUntil(() => arrow.IsImageShown && arrow.IsInEdgeMode != nearTarget, 60 * 8);
        Assert.True(shown, $"{where}: the arrow is not shown in that mode (edge {arrow.IsInEdgeMode}, shown {arrow.IsImageShown}, lock {arrow.showLock}, target {arrow.target!.name} at {arrow.target.position}, player {run.Player.transform.position}, T {arrow.targetFollower!.transform.position}, screen {Screen.width}x{Screen.height})");
        // The mode may have changed on the very last frame, so the arrow gets 30 more to settle
        // before its angle is measured.
        run.Host.StepFrames(30);

        Assert.Equal("GuideArrow", arrow.image!.spriteName);
        // An arrow in edge mode must really be rotated. Outside that mode an upright quad is also
        // accepted, and the angle check below decides.
        Assert.True(RenderView.GetScreenQuad(arrow.image.rectTransform).IsTurned || !arrow.IsInEdgeMode);
        // The follower's position is used and not that of arrow.target, which is a place in the
        // world while the quad is measured on the screen.
        AssertPoints(arrow.image, arrow.targetFollower!.transform.position, where);
    }

    /// <summary>
    /// Covers the separate arrow for the shop: the player is put 25 units from it along Z, the
    /// arrow must report its target as off screen, and the graphic is then measured like the first
    /// step's arrow.
    /// </summary>
    [Fact]
    public void The_off_screen_arrow_points_from_the_player_at_the_shop()
    {
        using Level1Run run = FreshLevel();
        WorldToCanvasTutorialArrow arrow = EngineObject.FindFirstObjectByType<WorldToCanvasTutorialArrow>(true)!;
        // Walked off to the far side of the shop, which is then off screen.
        Vector3 shop = arrow.target!.position;
        run.Movement.agent!.Warp(shop + new Vector3(0f, 0f, 25f));
        Assert.True(run.Host.RunUntil(() => arrow.IsTargetOffScreen, 120));
        run.Host.StepFrames(30);

        Image graphic = arrow.mainFollower!.transform.GetChild(0).GetComponent<Image>()!;
        Assert.Equal("GuideArrow", graphic.spriteName);
        AssertPoints(graphic, arrow.targetFollower!.transform.position, "off-screen arrow");
    }

    /// <summary>
    /// Pairs the name of a holder object with the sprite expected somewhere under it. Renaming an
    /// object in the level breaks its row at the NotEmpty check, before any sprite is looked at.
    /// </summary>
    public static TheoryData<string, string> Pictograms => new()
    {
        { "SettingsButton", "IconGear" },
        { "UIHandOnBoarding", "IconHand" },
        { "Tick", "IconCheck" },
        { "LeftArrow", "IconArrowLeft" },
        { "RightArrow", "IconArrowRight" },
        { "TradeRow", "IconArrowRight" },
    };

    [Theory]
    [MemberData(nameof(Pictograms))]
    public void Hands_gears_checks_and_arrows_are_pictograms_not_words(string holder, string icon)
    {
        using var run = new Level1Run();
        List<Transform> holders = EngineObject.FindObjectsByType<Transform>(true).Where(t => t.name == holder).ToList();
        Assert.NotEmpty(holders);
        // One matching image under any holder of that name is enough, and inactive ones count, so
        // popups need not be opened first.
        Assert.Contains(holders.SelectMany(h => h.GetComponentsInChildren<Image>(true)), i => i.spriteName == icon);
        Assert.DoesNotContain(holders.SelectMany(h => h.GetComponentsInChildren<Text>(true)), t => t.text is "TAP" or "SET" or "V" or "<" or ">" or ">>");
    }

    [Fact]
    public void No_label_in_the_level_stands_in_for_a_pictogram()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1f);
        string[] words = ["TAP", "SET", "V", "<", ">", ">>", "<<"];
        // The whole trimmed text must equal one of the words, so a label such as "TAP HERE" is not
        // reported while " > " is.
        List<Text> standIns = EngineObject.FindObjectsByType<Text>(true).Where(t => words.Contains(t.text.Trim())).ToList();
        Assert.True(standIns.Count == 0, "labels standing in for pictograms: " + string.Join(", ", standIns.Select(t => t.transform.parent?.name + "/" + t.name + " \"" + t.text + "\"")));
    }

    /// <summary>
    /// Opens the upgrade shop with a wallet that cannot pay, checks the muted look of the speed
    /// row, then earns the exact cost and expects the open row to change without being reopened.
    /// </summary>
    [Fact]
    public void An_upgrade_the_wallet_cannot_pay_sits_on_a_muted_button_and_turns_green_once_it_can()
    {
        using var run = new Level1Run();
        UpgradeShopPopup shop = EngineObject.FindFirstObjectByType<UpgradeShopPopup>(true)!;
        shop.Open();
        run.Host.StepSeconds(1f);
        UpgradeUIPart row = shop.upgradeUIParts.First(p => p.currentType == UpgradeTypes.Speed);
        CostButton button = row.costButton!;
        // The third value holds the next level's cost, which is the price the button shows.
        row.GetUpgradeValues(out _, out _, out CostValueContainer? next);
        CostGroup cost = next!.costGroup;
        CurrencyGroup price = cost.mainCurrencyGroup;
        // States the precondition: if a fresh wallet could already pay, the checks for the muted
        // look would test the wrong state.
        Assert.False(CurrencyManager.HasCurrency(price));

        Assert.Equal(Color.red, button.tmpText!.color);
        Assert.NotEqual("ButtonGreen", button.buttonImage!.spriteName);
        Assert.Equal("ButtonMuted", button.buttonImage.spriteName);
        Assert.True(button.Enabled, "the top-up press must still reach the button");

        // The wallet fills (what a sale or a pickup does): the row follows it.
        foreach (CurrencyGroup part in (cost.multipleCurrencyGroup ?? []).Prepend(price))
            CurrencyManager.EarnCurrency(part.currencyType, part.value);
        // The loop has paid in the main price and any extra currencies, a missing extra list
        // counting as empty, so the full cost is covered before the row gets two frames to redraw.
        run.Host.StepFrames(2);
        Assert.Equal(Color.white, button.tmpText.color);
        Assert.Equal("ButtonGreen", button.buttonImage.spriteName);
    }

    [Fact]
    public void Captions_on_yellow_buttons_are_dark()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1f);
        // Collects what was really checked, so that the count at the end fails if the loop finds
        // few or no yellow buttons.
        var checkedCaptions = new List<string>();
        foreach (Image face in EngineObject.FindObjectsByType<Image>(true).Where(i => i.spriteName == "ButtonYellow"))
        {
            // Its own labels, and labels beside it that it lies under (a face drawn by a child of the button).
            IEnumerable<Text> captions = face.GetComponentsInChildren<Text>(true);
            // Siblings without a Text give null and are dropped by OfType. The rest count as
            // captions when their centre lies on the face.
            if (face.transform.parent is { } parent)
                captions = captions.Concat(Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).GetComponent<Text>()).OfType<Text>()
                    .Where(t => Covers(face.rectTransform, t.rectTransform)));
            foreach (Text caption in captions)
            {
                Color c = caption.color;
                // Weighs the channels by how bright they look, green most and blue least. White
                // gives 1 and fails, while a dark brown of (0.3, 0.2, 0.1) gives about 0.21 and
                // passes the 0.4 limit.
                float luminance = 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
                Assert.True(luminance < 0.4f, $"{face.name}/{caption.name} \"{caption.text}\" is light ({c}) on yellow");
                checkedCaptions.Add(face.name + "/" + caption.name);
            }
        }
        Assert.True(checkedCaptions.Count >= 5, "yellow captions checked: " + string.Join(", ", checkedCaptions));
    }
}
