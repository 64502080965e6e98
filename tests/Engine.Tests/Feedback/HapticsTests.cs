/*
 * Exercises the haptics counters, the per-preset debug log and the Enabled and Pause switches.
 * Calls go through static members, so each test creates an EngineHost first and starts from zero
 * counts with haptics enabled. The tests then play presets or emphasis pulses and read the totals
 * back.
 */
using Korvath.Engine.Haptics;

namespace Korvath.Engine.Tests.Feedback;

public sealed class HapticsTests
{
    [Fact]
    public void Plays_are_counted_per_preset_and_logged_once_per_preset()
    {
        using var host = EngineHost.Create();
        Log.MinimumLevel = LogLevel.Debug;
        Haptics.Haptics.Play(HapticPreset.LightImpact);
        Haptics.Haptics.Play(HapticPreset.LightImpact);
        Haptics.Haptics.Play(HapticPreset.Selection);
        // An emphasis pulse raises both PlayCount and EmphasisCount, so the total is 2 light + 1
        // selection + 1 emphasis = 4.
        Haptics.Haptics.PlayEmphasis(0.5f, 0.8f);

        Assert.Equal(4, Haptics.Haptics.PlayCount);
        Assert.Equal(2, Haptics.Haptics.CountOf(HapticPreset.LightImpact));
        Assert.Equal(1, Haptics.Haptics.CountOf(HapticPreset.Selection));
        Assert.Equal(1, Haptics.Haptics.EmphasisCount);
        // Two LightImpact plays must leave one debug entry, because only the first play of a
        // preset is logged.
        Assert.Equal(1, host.Log.Count("LightImpact", LogLevel.Debug));
        Assert.Equal(1, host.Log.Count("Selection", LogLevel.Debug));
        Log.MinimumLevel = LogLevel.Info;
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 2)]
    public void Disabled_or_paused_haptics_play_nothing(bool disable, bool pauseThenResume, int expected)
    {
        using var host = EngineHost.Create();
        if (disable)
            Haptics.Haptics.Enabled = false;
        // Pause runs in every row, so this first pair of calls is dropped. In the third row only
        // the pair after Resume counts, giving 2, which also shows that paused calls are not
        // queued.
        Haptics.Haptics.Pause();
        Haptics.Haptics.Play(HapticPreset.HeavyImpact);
        Haptics.Haptics.PlayEmphasis(1f, 1f);
        if (pauseThenResume)
            Haptics.Haptics.Resume();
        Haptics.Haptics.Play(HapticPreset.HeavyImpact);
        Haptics.Haptics.PlayEmphasis(1f, 1f);
        Assert.Equal(expected, Haptics.Haptics.PlayCount);
    }

    [Fact]
    public void Counters_and_switches_reset_with_the_host()
    {
        using (EngineHost.Create())
        {
            Haptics.Haptics.Play(HapticPreset.None);
            Haptics.Haptics.Enabled = false;
        }
        using var host = EngineHost.Create();
        Assert.Equal(0, Haptics.Haptics.PlayCount);
        Assert.True(Haptics.Haptics.Enabled);
    }
}
