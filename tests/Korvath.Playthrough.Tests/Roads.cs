using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>
/// What the road tests share: a playthrough whose figures (game time, frames, wall time, the road, the restarts,
/// and where a failed road went) go to the test output, and the remote values that turn invasions on.
/// </summary>
internal static class Roads
{
    /// <summary>Remote values that turn the helicopter invasions on.</summary>
    public const string InvasionsOn = """
        {
          "invade_remote_settings": "{\"is_enabled\":true,\"opening_conditions\":{\"die_count_before_action\":0,\"required_buildings\":[\"weapon_shop\"]},\"interval_conditions\":{\"die_count_before_action\":1,\"cooldown\":360},\"loot_duration_to_get_drop_zone_cost\":1,\"invade_configs_per_stage\":[{\"buildings_to_attack\":[\"upgrade_shop\",\"weapon_shop\",\"mle_wpn_shop\",\"exchanger\"],\"min_building_count_to_attack\":1,\"max_building_count_to_attack\":1}]}"
        }
        """;

    /// <summary>How long a whole road may take in its process (about four minutes alone on a quiet machine).</summary>
    public static readonly TimeSpan WholeRoadTimeout = TimeSpan.FromMinutes(30);

    public static PlaythroughResult Play(ITestOutputHelper output, PlaythroughOptions options)
    {
        PlaythroughResult result = PlaythroughRun.Run(options);
        output.WriteLine(result.Summary);
        output.WriteLine($"wall {result.WallSeconds:0.0} s; tutorial {(result.TutorialCompleted ? "completed" : "not completed")} [{string.Join(", ", result.TutorialSteps)}]; {result.Checkpoints.Count} checkpoints");
        output.WriteLine("road: " + string.Join(" > ", result.Road));
        foreach (PlaythroughRestart restart in result.Restarts)
            output.WriteLine("restart: " + restart);
        if (!result.Reached && !result.Stopped)
        {
            output.WriteLine("last moments:");
            foreach (string moment in result.LastMoments)
                output.WriteLine(moment);
        }
        return result;
    }
}
