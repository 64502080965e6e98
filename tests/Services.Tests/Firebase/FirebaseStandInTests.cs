using Korvath.Engine;
using Korvath.Services.Common;
using Korvath.Services.Firebase;

namespace Korvath.Services.Tests.Firebase;

public sealed class FirebaseStandInTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();


    public void Dispose()
    {
        _host.Dispose();
    }

    // The host's synchronisation context is current on this thread and a stand-in's answer lands in a frame,
    // so tests step frames until the stand-in's background work has landed instead of awaiting it.
    private void Done(Task task) => Assert.True(_host.RunUntil(() => task.IsCompleted, 60), "stand-in task did not land");

    /// <summary>
    /// The cast picks the non-generic overload; without it the call would bind to this method again
    /// and recurse without end.
    /// </summary>
    private T Done<T>(Task<T> task)
    {
        Done((Task)task);
        return task.Result;
    }

    /// <summary>
    /// A faulted task also counts as completed, so Done returns normally and the real error is
    /// taken out of the AggregateException. If the task succeeded, Exception is null and the test
    /// fails here.
    /// </summary>
    private Exception Failure(Task task)
    {
        Done(task);
        return task.Exception!.InnerException!;
    }

    /// <summary>
    /// The path depends on the running host's data folder, so this must be called while the host is
    /// alive and before the fetch that should see the file.
    /// </summary>
    private static void WriteValues(string json) =>
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "remote-config.json"), json);

    [Fact]
    public void A_fetch_without_a_values_file_fails_and_the_defaults_hold()
    {
        var rc = FirebaseRemoteConfig.DefaultInstance;
        Done(rc.SetDefaultsAsync(new Dictionary<string, object?> { ["inter_freq"] = 30 }));

        Assert.IsType<FetchFailedException>(Failure(rc.FetchAsync(TimeSpan.Zero)));

        Assert.Equal(LastFetchStatus.Failure, rc.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, rc.Info.LastFetchFailureReason);
        // The default was given as the integer 30 and is read back as the text "30", even after
        // the failed fetch.
        Assert.Equal("30", rc.GetValue("inter_freq").StringValue);
    }

    [Fact]
    public void Fetched_values_override_defaults_after_activation_and_survive_a_restart()
    {
        WriteValues("""
            {
              // comments are allowed in the values file
              "inter_freq": "45",
              "nakama": { "host": "127.0.0.1", "port": 7350 },
              "ads_off": false
            }
            """);
        var rc = FirebaseRemoteConfig.DefaultInstance;
        Done(rc.SetDefaultsAsync(new Dictionary<string, object?> { ["inter_freq"] = "30", ["only_default"] = "d" }));
        Done(rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal("30", rc.GetValue("inter_freq").StringValue); // not active yet
        Assert.True(Done(rc.ActivateAsync()));

        // AllValues merges both sources: the activated "45" replaces the default "30", while
        // only_default, absent from the file, keeps "d". Nested objects come back as compact JSON
        // and booleans in lower case.
        var all = rc.AllValues;
        Assert.Equal("45", all["inter_freq"].StringValue);
        Assert.Equal("{\"host\":\"127.0.0.1\",\"port\":7350}", all["nakama"].StringValue);
        Assert.Equal("false", all["ads_off"].StringValue);
        Assert.Equal("d", all["only_default"].StringValue);

        // Next run: the file is gone, the fetch fails, raw reads still see the last activation.
        File.Delete(FirebaseRemoteConfig.ValuesPath);
        FirebaseStandIn.Reset();
        // No defaults are set on this instance, so the "45" read below can only come from the
        // stored activation.
        var next = FirebaseRemoteConfig.DefaultInstance;
        Assert.IsType<FetchFailedException>(Failure(next.FetchAsync(TimeSpan.Zero)));
        Assert.Equal("45", next.GetValue("inter_freq").StringValue);
    }

    [Fact]
    public void An_unreadable_values_file_is_a_failed_fetch()
    {
        WriteValues("{ not json");
        Assert.IsType<FetchFailedException>(Failure(FirebaseRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero)));
        Assert.Equal(LastFetchStatus.Failure, FirebaseRemoteConfig.DefaultInstance.Info.LastFetchStatus);
    }

    [Fact]
    public void Analytics_events_and_properties_are_appended_to_the_service_log()
    {
        FirebaseAnalytics.SetUserProperty("environment", "production");
        FirebaseAnalytics.LogEvent("ad_impression", new Parameter("value", 0.02), new Parameter("ad_format", "REWARDED"), new Parameter("count", 2L));

        var records = ServiceLog.Read("firebase");
        Assert.Equal(2, records.Count);
        Assert.Equal("user_property", (string?)records[0]["kind"]);
        Assert.Equal("ad_impression", (string?)records[1]["name"]);
        Assert.Equal("REWARDED", (string?)records[1]["parameters"]!["ad_format"]);
        Assert.Equal(2L, (long)records[1]["parameters"]!["count"]!);
    }

    [Fact]
    public void The_messaging_token_is_made_once_per_install()
    {
        // The completion source turns the event into a task that Done can wait for. TrySetResult
        // tolerates a repeated event, where SetResult would throw.
        var first = new TaskCompletionSource<string>();
        FirebaseMessaging.TokenReceived += (_, e) => first.TrySetResult(e.Token);
        var token = Done(first.Task);

        FirebaseStandIn.Reset();
        var second = new TaskCompletionSource<string>();
        FirebaseMessaging.TokenReceived += (_, e) => second.TrySetResult(e.Token);
        Assert.Equal(token, Done(second.Task));
        Assert.StartsWith("desktop-", token, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(FetchFailureReason.Throttled)]
    [InlineData(FetchFailureReason.Error)]
    [InlineData(FetchFailureReason.Invalid)]
    public void A_simulated_fetch_failure_wins_over_the_values_file(FetchFailureReason reason)
    {
        // A valid file is in place, so the failure below can only come from the simulated reason
        // and not from missing values.
        WriteValues("{ \"inter_freq\": \"45\" }");
        var until = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        FirebaseRemoteConfig.SimulatedFailureReason = reason;
        FirebaseRemoteConfig.SimulatedThrottledEndTime = until;
        var rc = FirebaseRemoteConfig.DefaultInstance;

        Assert.IsType<FetchFailedException>(Failure(rc.FetchAsync(TimeSpan.Zero)));

        Assert.Equal(LastFetchStatus.Failure, rc.Info.LastFetchStatus);
        Assert.Equal(reason, rc.Info.LastFetchFailureReason);
        Assert.Equal(until, rc.Info.ThrottledEndTime);
        // Activation answers false because the failed fetch left nothing new to activate, although
        // the file holds a value.
        Assert.False(Done(rc.ActivateAsync()));
    }

    [Fact]
    public void A_simulated_check_fault_ends_the_dependency_check_faulted()
    {
        FirebaseApp.SimulatedCheckFault = "play services crashed";
        Assert.Equal("play services crashed", Failure(FirebaseApp.CheckAndFixDependenciesAsync()).Message);

        // The reset also clears the simulated fault, so the same check now ends normally.
        FirebaseStandIn.Reset();
        Assert.Equal(DependencyStatus.Available, Done(FirebaseApp.CheckAndFixDependenciesAsync()));
    }
}
