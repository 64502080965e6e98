/*
 * Checks the floating combat texts made by FloaterTextCreator in a bare engine host, with no level
 * loaded. Each test opens a host, calls Build for a camera, canvas, creator and target, and steps
 * once before asking for a text. It then compares the floater's wording, colour, place and life
 * with what a player should see. Shown finds the floaters on screen, while the pool test also
 * counts the inactive ones waiting for reuse.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.services.ui;

public sealed class FloaterTextTests
{
    private sealed class Scene
    {
        public FloaterTextCreator Creator = null!;
        public Transform Target = null!;
    }

    /// <summary>
    /// Makes the little the creator works with: a main camera, an event system, a canvas and a
    /// target left at the world origin. Callers need an open host first, because objects are
    /// created here.
    /// </summary>
    private static Scene Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 10f, -10f);
        // The camera looks at the origin from above and behind, so the target starts in the middle
        // of the view and a move along +X shifts its text to the right.
        cameraObject.transform.LookAt(Vector3.Zero);
        // An event system that is already current is kept, so there are not two of them.
        if (EventSystem.current == null)
            new GameObject("events").AddComponent<EventSystem>();
        FloaterTextCreator creator = Level1Hud.FloaterCreator(Level1Hud.Canvas("FloaterCanvas", Level1Hud.FloaterSortingOrder));
        var target = new GameObject("Target").transform;
        return new Scene { Creator = creator, Target = target };
    }

    /// <summary>
    /// Finds active floaters only. One that has gone back to the pool is inactive and drops out, so
    /// an empty list means nothing is on screen.
    /// </summary>
    private static List<T> Shown<T>()
        where T : FloaterUI => [.. EngineObject.FindObjectsByType<T>()];

    [Fact]
    public void A_damage_number_reads_minus_the_damage_floats_above_its_target_and_lives_about_a_second()
    {
        using var host = EngineHost.Create();
        Scene scene = Build();
        host.Step();

        FloaterDamageText floater = scene.Creator.CreateDamageText(35, scene.Target, DamageTypes.Middle)!;
        host.Step();

        Assert.Equal("-35", floater.text!.text);
        Assert.Equal(new Color(1f, 0.62f, 0.15f, 1f), floater.text.color);
        // Measured from the target's own projected point, so the camera's projection cancels out.
        // The slack is on the upper side only: the text may have risen a little, but not sunk.
        float above = floater.transform.localPosition.Y - scene.Creator.GetUIPositionFromWorld(scene.Target.position).Y;
        Assert.InRange(above, 2f * scene.Creator.yOffset, 2f * scene.Creator.yOffset + 50f);

        // The life is pinned from both sides: still there after 0.85 s, gone after 1.1 s.
        host.StepSeconds(0.85f);
        Assert.Single(Shown<FloaterDamageText>());
        host.StepSeconds(0.25f);
        Assert.Empty(Shown<FloaterDamageText>());
    }

    [Fact]
    public void A_critical_hit_shows_the_damage_number_and_the_critical_burst()
    {
        using var host = EngineHost.Create();
        Scene scene = Build();
        host.Step();

        scene.Creator.CreateDamageText(80, scene.Target, DamageTypes.Critical);
        FloaterCritText crit = scene.Creator.CreateCritText(scene.Target)!;
        host.Step();

        // The burst is a floater of another type, so the number is still the single damage text.
        Assert.Single(Shown<FloaterDamageText>());
        Assert.Equal("Critical!", crit.text!.text);
        Assert.Equal(Color.red, crit.text.color);
        host.StepSeconds(3f);
        Assert.Empty(Shown<FloaterCritText>());
    }

    /// <summary>
    /// Amounts are rounded to two decimals and lose trailing zeros: 1.257 reads 1.26, and 3 reads
    /// 3, not 3.00.
    /// </summary>
    [Theory]
    [InlineData(12.5f, CurrencyTypes.Coin, "12.5<sprite name=Coin>")]
    [InlineData(3f, CurrencyTypes.Coin, "3<sprite name=Coin>")]
    [InlineData(1.257f, CurrencyTypes.Wood, "1.26<sprite name=Wood>")]
    public void An_income_reads_the_rounded_amount_followed_by_the_currency_icon(float income, CurrencyTypes currency, string expected)
    {
        using var host = EngineHost.Create();
        Scene scene = Build();
        host.Step();

        FloaterIncomeText floater = scene.Creator.CreateIncomeText(income, scene.Target, currency, false)!;

        // Read with no step in between, so the wording must be set by the creating call itself.
        Assert.Equal(expected, floater.text!.text);
        // The icon is a sprite tag inside the text; without rich text the tag would show as plain
        // letters.
        Assert.True(floater.text.richText);
        Assert.Equal(Color.white, floater.text.color);
        Assert.Equal(new Vector3(0.7f), floater.transform.localScale);
        host.StepSeconds(2f);
        Assert.Empty(Shown<FloaterIncomeText>());
    }

    [Fact]
    public void A_stacked_list_shows_one_line_per_group_and_they_go_back_to_the_pool_with_their_holder()
    {
        using var host = EngineHost.Create();
        Scene scene = Build();
        host.Step();

        MultipleIncomeFloaterUI holder = scene.Creator.CreateMultipleIncomeText(scene.Target,
            [new CurrencyGroup(CurrencyTypes.Coin, 25f), new CurrencyGroup(CurrencyTypes.Ruby, 2f)], 0.5f)!;
        host.Step();

        List<FloaterIncomeText> lines = Shown<FloaterIncomeText>();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Same(holder.body, l.transform.parent));
        // Compared as sets, so the order in which the lines are found does not matter.
        Assert.Equal(new HashSet<string> { "25<sprite name=Coin>", "2<sprite name=Ruby>" }, lines.Select(l => l.text!.text).ToHashSet());

        host.StepSeconds(2f);
        Assert.Empty(Shown<MultipleIncomeFloaterUI>());
        Assert.Empty(Shown<FloaterIncomeText>());
    }

    [Fact]
    public void Regeneration_reads_plus_hp_in_green_and_experience_shows_nothing()
    {
        using var host = EngineHost.Create();
        Scene scene = Build();
        host.Step();

        FloaterRegenText regen = scene.Creator.CreateRegenText(6, scene.Target)!;
        scene.Creator.CreateExpText(40, scene.Target);

        Assert.Equal("+6 HP", regen.text!.text);
        Assert.Equal(Color.green, regen.text.color);
        // Searching by the base type counts floaters of every kind, so a single hit means the
        // experience call added none.
        Assert.Single(EngineObject.FindObjectsByType<FloaterUI>());
    }

    [Fact]
    public void A_text_follows_its_moving_target_and_stays_put_once_the_target_is_gone()
    {
        using var host = EngineHost.Create();
        Scene scene = Build();
        host.Step();
        FloaterDamageText floater = scene.Creator.CreateDamageText(5, scene.Target, DamageTypes.Normal)!;
        host.Step();
        float startX = floater.transform.localPosition.X;

        scene.Target.position = new Vector3(3f, 0f, 0f);
        host.Step();
        float movedX = floater.transform.localPosition.X;
        Assert.True(movedX > startX + 50f);

        EngineObject.Destroy(scene.Target.gameObject);
        // Two steps, so that the floater is updated at least once with its target gone.
        host.Step();
        host.Step();
        Assert.Equal(movedX, floater.transform.localPosition.X);
    }

    [Fact]
    public void Texts_are_reused_from_the_pool_and_a_steady_stream_allocates_no_new_objects()
    {
        using var host = EngineHost.Create();
        Scene scene = Build();
        host.Step();
        // Warms the pool: texts 0.4 s apart that live about a second overlap, so three are up
        // together.
        for (int i = 0; i < 3; i++)
        {
            scene.Creator.CreateDamageText(10 + i, scene.Target, DamageTypes.Normal);
            host.StepSeconds(0.4f);
        }
        host.StepSeconds(2f);
        // Inactive floaters are counted too, since those are the ones the pool keeps.
        int made = EngineObject.FindObjectsByType<FloaterDamageText>(includeInactive: true).Length;

        // At 1.2 s apart each text ends before the next begins, so one pooled floater is enough
        // and the total must not grow.
        for (int i = 0; i < 10; i++)
        {
            scene.Creator.CreateDamageText(20 + i, scene.Target, DamageTypes.Normal);
            host.StepSeconds(1.2f);
        }
        Assert.Equal(made, EngineObject.FindObjectsByType<FloaterDamageText>(includeInactive: true).Length);
    }
}
