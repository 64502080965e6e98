/*
 * Drives the static SessionRecorder inside a fresh engine host and checks the result in the
 * service log, the host's log and the IsRecording flag. xUnit builds a new instance per test, so
 * the host from the field initializer lives for one test and Dispose ends it.
 */
using Korvath.Engine;
using Korvath.Services.Common;
using Korvath.Services.SessionRecording;

namespace Korvath.Services.Tests.SessionRecording;

public sealed class SessionRecorderStandInTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();


    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Custom_events_are_recorded_and_say_whether_the_recording_runs()
    {
        SessionRecorder.TrackCustomEvent("base_zoneWood1_unlock_150_buy");
        SessionRecorder.Start();
        SessionRecorder.Start();
        SessionRecorder.TrackCustomEvent("tutorial_null_null_null_wrapPicked");
        SessionRecorder.TrackCustomEvent("");

        var records = ServiceLog.Read(SessionRecorder.Service);
        // Five calls leave three records: the second Start adds none, and the event with an empty
        // name is dropped with a warning.
        Assert.Equal(["custom_event", "start", "custom_event"], records.Select(r => (string?)r["kind"]));
        Assert.False((bool)records[0]["recording"]!);
        Assert.True((bool)records[2]["recording"]!);
        Assert.Equal("tutorial_null_null_null_wrapPicked", (string?)records[2]["name"]);
        Assert.True(_host.Log.Contains("without a name, dropped", LogLevel.Warning));
        Assert.True(SessionRecorder.IsRecording);
    }
}
