/*
 * Checks when session recording starts: at the first frame without conditions, or once a counted
 * event reaches its threshold, in this session or from a saved count. Each test sets the static
 * remote sources, touches the manager's Instance and steps the host, because the start decision is
 * observed after a step. Results are read from the static HasRecordingStarted flag, the service
 * log and the "smart_look" save file.
 */
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Services.Common;
using Korvath.Services.SessionRecording;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.services;

public sealed class SmartLookManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fixed user id is in place before any host
    /// is created.
    /// </summary>
    public SmartLookManagerTests()
    {
        SmartLookManager.UserIdSource = static () => "player-1";
    }

    /// <summary>
    /// These sources are static and would otherwise carry over into tests of other classes.
    /// </summary>
    public void Dispose()
    {
        SmartLookRemote.IsActiveSource = null;
        SmartLookRemote.ConditionsSource = null;
        SmartLookManager.UserIdSource = static () => BrevantSDK.Core.Brevant.BrevantId;
    }

    private static int Starts() => ServiceLog.Read("session_recording").Count(r => (string?)r["kind"] == "start");

    [Fact]
    public void With_the_default_conditions_recording_starts_at_the_first_frame()
    {
        using var host = EngineHost.Create();
        SmartLookRemote.IsActiveSource = () => true;
        var trigger = SmartLookManager.Instance!;
        host.Step();
        Assert.True(SmartLookManager.HasRecordingStarted);
        Assert.Equal(1, Starts());
        Assert.True(AnalyticsManager.Instance!.smartLookInitialized);
    }

    [Fact]
    public void A_condition_of_two_starts_recording_on_the_second_event_and_saves_the_count_later()
    {
        using var host = EngineHost.Create();
        SmartLookRemote.IsActiveSource = () => true;
        SmartLookRemote.ConditionsSource = () => new Dictionary<string, int> { ["boss_killed"] = 2 };
        var trigger = SmartLookManager.Instance!;
        host.Step();
        Assert.False(SmartLookManager.HasRecordingStarted);

        // The threshold is 2, so the first "boss_killed" leaves the count at 1 and the second
        // starts recording within the call, with no step. "shop_opened" has no condition and gets
        // no count.
        trigger.OnEventProgressed("boss_killed");
        trigger.OnEventProgressed("shop_opened");
        Assert.False(SmartLookManager.HasRecordingStarted);
        trigger.OnEventProgressed("boss_killed");
        Assert.True(SmartLookManager.HasRecordingStarted);
        Assert.False(trigger.Counts.ContainsKey("shop_opened"));

        // The save is delayed: there is no file after 14 seconds, but there is one after 15.5.
        host.StepSeconds(14f);
        Assert.False(SaveFiles.FileExists("smart_look"));
        host.StepSeconds(1.5f);
        Assert.Equal(2, SaveFiles.Load<Dictionary<string, int>>("smart_look", "smart_look")["boss_killed"]);
    }

    [Fact]
    public void Stored_counts_at_the_threshold_start_recording_in_the_next_session()
    {
        string data = Path.Combine(Path.GetTempPath(), "korvath-smartlook-" + Guid.NewGuid().ToString("N"));
        try
        {
            SmartLookRemote.ConditionsSource = () => new Dictionary<string, int> { ["boss_killed"] = 1 };
            using (var first = EngineHost.Create(new EngineOptions { DataDirectory = data }))
            {
                SmartLookRemote.IsActiveSource = () => true;
                var trigger = SmartLookManager.Instance!;
                first.Step();
                trigger.OnEventProgressed("boss_killed");
                // Long enough for the delayed save to be written before the first host is
                // disposed.
                first.StepSeconds(16f);
            }
            using var second = EngineHost.Create(new EngineOptions { DataDirectory = data });
            SmartLookRemote.IsActiveSource = () => true;
            // The flag is static, so this shows that the first session's true does not leak into
            // the second.
            Assert.False(SmartLookManager.HasRecordingStarted);
            _ = SmartLookManager.Instance!;
            second.Step();
            // No event is sent in this session; the stored count of 1 alone meets the threshold of
            // 1.
            Assert.True(SmartLookManager.HasRecordingStarted);
        }
        finally
        {
            // The second host belongs to the try block, so it is disposed before this deletes its
            // folder, even when an assertion fails.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void With_the_remote_switch_off_nothing_is_loaded_counted_or_saved()
    {
        // IsActiveSource is left unset here, and that counts as switched off. The 16 seconds run
        // past the save delay, so a missing file means that nothing was saved.
        using var host = EngineHost.Create();
        var trigger = SmartLookManager.Instance!;
        host.Step();
        trigger.OnEventProgressed("start");
        host.StepSeconds(16f);
        Assert.False(SmartLookManager.HasRecordingStarted);
        Assert.Empty(trigger.Counts);
        Assert.False(SaveFiles.FileExists("smart_look"));
        Assert.Empty(ServiceLog.Read("session_recording"));
    }
}
