/*
 * Checks two progress bars without a level: BulletFilledLoadingBar, which moves in steps and
 * reports each value to its listeners, and UiFiller, which moves smoothly.
 */
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.services.ui;

public class LoadingBarTests
{
    /// <summary>
    /// The fill image is assigned by hand and emptied, so each test starts from a known zero.
    /// </summary>
    private static BulletFilledLoadingBar NewBar()
    {
        var go = new GameObject("bar");
        var bar = go.AddComponent<BulletFilledLoadingBar>();
        bar.fill = new GameObject("fill").AddComponent<Image>();
        bar.fill.fillAmount = 0f;
        return bar;
    }

    /// <summary>
    /// The value is rounded to the nearest twentieth, and a half goes to the even step: 0.33 is 6.6
    /// steps, shown as 7 or 0.35, while 0.125 is 2.5 steps, shown as 2 or 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.33f, 0.35f)]
    [InlineData(0.125f, 0.1f)]
    [InlineData(0.03f, 0.05f)]
    [InlineData(0.3f, 0.3f)]
    public void Bar_shows_the_value_on_a_grid_of_twenty_steps(float value, float shown)
    {
        using var host = EngineHost.Create();
        BulletFilledLoadingBar bar = NewBar();
        var heard = new List<float>();
        bar.onValueChanged.AddListener(heard.Add);
        bar.MoveBullet(value);
        Assert.Equal(shown, bar.fill!.fillAmount, 5);
        // One move must notify once, with the rounded value and not the one passed in.
        Assert.Equal([bar.fill.fillAmount], heard);
    }

    [Fact]
    public void Animated_bar_steps_through_rounded_values_and_can_be_stopped()
    {
        using var host = EngineHost.Create();
        BulletFilledLoadingBar bar = NewBar();
        var heard = new List<float>();
        bar.onValueChanged.AddListener(heard.Add);
        bar.MoveBullet(1f, 1f);
        host.StepSeconds(0.5f);
        Assert.All(heard, v => Assert.Equal(0f, v * 20f % 1f, 3));
        float midway = bar.FillAmount;
        Assert.InRange(midway, 0.05f, 0.95f);
        bar.KillBulletAnim();
        host.StepSeconds(1f);
        // Another full second would have finished the animation, so an unchanged value shows it
        // was stopped.
        Assert.Equal(midway, bar.FillAmount);
    }

    [Fact]
    public void Filler_sets_at_once_without_a_duration_and_tweens_linearly_with_one()
    {
        using var host = EngineHost.Create();
        var filler = new GameObject("filler").AddComponent<UiFiller>();
        filler.content = new GameObject("content");
        filler.fillBarImage = new GameObject("fill").AddComponent<Image>();
        Assert.Null(filler.ChangeProgressBar(0.4f, 0f));
        Assert.Equal(0.4f, filler.GetProgress());
        Assert.NotNull(filler.ChangeProgressBar(0.8f, 1f));
        host.StepSeconds(0.5f);
        // Halfway from 0.4 to 0.8 in half the time is 0.6, as a linear tween gives.
        Assert.Equal(0.6f, filler.GetProgress(), 1);

        filler.ShowHideUI(false, true, 0f);
        host.StepSeconds(0.5f);
        Assert.False(filler.content.activeSelf);
        // Hiding also sets the progress back to zero.
        Assert.Equal(0f, filler.GetProgress());
    }
}
