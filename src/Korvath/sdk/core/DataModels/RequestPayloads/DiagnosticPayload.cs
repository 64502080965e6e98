/*
 * Samples the diagnostics once, in New, and hands the figures to the event constructor, which
 * fixes their JSON text and fills the payload at once.
 */
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.DataModels.RequestPayloads;

/// <summary>The payload of the diagnostic events: frame rate and memory figures as parameters.</summary>
public class DiagnosticPayload : EventPayload
{
    public DiagnosticPayload()
    {
    }

    public DiagnosticPayload(string eventName, int level, string levelName, long levelTime, Params? parameters)
        : base(eventName, level, levelName, levelTime, parameters)
    {
    }

    public static DiagnosticPayload New(string eventName)
    {
        DiagnosticUtils diagnostics = DiagnosticUtils.Instance;
        Params parameters = Params.New()
            .Set("fps", diagnostics.AverageFps)
            .Set("memory_total", diagnostics.SystemMemorySize)
            .Set("memory_usage", diagnostics.MemoryUsage)
            .Set("memory_usage_percentage", diagnostics.MemoryUsagePercentage);
        // Level -1 with an empty name and time 0 ties the event to no level. Constructing it
        // already takes the core's next event number, even if it is never sent.
        return new DiagnosticPayload(eventName, -1, "", 0, parameters);
    }
}
